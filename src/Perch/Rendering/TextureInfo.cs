namespace Perch.Rendering;

/// <summary>A texture the backend holds: its id for draws and its size in pixels. Id 0 means none.</summary>
public readonly record struct TextureInfo(int Id, int Width, int Height)
{
    /// <summary>True when the texture exists.</summary>
    public bool IsValid => Id > 0;
}
