using Perch.Core;
using Perch.Scenes;

namespace Vornel.Localisation;

/// <summary>
/// Follows the localisation store for one text object: fetches the text of its <see cref="LocalisationId"/>
/// when enabled and on every language change (enabled or not), and hands it to the derived component.
/// </summary>
/// <remarks>
/// The store is read only then, never per frame. A text the store does not have (no table yet, or an id the
/// table lacks) is null, and the derived component keeps what it showed. Main thread only.
/// </remarks>
public abstract class BaseLocalisationComponent : Component
{
    /// <summary>The id component of this object (empty: the one found on the object at creation).</summary>
    [Designer]
    protected LocalisationId? _localisationId;

    /// <summary>The text last fetched; null when the store had none.</summary>
    protected string? _text = string.Empty;

    /// <summary>True while this component is enabled.</summary>
    protected bool _state;

    private Action<LanguageType>? _languageChanged;

    /// <summary>The renderer's text has to follow <see cref="_text"/>.</summary>
    protected abstract void TextChanged();

    /// <summary>This component was switched on or off; the renderer follows.</summary>
    protected abstract void Active(bool state);

    /// <summary>Shows the text of <paramref name="id"/> from now on (also while disabled); the id component follows.</summary>
    public void SetId(string id)
    {
        ArgumentNullException.ThrowIfNull(id);

        // The object may not have been active yet, so this can come before the creation step.
        _localisationId ??= GetComponent<LocalisationId>();
        if (_localisationId is null)
        {
            return;
        }

        _localisationId.id = id;
        FetchText();
        TextChanged();
    }

    /// <inheritdoc />
    protected override void OnCreate()
    {
        // Scene files leave the reference out when the id sits on the same object, as it always does.
        _localisationId ??= GetComponent<LocalisationId>();
        if (_localisationId is null)
        {
            Log.Error("LOCALISATION: " + SceneObject.Name + " (" + GetType().Name + ") has no LocalisationId; it shows no localised text.");
        }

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
        _state = true;
        FetchText();
        Active(true);
    }

    /// <inheritdoc />
    protected override void OnDisable()
    {
        _state = false;
        Active(false);
    }

    private void OnLanguageChanged(LanguageType language)
    {
        FetchText();
        TextChanged();
    }

    private void FetchText() => _text = _localisationId is null ? null : LocalisationSingleton.GetText(_localisationId.id);
}
