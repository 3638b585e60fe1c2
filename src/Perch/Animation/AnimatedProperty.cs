namespace Perch.Animation;

/// <summary>
/// One number of a transform's local placement that a clip can drive.
/// </summary>
/// <remarks>Rotations are local Euler angles in degrees (applied Z, then X, then Y).</remarks>
public enum AnimatedProperty
{
    /// <summary>Local position x.</summary>
    PositionX,

    /// <summary>Local position y.</summary>
    PositionY,

    /// <summary>Local position z.</summary>
    PositionZ,

    /// <summary>Local Euler angle about x, in degrees.</summary>
    RotationX,

    /// <summary>Local Euler angle about y, in degrees.</summary>
    RotationY,

    /// <summary>Local Euler angle about z, in degrees.</summary>
    RotationZ,

    /// <summary>Local scale x.</summary>
    ScaleX,

    /// <summary>Local scale y.</summary>
    ScaleY,

    /// <summary>Local scale z.</summary>
    ScaleZ,
}
