using System.Text;
using Perch.Core;
using Perch.Rendering;
using Perch.Scenes;

namespace Perch.UI;

/// <summary>
/// A font that texts name as a data asset: TTF files in priority order (and optionally others for the bold
/// face), rasterised for exactly the characters its texts turn out to need.
/// </summary>
/// <remarks>
/// <para>Files are content paths ("content/fonts/DejaVuSans.ttf"); each character comes from the first file
/// that has it. The atlas is rebuilt only when a text brings a character the family has not been asked for
/// yet; <see cref="AddCharacters"/> reserves a whole set up front (a language's texts), so that a screen full
/// of new texts costs one rebuild rather than one per text.</para>
/// <para>Loaded through <see cref="Resources"/> as an ordinary data asset, so one file gives one shared family.
/// Main thread only.</para>
/// </remarks>
public sealed class FontFamily
{
    /// <summary>TTF files as content paths, in priority order.</summary>
    [Designer]
    private string[] files = [];

    /// <summary>TTF files of the bold face, in priority order (empty: the regular files).</summary>
    [Designer]
    private string[] boldFiles = [];

    /// <summary>The files have no real bold: bold text is drawn twice, a hair apart, so it still stands out.</summary>
    [Designer]
    private bool syntheticBold = false;

    /// <summary>Size the glyphs are rasterised at, in pixels (draw sizes near it look sharpest).</summary>
    [Designer]
    private int baseSize = DefaultFonts.BASE_SIZE;

    private readonly CodepointSet _codepoints = new CodepointSet().AddBasicLatin();
    private FontAsset? _regular;
    private FontAsset? _bold;

    /// <summary>The regular face's files, as written.</summary>
    public IReadOnlyList<string> Files => files;

    /// <summary>The bold face's files, as written (empty: the regular files).</summary>
    public IReadOnlyList<string> BoldFiles => boldFiles;

    /// <summary>True when bold text in this family is thickened by drawing it twice.</summary>
    public bool IsSyntheticBold => syntheticBold;

    /// <summary>
    /// Makes sure the next atlas holds every character of <paramref name="text"/>; the rebuild itself waits
    /// until a text asks for the font.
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

    /// <summary>The regular or bold face, holding every character of <paramref name="text"/>.</summary>
    public FontAsset Get(Engine engine, bool bold, string text)
    {
        ArgumentNullException.ThrowIfNull(engine);
        AddCharacters(text);
        return bold
            ? _bold ??= Load(engine, "Bold", BoldThenRegular())
            : _regular ??= Load(engine, "Regular", files);
    }

    // A character no bold file gives (a bold file is damaged, or lacks it) comes from the regular files next.
    private string[] BoldThenRegular()
    {
        if (boldFiles.Length == 0)
        {
            return files;
        }

        var chain = new List<string>(boldFiles);
        foreach (string file in files)
        {
            if (!chain.Contains(file))
            {
                chain.Add(file);
            }
        }

        return [.. chain];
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

    private FontAsset Load(Engine engine, string face, string[] paths)
    {
        var resolved = new List<string>(paths.Length);
        for (int i = 0; i < paths.Length; i++)
        {
            string? full = ContentPath.Resolve(engine, paths[i], out string? problem);
            if (full is null)
            {
                engine.Log.Warning("UI: font family: " + problem + "; that file is skipped.");
                continue;
            }

            resolved.Add(full);
        }

        string name = (paths.Length > 0 ? Path.GetFileNameWithoutExtension(paths[0]) : "Empty") + " " + face;
        return FontAsset.Load(engine.Device.Renderer, name, resolved, Math.Max(baseSize, 4), _codepoints.ToArray());
    }
}
