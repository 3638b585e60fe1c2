using System.Numerics;
using Perch.Core;
using Perch.Input;
using Perch.Rendering;

namespace Perch.UI;

/// <summary>
/// Runs the UI: fits screen canvases to the window, routes pointer presses, drags and releases to the
/// topmost element under the pointer, answers the pointer-over-UI test, and adds the UI to each frame's
/// draw list in canvas order.
/// </summary>
/// <remarks>
/// <para>Pointers: every touch is a pointer with its finger id and the primary button (the device reports
/// the primary mouse button as touch 0 when there is no touch screen); the secondary and middle mouse buttons
/// are pointers <see cref="SECONDARY_MOUSE_POINTER_ID"/> and <see cref="MIDDLE_MOUSE_POINTER_ID"/>. The
/// element under a pointer is the last-drawn enabled <see cref="Graphic"/> with
/// <see cref="Graphic.RaycastTarget"/> on the highest screen canvas; its handler is the first enabled
/// component up the parent chain that implements the event's interface. A click is a press and a release on
/// the same click handler. World canvases (health bars) are drawn but never catch the pointer.</para>
/// <para>Events are routed in the input stage, right after the input system polled (it comes first in the
/// engine's system order), so controls have reacted before any step or frame call. Main thread only; a steady
/// frame allocates nothing.</para>
/// </remarks>
public sealed partial class UISystem : EngineSystem, IRenderContributor
{
    /// <summary>Pointer id of the mouse cursor for <see cref="IsPointerOverUI(int)"/>.</summary>
    public const int MOUSE_POINTER_ID = -1;

    /// <summary>Pointer id of the secondary mouse button.</summary>
    public const int SECONDARY_MOUSE_POINTER_ID = -2;

    /// <summary>Pointer id of the middle mouse button.</summary>
    public const int MIDDLE_MOUSE_POINTER_ID = -3;

    private readonly List<Canvas> _canvases = new(8);
    private readonly List<Canvas> _ordered = new(8);
    private InputSystem? _input;

    /// <summary>The input this system reads.</summary>
    private DefaultFonts? _defaultFonts;

    /// <summary>The input this system routes.</summary>
    public InputSystem Input => _input ??= Engine.GetSystem<InputSystem>();

    /// <summary>Number of enabled canvases.</summary>
    public int CanvasCount => _canvases.Count;

    /// <summary>
    /// True when the pointer is over an element that catches the pointer. <paramref name="pointerId"/> is a
    /// finger id (a touch present this frame; the primary mouse button is touch 0 on the desktop) or any
    /// negative id for the mouse cursor, which is tested wherever it is, pressed or not.
    /// </summary>
    public bool IsPointerOverUI(int pointerId)
    {
        Vector2 position;
        if (pointerId < 0)
        {
            position = Input.MousePosition;
        }
        else if (Input.TryGetTouchByFingerId(pointerId, out Touch touch))
        {
            position = touch.Position;
        }
        else
        {
            return false;
        }

        return IsScreenPointOverUI(position);
    }

    /// <summary>True when the mouse cursor is over an element that catches the pointer.</summary>
    public bool IsPointerOverUI() => IsPointerOverUI(MOUSE_POINTER_ID);

    /// <summary>True when a screen point (pixels from the lower-left corner) is over an element that catches the pointer.</summary>
    public bool IsScreenPointOverUI(Vector2 screenPoint) => Raycast(screenPoint) is not null;

    /// <summary>The topmost element that catches the pointer at a screen point, or null.</summary>
    public Graphic? Raycast(Vector2 screenPoint)
    {
        RefreshCanvases();
        for (int i = _ordered.Count - 1; i >= 0; i--)
        {
            Canvas canvas = _ordered[i];
            if (canvas.RenderMode != CanvasRenderMode.ScreenOverlay)
            {
                continue;
            }

            Graphic? hit = RaycastNode(canvas.Transform, screenPoint, default);
            if (hit is not null)
            {
                return hit;
            }
        }

        return null;
    }

    /// <summary>The fonts of texts that name none.</summary>
    public DefaultFonts DefaultFonts => _defaultFonts ??= new DefaultFonts(Engine);

    /// <inheritdoc />
    protected internal override void OnAttach()
    {
        _input = Engine.GetSystem<InputSystem>();
        Engine.GetSystem<RenderSystem>().AddContributor(this);
    }

    /// <inheritdoc />
    protected internal override void OnInput()
    {
        RefreshCanvases();
        RoutePointers();
    }

    internal void AddCanvas(Canvas canvas)
    {
        if (!_canvases.Contains(canvas))
        {
            _canvases.Add(canvas);
        }
    }

    internal void RemoveCanvas(Canvas canvas) => _canvases.Remove(canvas);

    /// <summary>Fits screen canvases to the window and orders the root canvases for drawing.</summary>
    private void RefreshCanvases()
    {
        int width = Engine.Device.ScreenWidth;
        int height = Engine.Device.ScreenHeight;
        _ordered.Clear();
        for (int i = 0; i < _canvases.Count; i++)
        {
            Canvas canvas = _canvases[i];
            if (!canvas.IsActiveAndEnabled || !canvas.IsRootCanvas)
            {
                continue;
            }

            canvas.FitScreen(width, height);
            InsertOrdered(canvas);
        }
    }

    // World canvases first (they sit under the screen), then screen canvases by sort order; ties keep the
    // order the canvases were enabled in.
    private void InsertOrdered(Canvas canvas)
    {
        int key = OrderKey(canvas);
        int at = _ordered.Count;
        while (at > 0 && OrderKey(_ordered[at - 1]) > key)
        {
            at--;
        }

        _ordered.Insert(at, canvas);
    }

    private static int OrderKey(Canvas canvas) => canvas.RenderMode == CanvasRenderMode.WorldSpace ? int.MinValue : canvas.SortOrder;

    // Walks the tree in reverse drawing order: later children first, an object's own graphics after its children.
    private static Graphic? RaycastNode(Transform node, Vector2 point, UIProjection projection)
    {
        SceneObject o = node.SceneObject;
        if (!o.ActiveInHierarchy)
        {
            return null;
        }

        for (int i = node.ChildCount - 1; i >= 0; i--)
        {
            Graphic? hit = RaycastNode(node.GetChild(i), point, projection);
            if (hit is not null)
            {
                return hit;
            }
        }

        IReadOnlyList<Component> components = o.Components;
        for (int i = components.Count - 1; i >= 0; i--)
        {
            if (components[i] is Graphic g && g.IsActiveAndEnabled && g.RaycastTarget)
            {
                RectTransform rect = g.RectTransform;
                rect.SyncChain();
                if (projection.TryGetBox(rect, rect.Rect, out ScreenBox box) && box.Contains(point))
                {
                    return g;
                }
            }
        }

        return null;
    }
}
