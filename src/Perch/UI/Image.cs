using Perch.Rendering;
using Perch.Scenes;

namespace Perch.UI;

/// <summary>
/// A picture or a plain (optionally rounded) panel filling its rectangle: a sprite, any texture (a render
/// texture shows what a camera sees), or just its colour.
/// </summary>
/// <remarks>
/// With a sprite or texture it is drawn tinted by <see cref="Graphic.Color"/> and turned with its element;
/// without one it is a filled rectangle with <see cref="CornerRadius"/> (plain panels are drawn unturned).
/// A fill shows only a part, from the left or bottom (or from the other end with <see cref="FillFromEnd"/>).
/// </remarks>
public sealed class Image : Graphic
{
    /// <summary>The picture shown (empty: the texture, or a plain panel).</summary>
    [Designer]
    private Sprite? sprite;

    /// <summary>Corner radius of a plain panel, in canvas units.</summary>
    [Designer]
    private float cornerRadius;

    /// <summary>Which part of the image is shown.</summary>
    [Designer]
    private ImageFillMethod fillMethod;

    /// <summary>The shown fraction, 0..1, when filled.</summary>
    [Designer]
    private float fillAmount = 1f;

    /// <summary>Fill from the right or top instead of the left or bottom.</summary>
    [Designer]
    private bool fillFromEnd;

    /// <summary>The picture shown; when set it is used instead of <see cref="Texture"/>.</summary>
    public Sprite? Sprite
    {
        get => sprite;
        set => sprite = value;
    }

    /// <summary>A whole texture to show when there is no sprite (for example a camera's render texture).</summary>
    public Texture? Texture { get; set; }

    /// <summary>Corner radius of a plain panel, in canvas units.</summary>
    public float CornerRadius
    {
        get => cornerRadius;
        set => cornerRadius = MathF.Max(0f, value);
    }

    /// <summary>Which part of the image is shown.</summary>
    public ImageFillMethod FillMethod
    {
        get => fillMethod;
        set => fillMethod = value;
    }

    /// <summary>The shown fraction, clamped to 0..1.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>True to fill from the right or top.</summary>
    public bool FillFromEnd
    {
        get => fillFromEnd;
        set => fillFromEnd = value;
    }

    /// <summary>Sizes the rectangle to the sprite's (or texture's) pixels.</summary>
    public void SetNativeSize()
    {
        if (sprite is not null)
        {
            RectTransform.Size = new System.Numerics.Vector2(sprite.Width, sprite.Height);
        }
        else if (Texture is not null)
        {
            RectTransform.Size = new System.Numerics.Vector2(Texture.Width, Texture.Height);
        }
    }

    /// <inheritdoc />
    internal override void Draw(UIDrawList list, in UIProjection projection)
    {
        Color tint = DrawColor;
        if (tint.A <= 0f || (fillMethod != ImageFillMethod.None && fillAmount <= 0f))
        {
            return;
        }

        RectTransform rect = RectTransform;
        UIRect local = rect.Rect;
        PixelRect uv = sprite?.Uv ?? new PixelRect(0f, 0f, 1f, 1f);
        ApplyFill(ref local, ref uv);
        if (!projection.TryGetBox(rect, local, out ScreenBox box) || box.Size.X <= 0f || box.Size.Y <= 0f)
        {
            return;
        }

        int textureId = sprite?.Texture.Id ?? Texture?.Id ?? 0;
        if (textureId != 0)
        {
            // The draw list turns images clockwise; UI angles run counter-clockwise.
            list.AddImage(box.Rect, textureId, tint, uv, -box.CounterClockwiseDegrees);
            return;
        }

        if (cornerRadius > 0f)
        {
            float pixelsPerUnit = local.Height > 0f ? box.Size.Y / local.Height : 1f;
            list.AddRoundedRectangle(box.Rect, cornerRadius * pixelsPerUnit, tint);
        }
        else
        {
            list.AddRectangle(box.Rect, tint);
        }
    }

    private void ApplyFill(ref UIRect local, ref PixelRect uv)
    {
        if (fillMethod == ImageFillMethod.None || fillAmount >= 1f)
        {
            return;
        }

        if (fillMethod == ImageFillMethod.Horizontal)
        {
            float w = local.Width * fillAmount;
            float uw = uv.Width * fillAmount;
            local = fillFromEnd ? local with { X = local.X + local.Width - w, Width = w } : local with { Width = w };
            uv = fillFromEnd ? uv with { X = uv.X + uv.Width - uw, Width = uw } : uv with { Width = uw };
        }
        else
        {
            float h = local.Height * fillAmount;
            float uh = uv.Height * fillAmount;
            local = fillFromEnd ? local with { Y = local.Y + local.Height - h, Height = h } : local with { Height = h };
            uv = fillFromEnd ? uv with { Y = uv.Y + uv.Height - uh, Height = uh } : uv with { Height = uh };
        }
    }
}
