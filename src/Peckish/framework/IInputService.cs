using System.Numerics;

namespace Peckish.Framework;

/// <summary>One logical pointer from the touch screen: press, hold (every frame of a press) and release.</summary>
/// <remarks>Points are in screen pixels from the lower-left corner. Main thread only.</remarks>
public interface IInputService
{
    /// <summary>A press began, at this point.</summary>
    event Action<Vector2> OnPressed;

    /// <summary>A press is held; raised every frame of the press, the first included.</summary>
    event Action<Vector2> OnHold;

    /// <summary>A press ended.</summary>
    event Action<Vector2> OnReleased;

    /// <summary>Whether input is sampled at all; switching off ends a press without a release.</summary>
    bool Enabled { get; set; }

    /// <summary>Whether a press is active.</summary>
    bool IsPressed { get; }

    /// <summary>The pointer of the current frame; (0, 0) while no press is active.</summary>
    Vector2 Point { get; }
}
