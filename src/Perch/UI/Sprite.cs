using Perch.Rendering;

namespace Perch.UI;

/// <summary>A picture for UI images: a texture, or a part of one, with its size in pixels.</summary>
/// <remarks>The texture is referenced, not owned: whoever loaded it releases it.</remarks>
public sealed class Sprite
{
    /// <summary>A sprite showing the whole texture.</summary>
    public Sprite(Texture texture)
        : this(texture, new UIRect(0f, 0f, texture?.Width ?? 0, texture?.Height ?? 0))
    {
    }

    /// <summary>A sprite showing a part of the texture, in pixels from its lower-left corner.</summary>
    public Sprite(Texture texture, UIRect pixelRect)
    {
        ArgumentNullException.ThrowIfNull(texture);
        Texture = texture;
        PixelRect = pixelRect;
    }

    /// <summary>The texture the picture comes from.</summary>
    public Texture Texture { get; }

    /// <summary>The part of the texture shown, in pixels from its lower-left corner.</summary>
    public UIRect PixelRect { get; }

    /// <summary>Width in pixels.</summary>
    public float Width => PixelRect.Width;

    /// <summary>Height in pixels.</summary>
    public float Height => PixelRect.Height;

    /// <summary>The shown part in 0..1 texture coordinates, v = 0 at the bottom.</summary>
    public PixelRect Uv
    {
        get
        {
            float w = Math.Max(Texture.Width, 1);
            float h = Math.Max(Texture.Height, 1);
            return new PixelRect(PixelRect.X / w, PixelRect.Y / h, PixelRect.Width / w, PixelRect.Height / h);
        }
    }
}
