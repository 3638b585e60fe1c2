using System.Globalization;

namespace Vornel.Localisation;

/// <summary>
/// Shows the text of its object's id with one value filled into its "{0}" placeholder ("LEVEL {0}" with 7 shows
/// "LEVEL 7"), in the current language's font.
/// </summary>
/// <remarks>A text whose placeholders do not fit one value ("{1}", an unmatched brace) is shown as it stands.</remarks>
public class LocalisationTextMeshValue : LocalisationTextMesh
{
    private string _value = string.Empty;

    /// <summary>Keeps <paramref name="value"/> for the placeholder and shows it at once (also while disabled).</summary>
    public virtual void SetValue(string value)
    {
        _value = value ?? string.Empty;
        UpdateText();
    }

    /// <inheritdoc />
    protected override string Shown(string text)
    {
        try
        {
            return string.Format(CultureInfo.InvariantCulture, text, _value);
        }
        catch (FormatException)
        {
            return text;
        }
    }
}
