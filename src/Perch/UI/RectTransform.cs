using System.Numerics;
using Perch.Core;
using Perch.Scenes;

namespace Perch.UI;

/// <summary>
/// The rectangle of a UI element inside its parent's rectangle: anchors, pivot, anchored position and size.
/// It places the object's <see cref="Transform"/>, so world positions of UI elements follow the layout.
/// </summary>
/// <remarks>
/// <para>Anchors are fractions of the parent rectangle (0,0 its lower-left, 1,1 its upper-right). The
/// element's size is the anchors' span of the parent plus <see cref="SizeDelta"/>; its pivot (a fraction of
/// its own rectangle) sits at the anchor point plus <see cref="AnchoredPosition"/>. Anchored values are kept
/// when the parent resizes (a new window size), so layouts follow any size and aspect.</para>
/// <para>The layout writes the x and y of <see cref="Transform.LocalPosition"/>. Code that moves the
/// transform directly (for example to a world position) is honoured: the next layout read takes the new
/// place as the anchored position. Rotation and scale stay the transform's own. On a screen canvas one world
/// unit is one screen pixel. Main thread only.</para>
/// </remarks>
public sealed class RectTransform : Component
{
    /// <summary>Lower-left anchor as a fraction of the parent rectangle.</summary>
    [Designer]
    private Vector2 anchorMin = new(0.5f, 0.5f);

    /// <summary>Upper-right anchor as a fraction of the parent rectangle.</summary>
    [Designer]
    private Vector2 anchorMax = new(0.5f, 0.5f);

    /// <summary>The point the element is placed and turned by, as a fraction of its own rectangle.</summary>
    [Designer]
    private Vector2 pivot = new(0.5f, 0.5f);

    /// <summary>Pivot offset from the anchor point, in canvas units.</summary>
    [Designer]
    private Vector2 anchoredPosition;

    /// <summary>Size added to the anchors' span, in canvas units.</summary>
    [Designer]
    private Vector2 sizeDelta = new(100f, 100f);

    private Vector2 _writtenLocal;
    private bool _hasWritten;
    private bool _isSizeDriven;
    private Vector2 _drivenSize;

    /// <summary>Lower-left anchor as a fraction of the parent rectangle.</summary>
    public Vector2 AnchorMin
    {
        get => anchorMin;
        set => Change(ref anchorMin, value);
    }

    /// <summary>Upper-right anchor as a fraction of the parent rectangle.</summary>
    public Vector2 AnchorMax
    {
        get => anchorMax;
        set => Change(ref anchorMax, value);
    }

    /// <summary>The point the element is placed, scaled and turned by, as a fraction of its own rectangle.</summary>
    public Vector2 Pivot
    {
        get => pivot;
        set => Change(ref pivot, value);
    }

