using Perch.UI;

namespace Vornel.Localisation;

/// <summary>The font of one language that does not use the default font.</summary>
[Serializable]
public sealed class FontOverride
{
    /// <summary>The language.</summary>
    public LanguageType Language;

    /// <summary>Its font.</summary>
    public FontFamily? Asset;
}
