namespace Perch.Physics;

/// <summary>The local axis a capsule's length runs along.</summary>
public enum CapsuleDirection
{
    /// <summary>Along local x.</summary>
    XAxis = 0,

    /// <summary>Along local y (upright).</summary>
    YAxis = 1,

    /// <summary>Along local z.</summary>
    ZAxis = 2,
}