    /// <summary>Size added to the anchors' span, in canvas units (with equal anchors it is the size).</summary>
    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set => Change(ref sizeDelta, value);
    }

    /// <summary>Pivot offset from the anchor point, in canvas units.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            Sync();
            return anchoredPosition;
        }

        set
        {
            Sync();
            anchoredPosition = value;
            Sync();
        }
    }

    /// <summary>The element's size in canvas units; setting it changes <see cref="SizeDelta"/> for the current anchors.</summary>
    public Vector2 Size
    {
        get => ComputeSize();
        set
        {
            Vector2 span = TryGetParentRect(out UIRect parent) ? parent.Size * (anchorMax - anchorMin) : Vector2.Zero;
            SizeDelta = value - span;
        }
    }

    /// <summary>The element's rectangle in its own units, with the pivot at (0, 0).</summary>
    public UIRect Rect
    {
        get
        {
            Vector2 size = ComputeSize();
            return new UIRect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Sets both anchors at once (a stretch when they differ).</summary>
    public void SetAnchors(Vector2 min, Vector2 max)
    {
        Sync();
        anchorMin = min;
        anchorMax = max;
        Sync();
    }

    /// <summary>
    /// The four corners in world space, lower-left, upper-left, upper-right, lower-right. On a screen canvas
    /// these are screen pixels from the lower-left corner.
    /// </summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4)
        {
            throw new ArgumentException("Room for four corners is needed.", nameof(corners));
        }

        SyncChain();
        UIRect r = Rect;
        Transform t = Transform;
        corners[0] = t.TransformPoint(new Vector3(r.X, r.Y, 0f));
        corners[1] = t.TransformPoint(new Vector3(r.X, r.Y + r.Height, 0f));
        corners[2] = t.TransformPoint(new Vector3(r.X + r.Width, r.Y + r.Height, 0f));
        corners[3] = t.TransformPoint(new Vector3(r.X + r.Width, r.Y, 0f));
    }

    /// <summary>
    /// The element's bounds on the screen in pixels from the lower-left corner, or false when it is on no
    /// canvas (or on a world canvas with no camera, or behind it).
    /// </summary>
    public bool TryGetScreenRect(out Rendering.PixelRect rect)
    {
        rect = default;
        Canvas? canvas = FindRootCanvas();
        if (canvas is null || !UIProjection.TryCreate(canvas, Engine, out UIProjection projection))
        {
            return false;
        }

        SyncChain();
        if (!projection.TryGetBox(this, Rect, out ScreenBox box))
        {
            return false;
        }

        rect = box.Bounds;
        return true;
    }

    /// <summary>
    /// Turns a screen point (pixels from the lower-left corner) into this element's own units, with the pivot
    /// at (0, 0). False when the element is on no canvas or the point does not meet its plane.
    /// </summary>
    public bool TryScreenToLocalPoint(Vector2 screenPoint, out Vector2 localPoint)
    {
        localPoint = default;
        Canvas? canvas = FindRootCanvas();
        if (canvas is null || !UIProjection.TryCreate(canvas, Engine, out UIProjection projection))
        {
            return false;
        }

        SyncChain();
        return projection.TryScreenToLocal(Transform, screenPoint, out localPoint);
    }

    /// <summary>The outermost canvas this element is drawn by, or null.</summary>
    public Canvas? FindRootCanvas()
    {
        Canvas? found = null;
        for (Transform? t = Transform; t is not null; t = t.Parent)
        {
            Canvas? c = t.SceneObject.GetComponent<Canvas>();
            if (c is not null)
            {
                found = c;
            }
        }

        return found;
    }

    /// <summary>Lets the canvas fix the size of its own rectangle (the screen size in canvas units).</summary>
    internal void DriveSize(Vector2 size)
    {
        _isSizeDriven = true;
        _drivenSize = size;
    }

    /// <summary>Places this element's transform from its anchors and the parent's current rectangle.</summary>
    internal void Sync()
    {
        if (!TryGetParentRect(out UIRect parent))
        {
            return;
        }

        Vector2 anchorPoint = AnchorPoint(parent);
        Vector3 local = Transform.LocalPosition;
        var current = new Vector2(local.X, local.Y);

        // Someone moved the transform itself since the layout last placed it: keep that place.
        if (_hasWritten && current != _writtenLocal)
        {
            anchoredPosition = current - anchorPoint;
        }

        Vector2 target = anchorPoint + anchoredPosition;
        if (target != current)
        {
            Transform.LocalPosition = new Vector3(target.X, target.Y, local.Z);
        }

        _writtenLocal = target;
        _hasWritten = true;
    }

    /// <summary>Syncs the parents first, then this element, so its world placement is current.</summary>
    internal void SyncChain()
    {
        Transform? parent = Transform.Parent;
        parent?.SceneObject.GetComponent<RectTransform>()?.SyncChain();
        Sync();
    }

    private Vector2 AnchorPoint(UIRect parent)
    {
        Vector2 min = parent.Min + parent.Size * anchorMin;
        Vector2 max = parent.Min + parent.Size * anchorMax;
        return min + (max - min) * pivot;
    }

    private Vector2 ComputeSize()
    {
        if (_isSizeDriven)
        {
            return _drivenSize;
        }

        return TryGetParentRect(out UIRect parent) ? parent.Size * (anchorMax - anchorMin) + sizeDelta : sizeDelta;
    }

    private bool TryGetParentRect(out UIRect parent)
    {
        if (_isSizeDriven)
        {
            // A canvas's own rectangle answers to the screen, not to whatever holds the canvas.
            parent = default;
            return false;
        }

        RectTransform? parentRect = Transform.Parent?.SceneObject.GetComponent<RectTransform>();
        if (parentRect is null)
        {
            parent = default;
            return false;
        }

        parent = parentRect.Rect;
        return true;
    }

    private void Change(ref Vector2 field, Vector2 value)
    {
        Sync();
        field = value;
        Sync();
    }
}
