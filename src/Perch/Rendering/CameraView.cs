using System.Numerics;

namespace Perch.Rendering;

/// <summary>One camera's view for a frame: where it looks from, how it projects, and where it draws.</summary>
public struct CameraView
{
    /// <summary>World position of the eye.</summary>
    public Vector3 Position;

    /// <summary>World rotation; the camera looks along rotation × (0, 0, 1) with rotation × (0, 1, 0) up.</summary>
    public Quaternion Rotation;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView;

    /// <summary>Near clipping distance in world units.</summary>
    public float NearClip;

    /// <summary>Far clipping distance in world units.</summary>
    public float FarClip;

    /// <summary>Colour the target is cleared to before drawing.</summary>
    public Color ClearColor;

    /// <summary>Render texture to draw into, or 0 for the screen.</summary>
    public int TargetTextureId;

    /// <summary>The part of the target texture drawn into, in pixels from its lower-left corner; empty for all of it.</summary>
    public PixelRect TargetRect;

    /// <summary>Layers drawn: bit n set draws mesh draws on layer n.</summary>
    public uint CullingMask;

    /// <summary>Screen cameras draw in increasing depth; a later camera draws over an earlier one.</summary>
    public float Depth;

    /// <summary>True when this view's 3D pass should be followed by the frame's particles.</summary>
    public bool DrawsParticles;

    /// <summary>The direction the camera looks in.</summary>
    public readonly Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    /// <summary>The camera's up direction.</summary>
    public readonly Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
}
