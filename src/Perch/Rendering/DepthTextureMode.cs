namespace Perch.Rendering;

/// <summary>Extra depth buffers a camera is asked to keep for effects. Recorded on the camera; the current backend draws no such effects.</summary>
[Flags]
public enum DepthTextureMode
{
    /// <summary>No depth texture.</summary>
    None = 0,

    /// <summary>A depth texture.</summary>
    Depth = 1,

    /// <summary>Depth and view-space normals.</summary>
    DepthNormals = 2,

    /// <summary>Per-pixel motion vectors.</summary>
    MotionVectors = 4,
}
