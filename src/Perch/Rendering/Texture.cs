namespace Perch.Rendering;

/// <summary>A texture held by the render backend, usable by mesh renderers and UI images.</summary>
/// <remarks>Owned by whoever created it; <see cref="Release"/> frees the device copy (main thread).</remarks>
public class Texture
{
    private IRenderBackend? _backend;

    /// <summary>Wraps a texture the backend already holds.</summary>
    public Texture(IRenderBackend backend, TextureInfo info)
    {
        ArgumentNullException.ThrowIfNull(backend);
        _backend = backend;
        Info = info;
    }

    /// <summary>For derived textures created later (render textures).</summary>
    protected Texture(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Info = new TextureInfo(0, width, height);
    }

    /// <summary>Id for draw commands; 0 until the device copy exists.</summary>
    public int Id => Info.Id;

    /// <summary>Width in pixels.</summary>
    public int Width => Info.Width;

    /// <summary>Height in pixels.</summary>
    public int Height => Info.Height;

    /// <summary>True while the device holds the texture.</summary>
    public bool IsCreated => Info.Id != 0;

    /// <summary>The backend's record of the texture.</summary>
    protected TextureInfo Info { get; set; }

    /// <summary>Loads a PNG file; null (the backend logs why) when it cannot be read.</summary>
    public static Texture? Load(IRenderBackend backend, string path)
    {
        ArgumentNullException.ThrowIfNull(backend);
        TextureInfo info = backend.LoadTexture(path);
        return info.IsValid ? new Texture(backend, info) : null;
    }

    /// <summary>Frees the device copy; the object stays usable as a description (derived kinds may create it again).</summary>
    public void Release()
    {
        if (_backend != null && Info.Id != 0)
        {
            _backend.DestroyTexture(Info.Id);
        }

        Info = new TextureInfo(0, Info.Width, Info.Height);
    }

    /// <summary>Records the device copy once it exists.</summary>
    protected void Attach(IRenderBackend backend, TextureInfo info)
    {
        _backend = backend;
        Info = info;
    }
}
