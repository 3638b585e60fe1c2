using System.Collections.Concurrent;
using System.Numerics;
using Perch.Core;
using Perch.Scenes;
using Perch.UI;

namespace Peckish.UI;

/// <summary>
/// Draws a simple white picture (a disc, a star, an arrow badge) into a texture and shows it in the
/// <see cref="Image"/> on this object, tinted by the image's colour; pictures made here need no art files.
/// </summary>
/// <remarks>
/// The texture is made once at creation and released when the component is destroyed. Unlike a plain panel,
/// an image with a picture turns with its element, which an arrow needs.
/// </remarks>
public sealed class ShapeSprite : Component
{
    /// <summary>The picture drawn.</summary>
    [Designer]
    private SpriteShape shape = SpriteShape.Disc;

    /// <summary>Width and height of the texture in pixels.</summary>
    [Designer]
    private int textureSize = 64;

    private const int MAX_TEXTURE_SIZE = 512;

    // Each picture is drawn once per size and kept: drawing one costs milliseconds, and every level change
    // builds the same badges again.
    private static readonly ConcurrentDictionary<(SpriteShape Shape, int Size), byte[]> s_pictures = new();

    private Perch.Rendering.Texture? _texture;

    private int PictureSize => Math.Clamp(textureSize, 4, MAX_TEXTURE_SIZE);

    /// <summary>The picture, once made.</summary>
    public Sprite? Sprite { get; private set; }

    /// <summary>Coverage (0..1) of the shape over a pixel of size <paramref name="pixel"/> centred on <paramref name="p"/> (the picture spans −0.5..0.5).</summary>
    public static float Coverage(SpriteShape shape, Vector2 p, float pixel)
    {
        // 4 × 4 samples per pixel soften the edges.
        const int samples = 4;
        int inside = 0;
        for (int sy = 0; sy < samples; sy++)
        {
            for (int sx = 0; sx < samples; sx++)
            {
                var q = p + (new Vector2((sx + 0.5f) / samples, (sy + 0.5f) / samples) - new Vector2(0.5f)) * pixel;
                if (IsInside(shape, q))
                {
                    inside++;
                }
            }
        }

        return inside / (float)(samples * samples);
    }

    /// <summary>True when the point (the picture spans −0.5..0.5, y up) lies inside the shape.</summary>
    public static bool IsInside(SpriteShape shape, Vector2 p) => shape switch
    {
        SpriteShape.Star => IsInsideStar(p),
        SpriteShape.Pin => IsInsidePin(p),
        _ => p.Length() <= 0.48f,
    };

    /// <summary>The white picture with its coverage in alpha, rows from the top down (kept; never change it).</summary>
    internal static byte[] Picture(SpriteShape shape, int size) => s_pictures.GetOrAdd((shape, size), static key => Draw(key.Shape, key.Size));

    /// <summary>
    /// Draws this sprite's picture now (kept for every sprite of the same shape and size), so that a hidden screen
    /// shown later only uploads it instead of spending milliseconds drawing it in the frame it appears.
    /// </summary>
    public void PreparePicture() => Picture(shape, PictureSize);

    /// <inheritdoc />
    protected override void OnCreate()
    {
        int size = PictureSize;
        byte[] rgba = Picture(shape, size);
        Perch.Rendering.TextureInfo info = Engine.Device.Renderer.CreateTexture(size, size, rgba);
        if (!info.IsValid)
        {
            Log.Warning("UI: " + Name + " (ShapeSprite) could not make its texture; the image stays plain.");
            return;
        }

        _texture = new Perch.Rendering.Texture(Engine.Device.Renderer, info);
        Sprite = new Sprite(_texture);
        Image image = GetComponent<Image>() ?? SceneObject.AddComponent<Image>();
        image.Sprite = Sprite;
    }

    private static byte[] Draw(SpriteShape shape, int size)
    {
        var rgba = new byte[size * size * 4];
        float pixel = 1f / size;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // Rows go from the top of the image down; the shape's y is up.
                var p = new Vector2((x + 0.5f) * pixel - 0.5f, 0.5f - (y + 0.5f) * pixel);
                int i = (y * size + x) * 4;
                rgba[i] = 255;
                rgba[i + 1] = 255;
                rgba[i + 2] = 255;
                rgba[i + 3] = (byte)MathF.Round(Coverage(shape, p, pixel) * 255f);
            }
        }

        return rgba;
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        Image? image = GetComponent<Image>();
        if (image is not null && ReferenceEquals(image.Sprite, Sprite))
        {
            image.Sprite = null;
        }

        _texture?.Release();
        _texture = null;
        Sprite = null;
    }

    // Five points of radius 0.48 and notches of radius 0.2, the first point straight up.
    private static bool IsInsideStar(Vector2 p)
    {
        const float outer = 0.48f;
        const float inner = 0.2f;
        const int corners = 10;
        bool inside = false;
        Vector2 previous = StarCorner(corners - 1, outer, inner);
        for (int i = 0; i < corners; i++)
        {
            Vector2 current = StarCorner(i, outer, inner);
            if ((current.Y > p.Y) != (previous.Y > p.Y)
                && p.X < (previous.X - current.X) * (p.Y - current.Y) / (previous.Y - current.Y) + current.X)
            {
                inside = !inside;
            }

            previous = current;
        }

        return inside;
    }

    private static Vector2 StarCorner(int i, float outer, float inner)
    {
        float angle = MathF.PI / 2f + i * MathF.PI / 5f;
        float radius = i % 2 == 0 ? outer : inner;
        return new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius;
    }

    // A disc of radius 0.34 right of centre, and a triangle from the tip at the far left to the disc's tangents.
    private static bool IsInsidePin(Vector2 p)
    {
        var centre = new Vector2(0.12f, 0f);
        const float radius = 0.34f;
        if ((p - centre).LengthSquared() <= radius * radius)
        {
            return true;
        }

        var tip = new Vector2(-0.48f, 0f);
        Vector2 rel = p - tip;
        float length = (centre - tip).Length();
        if (rel.X < 0f || rel.X > length)
        {
            return false;
        }

        // Half-angle of the tangent cone from the tip: sin = radius / length.
        float tanHalf = radius / MathF.Sqrt(length * length - radius * radius);
        return MathF.Abs(rel.Y) <= rel.X * tanHalf;
    }
}
