using System.Text;

namespace Perch.UI;

/// <summary>
/// Breaks a text into lines that fit a width, at spaces where it can and inside a word only when the word
/// alone is too wide; '\n' always starts a new line. Keeps each line's string and width.
/// </summary>
/// <remarks>
/// Line strings are made only when <see cref="Update"/> sees a change of text, font, size or width, so a
/// text that stays the same costs nothing per frame.
/// </remarks>
public sealed class TextLayout
{
    private readonly List<string> _lines = new(4);
    private readonly List<float> _widths = new(4);
    private string? _text;
    private FontAsset? _font;
    private float _size = -1f;
    private float _maxWidth = -1f;
    private bool _wrap;

    /// <summary>Number of lines (0 for an empty text).</summary>
    public int LineCount => _lines.Count;

    /// <summary>Width of the widest line in the units of the size.</summary>
    public float Width { get; private set; }

    /// <summary>Height of all lines: one size for the first, size × line spacing for each further one.</summary>
    public float Height { get; private set; }

    /// <summary>The text of a line.</summary>
    public string GetLine(int index) => _lines[index];

    /// <summary>The width of a line.</summary>
    public float GetLineWidth(int index) => _widths[index];

    /// <summary>Lays the text out again if anything it depends on changed; true when it did.</summary>
    public bool Update(string? text, FontAsset? font, float size, float maxWidth, bool wrap)
    {
        text ??= string.Empty;
        if (ReferenceEquals(text, _text) && font == _font && size == _size && wrap == _wrap && (!wrap || maxWidth == _maxWidth))
        {
            return false;
        }

        _text = text;
        _font = font;
        _size = size;
        _maxWidth = maxWidth;
        _wrap = wrap;
        Build(text, font, size, wrap ? maxWidth : float.PositiveInfinity);
        return true;
    }

    private void Build(string text, FontAsset? font, float size, float maxWidth)
    {
        _lines.Clear();
        _widths.Clear();
        Width = 0f;
        Height = 0f;
        if (text.Length == 0)
        {
            return;
        }

        int paragraphStart = 0;
        for (int i = 0; i <= text.Length; i++)
        {
            if (i == text.Length || text[i] == '\n')
            {
                BreakParagraph(text, paragraphStart, i, font, size, maxWidth);
                paragraphStart = i + 1;
            }
        }

        for (int i = 0; i < _widths.Count; i++)
        {
            Width = MathF.Max(Width, _widths[i]);
        }

        float spacing = font?.LineSpacing ?? Rendering.FontMetrics.DEFAULT_LINE_SPACING;
        Height = size + (_lines.Count - 1) * size * spacing;
    }

    private void BreakParagraph(string text, int start, int end, FontAsset? font, float size, float maxWidth)
    {
        int lineStart = start;
        int lastSpace = -1;
        float lineWidth = 0f;
        float widthAtSpace = 0f;
        int i = start;
        while (i < end)
        {
            Rune.DecodeFromUtf16(text.AsSpan(i, end - i), out Rune rune, out int used);
            if (rune.Value == '\r')
            {
                i += used;
                continue;
            }

            float advance = Advance(font, rune.Value, size);
            if (rune.Value == ' ')
            {
                lastSpace = i;
                widthAtSpace = lineWidth;
            }
            else if (lineWidth + advance > maxWidth && i > lineStart)
            {
                if (lastSpace >= lineStart)
                {
                    // Break at the last space: it goes with neither line.
                    AddLine(text, lineStart, lastSpace, widthAtSpace);
                    lineStart = lastSpace + 1;
                    lineWidth = Measure(text, lineStart, i, font, size);
                }
                else
                {
                    // One word wider than the box: break inside it.
                    AddLine(text, lineStart, i, lineWidth);
                    lineStart = i;
                    lineWidth = 0f;
                }

                lastSpace = -1;
            }

            lineWidth += advance;
            i += used;
        }

        AddLine(text, lineStart, end, lineWidth);
    }

    private void AddLine(string text, int start, int end, float width)
    {
        while (end > start && (text[end - 1] == '\r' || text[end - 1] == ' '))
        {
            width -= text[end - 1] == ' ' ? Advance(_font, ' ', _size) : 0f;
            end--;
        }

        _lines.Add(start == 0 && end == text.Length ? text : text.Substring(start, end - start));
        _widths.Add(MathF.Max(0f, width));
    }

    private static float Measure(string text, int start, int end, FontAsset? font, float size)
    {
        float width = 0f;
        int i = start;
        while (i < end)
        {
            Rune.DecodeFromUtf16(text.AsSpan(i, end - i), out Rune rune, out int used);
            if (rune.Value != '\r')
            {
                width += Advance(font, rune.Value, size);
            }

            i += used;
        }

        return width;
    }

    private static float Advance(FontAsset? font, int codepoint, float size) =>
        font?.Advance(codepoint, size) ?? size * Rendering.HeadlessRenderBackend.NARROW_ADVANCE;
}
