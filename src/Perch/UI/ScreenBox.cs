using System.Numerics;
using Perch.Rendering;

namespace Perch.UI;

/// <summary>A UI rectangle as it lands on the screen: centre, size and turn, in pixels from the lower-left corner.</summary>
internal readonly struct ScreenBox
{
    public ScreenBox(Vector2 center, Vector2 size, float counterClockwiseDegrees)
    {
        Center = center;
        Size = size;
        CounterClockwiseDegrees = counterClockwiseDegrees;
    }

    public Vector2 Center { get; }

    public Vector2 Size { get; }

    public float CounterClockwiseDegrees { get; }

    /// <summary>The unturned rectangle around the centre (what an image is drawn into before its turn).</summary>
    public PixelRect Rect => new(Center.X - Size.X * 0.5f, Center.Y - Size.Y * 0.5f, Size.X, Size.Y);

    /// <summary>The axis-aligned bounds of the turned rectangle.</summary>
    public PixelRect Bounds
    {
        get
        {
            float radians = CounterClockwiseDegrees * (MathF.PI / 180f);
            float c = MathF.Abs(MathF.Cos(radians));
            float s = MathF.Abs(MathF.Sin(radians));
            float w = Size.X * c + Size.Y * s;
            float h = Size.X * s + Size.Y * c;
            return new PixelRect(Center.X - w * 0.5f, Center.Y - h * 0.5f, w, h);
        }
    }

    /// <summary>True when the screen point lies inside the turned rectangle (edges included).</summary>
    public bool Contains(Vector2 point)
    {
        Vector2 d = point - Center;
        float radians = -CounterClockwiseDegrees * (MathF.PI / 180f);
        float c = MathF.Cos(radians);
        float s = MathF.Sin(radians);
        float x = d.X * c - d.Y * s;
        float y = d.X * s + d.Y * c;
        const float EDGE = 1e-3f;
        return MathF.Abs(x) <= Size.X * 0.5f + EDGE && MathF.Abs(y) <= Size.Y * 0.5f + EDGE;
    }
}
