using Perch.Core;
using Perch.Scenes;
using Perch.UI;

namespace Vornel.Localisation;

/// <summary>
/// Switches its object's text to the current language's font and leaves the text itself to code or the
/// designer (a number, a name).
/// </summary>
/// <remarks>
/// Before the first language change the store has no font and the renderer keeps its own. The renderer is
/// switched on and off together with this component. Main thread only.
/// </remarks>
public sealed class LocalisationTextMeshFont : Component
{
    /// <summary>The text renderer of this object (empty: the one found on the object at creation).</summary>
    [Designer]
    private Text? _textMesh;

    private FontFamily? _font;
    private Action<LanguageType>? _languageChanged;

    /// <inheritdoc />
    protected override void OnCreate()
    {
        _textMesh ??= LocalisedText.FindRenderer(this);
        _languageChanged = OnLanguageChanged;
        LocalisationSingleton.OnLanguageChanged += _languageChanged;
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (_languageChanged is not null)
        {
            LocalisationSingleton.OnLanguageChanged -= _languageChanged;
        }
    }

    /// <inheritdoc />
    protected override void OnEnable()
    {
        _font = LocalisationSingleton.Font;
        Active(true);
    }

    /// <inheritdoc />
    protected override void OnDisable()
    {
        Active(false);
    }

    private void Active(bool state)
    {
        if (_textMesh is null)
        {
            return;
        }

        _textMesh.Enabled = state;
        if (state)
        {
            UpdateFont();
        }
    }

    private void OnLanguageChanged(LanguageType language)
    {
        _font = LocalisationSingleton.Font;
        UpdateFont();
    }

    private void UpdateFont()
    {
        if (_font is not null && _textMesh is not null)
        {
            _textMesh.Family = _font;
        }
    }
}
