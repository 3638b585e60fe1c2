using System.Text;

namespace Perch.Rendering;

/// <summary>
/// The codepoints a font atlas must hold: whole scripts by range plus every character of given texts.
/// Fonts are rasterised only for these, which keeps CJK atlases small.
/// </summary>
public sealed class CodepointSet
{
    private readonly SortedSet<int> _codepoints = new();

    /// <summary>Number of distinct codepoints.</summary>
    public int Count => _codepoints.Count;

    /// <summary>Printable ASCII, U+0020..U+007E.</summary>
    public CodepointSet AddBasicLatin() => AddRange(0x20, 0x7E);

    /// <summary>Latin-1 letters and signs and Latin Extended-A, U+00A0..U+017F.</summary>
    public CodepointSet AddLatinExtended() => AddRange(0xA0, 0x17F);

    /// <summary>The Cyrillic block, U+0400..U+04FF.</summary>
    public CodepointSet AddCyrillic() => AddRange(0x400, 0x4FF);

    /// <summary>Adds every codepoint from <paramref name="first"/> to <paramref name="last"/> inclusive.</summary>
    public CodepointSet AddRange(int first, int last)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(first);
        ArgumentOutOfRangeException.ThrowIfLessThan(last, first);
        for (int c = first; c <= last; c++)
        {
            _codepoints.Add(c);
        }

        return this;
    }

    /// <summary>Adds every codepoint used in <paramref name="text"/> except line breaks.</summary>
    public CodepointSet AddText(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        foreach (Rune rune in text.EnumerateRunes())
        {
            if (rune.Value != '\n' && rune.Value != '\r')
            {
                _codepoints.Add(rune.Value);
            }
        }

        return this;
    }

    /// <summary>True when the set holds the codepoint.</summary>
    public bool Contains(int codepoint) => _codepoints.Contains(codepoint);

    /// <summary>The codepoints in increasing order, always including ' ' and '?' (the stand-in for missing glyphs).</summary>
    public int[] ToArray()
    {
        var all = new SortedSet<int>(_codepoints) { ' ', '?' };
        var result = new int[all.Count];
        all.CopyTo(result);
        return result;
    }
}
