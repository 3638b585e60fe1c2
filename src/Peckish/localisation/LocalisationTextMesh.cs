using Perch.Scenes;
using Perch.UI;

namespace Vornel.Localisation;

/// <summary>Shows the text of its object's id in the current language's font.</summary>
/// <remarks>The text renderer is switched on and off together with this component.</remarks>
public class LocalisationTextMesh : BaseLocalisationComponent
{
    /// <summary>The text renderer of this object (empty: the one found on the object at creation).</summary>
    [Designer]
    protected Text? _textMesh;

    /// <summary>True when the store gave this object a text (false before the first language, or for an id the table lacks).</summary>
    public bool HasText => _text is not null;

    /// <inheritdoc />
    protected override void OnCreate()
    {
        _textMesh ??= LocalisedText.FindRenderer(this);
        base.OnCreate();
    }

    /// <inheritdoc />
    protected override void Active(bool state)
    {
        if (_textMesh is null)
        {
            return;
        }

        _textMesh.Enabled = state;
        if (state)
        {
            UpdateText();
        }
    }

    /// <inheritdoc />
    protected override void TextChanged() => UpdateText();

    /// <summary>The string the renderer shows for <paramref name="text"/>.</summary>
    protected virtual string Shown(string text) => text;

    /// <summary>Puts the fetched text and the language's font on the renderer; without a text both stay as they were.</summary>
    protected void UpdateText()
    {
        if (_text is null || _textMesh is null)
        {
            return;
        }

        _textMesh.Value = Shown(_text);
        _textMesh.Family = LocalisationSingleton.Font;
    }
}
