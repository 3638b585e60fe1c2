using Peckish.Framework;
using Perch.Scenes;
using Perch.UI;
using Vornel.Localisation;

namespace Peckish.UI;

/// <summary>
/// The settings panel: music and effects volume sliders, vibration and fullscreen switches, smooth edges (auto, on,
/// off), the language picker and back. Every change applies at once through the settings service, but smooth edges,
/// which a window only takes when it opens: a note says so while the player's change waits for the next start.
/// </summary>
/// <remarks>
/// The controls show the current settings each time the panel opens (fullscreen as the window is, since F11 also
/// switches it); the volumes are saved when the panel closes. The language list and back are opened and closed by
/// the menu service. Main thread only.
/// </remarks>
public sealed class SettingsUI : BaseUI
{
    /// <summary>Music volume, 0..1.</summary>
    [Designer]
    public Slider musicSlider = null!;

    /// <summary>Effects volume, 0..1.</summary>
    [Designer]
    public Slider effectsSlider = null!;

    /// <summary>Switches vibration.</summary>
    [Designer]
    public Button vibrationButton = null!;

    /// <summary>Switches fullscreen.</summary>
    [Designer]
    public Button fullscreenButton = null!;

    /// <summary>Steps smooth edges through auto, on and off.</summary>
    [Designer]
    public Button smoothEdgesButton = null!;

    /// <summary>Opens the language list.</summary>
    [Designer]
    public Button languageButton = null!;

    /// <summary>Closes the panel.</summary>
    [Designer]
    public Button backButton = null!;

    /// <summary>Shows the vibration switch's state.</summary>
    [Designer]
    private Text? _vibrationValue = null;

    /// <summary>Shows the fullscreen switch's state.</summary>
    [Designer]
    private Text? _fullscreenValue = null;

    /// <summary>Shows the smooth edges choice: auto, on or off.</summary>
    [Designer]
    private Text? _smoothEdgesValue = null;

    /// <summary>Says the smooth edges choice takes effect at the next start; shown only while the player's change waits for it.</summary>
    [Designer]
    private Text? _smoothEdgesNote = null;

    /// <summary>Shows the current language, in its own name.</summary>
    [Designer]
    private Text? _languageValue = null;

    /// <summary>Text of a switch that is on, when the current language has no text for <see cref="_onTextId"/>.</summary>
    [Designer]
    private string _onText = "On";

    /// <summary>Text of a switch that is off, when the current language has no text for <see cref="_offTextId"/>.</summary>
    [Designer]
    private string _offText = "Off";

    /// <summary>Text id of a switch that is on.</summary>
    [Designer]
    private string _onTextId = "settings.on";

    /// <summary>Text id of a switch that is off.</summary>
    [Designer]
    private string _offTextId = "settings.off";

    /// <summary>Text of the automatic choice, when the current language has no text for <see cref="_automaticTextId"/>.</summary>
    [Designer]
    private string _automaticText = "Auto";

    /// <summary>Text id of the automatic choice.</summary>
    [Designer]
    private string _automaticTextId = "settings.automatic";

    private bool _isWired;
    private Action<Vornel.Localisation.LanguageType>? _refreshOnLanguage;

    /// <summary>Brings the controls up to date with the settings (after a change made elsewhere).</summary>
    public void Refresh()
    {
        SettingsService? service = SettingsService.Instance;
        if (service is null)
        {
            return;
        }

        GameSettings settings = service.Settings;
        musicSlider.SetValueWithoutNotify(settings.MusicVolume);
        effectsSlider.SetValueWithoutNotify(settings.EffectsVolume);
        SetSwitchText(_vibrationValue, settings.Vibration);
        SetSwitchText(_fullscreenValue, Engine.Device.IsFullscreen);
        RefreshSmoothEdges(service);
        if (_languageValue is not null)
        {
            ILocalisationService? localisation = ServiceSlots.Localisation;
            _languageValue.Value = LanguageNames.NativeName(settings.Language ?? localisation?.Language ?? Vornel.Localisation.LanguageType.English);
        }
    }

    /// <inheritdoc />
    protected override void OnEnable()
    {
        Wire();
        _refreshOnLanguage ??= _ => Refresh();
        LocalisationSingleton.OnLanguageChanged += _refreshOnLanguage;
        Refresh();
    }

    /// <inheritdoc />
    protected override void OnDisable()
    {
        if (_refreshOnLanguage is not null)
        {
            LocalisationSingleton.OnLanguageChanged -= _refreshOnLanguage;
        }

        SettingsService.Instance?.SaveIfChanged();
    }

    private void Wire()
    {
        if (_isWired)
        {
            return;
        }

        _isWired = true;
        musicSlider.OnValueChanged += v => SettingsService.Instance?.SetMusicVolume(v);
        effectsSlider.OnValueChanged += v => SettingsService.Instance?.SetEffectsVolume(v);
        vibrationButton.OnClick += () =>
        {
            SettingsService.Instance?.SetVibration(!(SettingsService.Instance?.Settings.Vibration ?? true));
            Refresh();
        };
        fullscreenButton.OnClick += () =>
        {
            SettingsService.Instance?.SetFullscreen(!Engine.Device.IsFullscreen);
            Refresh();
        };
        smoothEdgesButton.OnClick += () =>
        {
            if (SettingsService.Instance is { } service)
            {
                service.SetSmoothEdges(NextSmoothEdgesChoice(service.Settings.SmoothEdges));
                Refresh();
            }
        };
    }

    // Auto, on, off and round again: every choice is one or two presses away, and auto is never lost.
    private static bool? NextSmoothEdgesChoice(bool? choice) => choice switch
    {
        null => true,
        true => false,
        false => null,
    };

    private void RefreshSmoothEdges(SettingsService service)
    {
        bool? choice = service.Settings.SmoothEdges;
        if (_smoothEdgesValue is not null)
        {
            if (choice is bool isOn)
            {
                SetSwitchText(_smoothEdgesValue, isOn);
            }
            else
            {
                _smoothEdgesValue.Value = LocalisationSingleton.GetText(_automaticTextId) ?? _automaticText;
            }
        }

        // The window keeps the multisampling it opened with; the note tells the player when their change must wait.
        _smoothEdgesNote?.SceneObject.SetActive(service.IsSmoothEdgesChangePending);
    }

    private void SetSwitchText(Text? text, bool isOn)
    {
        if (text is not null)
        {
            // Looked up when the panel refreshes (it opens, a switch flips, the language changes), never per frame.
            text.Value = LocalisationSingleton.GetText(isOn ? _onTextId : _offTextId) ?? (isOn ? _onText : _offText);
        }
    }
}
