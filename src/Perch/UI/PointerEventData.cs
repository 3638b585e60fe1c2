using System.Numerics;
using Perch.Core;
using Perch.Input;

namespace Perch.UI;

/// <summary>
/// One pointer (a finger or a mouse button) as the UI sees it: which one, where it is and where it went down.
/// </summary>
/// <remarks>
/// The UI system keeps one instance per pointer and reuses it for every press of that pointer, so handlers
/// that keep it (a delayed click) read the pointer's latest values. Touches carry their finger id and the
/// primary button; the secondary and middle mouse buttons arrive as pointers
/// <see cref="UISystem.SECONDARY_MOUSE_POINTER_ID"/> and <see cref="UISystem.MIDDLE_MOUSE_POINTER_ID"/>.
/// </remarks>
public sealed class PointerEventData
{
    /// <summary>The finger id, or a negative mouse pointer id.</summary>
    public int PointerId { get; internal set; }

    /// <summary>The button that pressed: <see cref="MouseButton.Left"/> for touches.</summary>
    public MouseButton Button { get; internal set; }

    /// <summary>Position in screen pixels from the lower-left corner.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the last frame in pixels.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the press began, in screen pixels.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>The object whose element caught the press (null when the press landed on no UI).</summary>
    public SceneObject? PressedObject { get; internal set; }

    /// <summary>True while the pointer is down.</summary>
    public bool IsPressed { get; internal set; }
}
