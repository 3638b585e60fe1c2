using System.Numerics;

namespace Perch.Rendering;

/// <summary>
/// The UI's drawing for one frame: a flat, ordered list of <see cref="UIDrawCommand"/> with a clip stack.
/// Reused every frame; adding commands allocates nothing once the list has grown to its working size.
/// </summary>
public sealed class UIDrawList
{
    private readonly RenderList<UIDrawCommand> _commands = new(64);
    private readonly PixelRect[] _clipStack = new PixelRect[16];
    private int _clipDepth;

    /// <summary>The commands in drawing order.</summary>
    public RenderList<UIDrawCommand> Commands => _commands;

    /// <summary>Removes all commands and clips.</summary>
    public void Clear()
    {
        _commands.Clear();
        _clipDepth = 0;
    }

    /// <summary>Limits the following commands to <paramref name="rect"/> (inside any enclosing clip) until <see cref="PopClip"/>.</summary>
    public void PushClip(PixelRect rect)
    {
        if (_clipDepth == _clipStack.Length)
        {
            throw new InvalidOperationException("UI clips nest at most 16 deep.");
        }

        _clipStack[_clipDepth] = _clipDepth > 0 ? PixelRect.Intersect(_clipStack[_clipDepth - 1], rect) : rect;
        _clipDepth++;
    }

    /// <summary>Ends the innermost clip.</summary>
    public void PopClip()
    {
        if (_clipDepth == 0)
        {
            throw new InvalidOperationException("PopClip without a matching PushClip.");
        }

        _clipDepth--;
    }

    /// <summary>A filled rectangle.</summary>
    public void AddRectangle(PixelRect rect, Color color)
    {
        Begin(UIDrawKind.Rectangle, rect, color);
    }

    /// <summary>A filled rectangle with rounded corners of <paramref name="cornerRadius"/> pixels.</summary>
    public void AddRoundedRectangle(PixelRect rect, float cornerRadius, Color color)
    {
        ref UIDrawCommand c = ref Begin(UIDrawKind.RoundedRectangle, rect, color);
        c.CornerRadius = cornerRadius;
    }

    /// <summary>A texture stretched over <paramref name="rect"/>, tinted, optionally a part of it and turned clockwise.</summary>
    public void AddImage(PixelRect rect, int textureId, Color tint, PixelRect sourceUv = default, float rotationDegrees = 0f)
    {
        ref UIDrawCommand c = ref Begin(UIDrawKind.Image, rect, tint);
        c.TextureId = textureId;
        c.SourceUv = sourceUv;
        c.RotationDegrees = rotationDegrees;
    }

    /// <summary>Text with its first line's top-left corner at <paramref name="topLeft"/>; '\n' starts a new line.</summary>
    public void AddText(string text, Vector2 topLeft, int fontId, float fontSize, Color color) =>
        AddText(text, topLeft, fontId, fontSize, color, 0f);

    /// <summary>
    /// Text as <see cref="AddText(string, Vector2, int, float, Color)"/>, its glyphs grown by <paramref name="growRadius"/>
    /// pixels all round (see <see cref="UIDrawCommand.GrowRadius"/>): an outline or an outlined shadow in one run.
    /// </summary>
    public void AddText(string text, Vector2 topLeft, int fontId, float fontSize, Color color, float growRadius)
    {
        ArgumentNullException.ThrowIfNull(text);
        ref UIDrawCommand c = ref Begin(UIDrawKind.Text, new PixelRect(topLeft.X, topLeft.Y - fontSize, 0, fontSize), color);
        c.Text = text;
        c.FontId = fontId;
        c.FontSize = fontSize;
        c.GrowRadius = float.IsFinite(growRadius) ? MathF.Max(0f, growRadius) : 0f;
    }

    private ref UIDrawCommand Begin(UIDrawKind kind, PixelRect rect, Color color)
    {
        ref UIDrawCommand c = ref _commands.Add();
        c.Kind = kind;
        c.Rect = rect;
        c.Color = color;
        if (_clipDepth > 0)
        {
            c.HasClip = true;
            c.ClipRect = _clipStack[_clipDepth - 1];
        }

        return ref c;
    }
}
