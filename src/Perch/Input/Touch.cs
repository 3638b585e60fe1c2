using System.Numerics;

namespace Perch.Input;

/// <summary>One finger on the screen (or the mouse acting as finger 0).</summary>
public struct Touch
{
    /// <summary>Stable id of the finger for the life of the touch.</summary>
    public int FingerId;

    /// <summary>Phase this frame.</summary>
    public TouchPhase Phase;

    /// <summary>Position in pixels from the lower-left corner of the screen.</summary>
    public Vector2 Position;

    /// <summary>Movement since the last frame in pixels (y up).</summary>
    public Vector2 DeltaPosition;
}
