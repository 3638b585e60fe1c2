using System.Globalization;

namespace Vornel.Localisation;

/// <summary>
/// Shows the text of its object's id with one value filled into its "{0}" placeholder ("LEVEL {0}" with 7 shows
/// "LEVEL 7"), in the current language's font.
/// </summary>
/// <remarks>
/// A second value, "{1}", may be another text of the table, looked up in the current language whenever the text is
/// ("{1} · LEVEL {0}" with 9 and "place.town"). A text whose placeholders do not fit its values (an unmatched brace,
/// "{1}" without a second value) is shown as it stands.
/// </remarks>
public class LocalisationTextMeshValue : LocalisationTextMesh
{
    private string _value = string.Empty;
    private string? _valueTextId;

    /// <summary>Keeps <paramref name="value"/> for the placeholder and shows it at once (also while disabled).</summary>
    public virtual void SetValue(string value)
    {
        _value = value ?? string.Empty;
        _valueTextId = null;
        UpdateText();
    }

    /// <summary>
    /// Keeps <paramref name="value"/> for "{0}" and the text of <paramref name="valueTextId"/> for "{1}", and shows
    /// them at once (also while disabled).
    /// </summary>
    public virtual void SetValues(string value, string valueTextId)
    {
        ArgumentNullException.ThrowIfNull(valueTextId);
        _value = value ?? string.Empty;
        _valueTextId = valueTextId;
        UpdateText();
    }

    /// <inheritdoc />
    protected override string Shown(string text)
    {
        try
        {
            if (_valueTextId is null)
            {
                return string.Format(CultureInfo.InvariantCulture, text, _value);
            }

            // Only on a language change or a new value, never per frame.
            string? second = LocalisationSingleton.GetText(_valueTextId);
            return second is null ? text : string.Format(CultureInfo.InvariantCulture, text, _value, second);
        }
        catch (FormatException)
        {
            return text;
        }
    }
}
