using Perch.UI;

namespace Vornel.Localisation;

/// <summary>The fonts by language: one default and the overrides, found at "Vornel/Localisation/Localisation Fonts".</summary>
public sealed class FontsAsset
{
    /// <summary>The font of every language without an override.</summary>
    public FontFamily? DefaultAsset;

    /// <summary>Fonts for single languages; the first one naming a language wins.</summary>
    public List<FontOverride> Overrides = [];

    /// <summary>The font for <paramref name="language"/>: its first override, else the default.</summary>
    public FontFamily? GetFont(LanguageType language)
    {
        for (int i = 0; i < Overrides.Count; i++)
        {
            if (Overrides[i].Language == language)
            {
                return Overrides[i].Asset;
            }
        }

        return DefaultAsset;
    }
}
