namespace Perch.Rendering;

/// <summary>Pixel formats a render texture can be asked for.</summary>
public enum RenderTextureFormat
{
    /// <summary>8 bits per channel: red, green, blue and alpha.</summary>
    Rgba32 = 0,
}
