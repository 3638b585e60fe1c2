namespace Perch.Rendering;

/// <summary>
/// An offscreen colour target with a depth buffer that a <see cref="Camera"/> draws into; show it with a
/// UI image or on a mesh like any texture.
/// </summary>
/// <remarks>
/// Describe it, then <see cref="Create"/> it (the render system also creates it when a camera first draws
/// into it). <see cref="Texture.Release"/> frees the device copy.
/// </remarks>
public sealed class RenderTexture : Texture
{
    /// <summary>Describes a render texture of the given size; nothing is allocated on the device yet.</summary>
    public RenderTexture(int width, int height, int depthBits = 16)
        : base(width, height)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(depthBits);
        DepthBits = depthBits;
    }

    /// <summary>Pixel format of the colour target.</summary>
    public RenderTextureFormat Format { get; set; }

    /// <summary>Bits of depth asked for (the device keeps at least this; 0 still gets a depth buffer so 3D draws sort).</summary>
    public int DepthBits { get; set; }

    /// <summary>Allocates the device copy if it does not exist yet.</summary>
    public void Create(IRenderBackend backend)
    {
        ArgumentNullException.ThrowIfNull(backend);
        if (!IsCreated)
        {
            Attach(backend, backend.CreateRenderTexture(Width, Height));
        }
    }
}
