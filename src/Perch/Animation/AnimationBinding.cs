namespace Perch.Animation;

/// <summary>
/// Where an animated number goes: a transform path below the animator's object and one of its properties.
/// </summary>
/// <param name="Path">"A/B/C" among the animator object's descendants; empty for the animator's own object.</param>
/// <param name="Property">The local placement number that is written.</param>
public readonly record struct AnimationBinding(string Path, AnimatedProperty Property)
{
    /// <summary>True for the three Euler angle properties, which blend along the shorter way round.</summary>
    public bool IsRotation => Property is AnimatedProperty.RotationX or AnimatedProperty.RotationY or AnimatedProperty.RotationZ;
}
