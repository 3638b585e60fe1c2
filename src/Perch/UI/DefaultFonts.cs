using System.Text;
using Perch.Core;
using Perch.Rendering;

namespace Perch.UI;

/// <summary>
/// The fonts texts use when they name none: the shipped sans-serif (regular and bold) with a CJK fallback,
/// rasterised for Latin, Cyrillic and whatever other characters the texts on screen turn out to need.
/// </summary>
/// <remarks>
/// The atlas is rebuilt only when a text brings a character it lacks, so steady frames cost nothing.
/// Font files live in <c>content/fonts</c>; without them texts fall back to the device's plain measuring.
/// </remarks>
public sealed class DefaultFonts
{
    /// <summary>Pixel size the atlas is rasterised at; texts scale from it.</summary>
    public const int BASE_SIZE = 64;

    private const string REGULAR_FILE = "DejaVuSans.ttf";
    private const string BOLD_FILE = "DejaVuSans-Bold.ttf";
    private const string FALLBACK_FILE = "DroidSansFallback.ttf";

    private readonly Engine _engine;
    // Latin without the blank no-break space and soft hyphen, Cyrillic without its combining marks (wider than a glyph cell).
    private readonly CodepointSet _codepoints = new CodepointSet().AddBasicLatin()
        .AddRange(0xA1, 0xAC).AddRange(0xAE, 0x17F).AddRange(0x400, 0x482).AddRange(0x48A, 0x4FF).AddText("–—‘’“”…•×");

    private FontAsset? _regular;
    private FontAsset? _bold;

    internal DefaultFonts(Engine engine) => _engine = engine;

    /// <summary>
    /// Makes sure the next atlas holds every character of <paramref name="text"/>; the rebuild itself waits until a
    /// text asks for the font, so texts not shown yet (a hidden screen) cost no rebuild in the frame they appear.
    /// </summary>
    public void AddCharacters(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (Lacks(text))
        {
            _codepoints.AddText(text);
            _regular = null;
            _bold = null;
        }
    }

    /// <summary>The regular or bold default font, holding every character of <paramref name="text"/>.</summary>
    public FontAsset Get(bool bold, string text)
    {
        AddCharacters(text);
        return bold
            ? _bold ??= Load("Default Bold", BOLD_FILE)
            : _regular ??= Load("Default", REGULAR_FILE);
    }

    private bool Lacks(string text)
    {
        foreach (Rune rune in text.EnumerateRunes())
        {
            if (rune.Value > ' ' && !_codepoints.Contains(rune.Value))
            {
                return true;
            }
        }

        return false;
    }

    private FontAsset Load(string name, string file)
    {
        string folder = Path.Combine(_engine.ContentFolder, "fonts");
        // The other weight stands in for a damaged file: the CJK fallback has no Latin letters.
        string sibling = file == REGULAR_FILE ? BOLD_FILE : REGULAR_FILE;
        string[] files = [Path.Combine(folder, file), Path.Combine(folder, sibling), Path.Combine(folder, FALLBACK_FILE)];
        return FontAsset.Load(_engine.Device.Renderer, name, files, BASE_SIZE, _codepoints.ToArray());
    }
}
