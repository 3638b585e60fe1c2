using Perch.Core;
using Perch.Persistence;
using Vornel.Localisation;

namespace Peckish.Framework;

// The audio parameter names live with the audio service.

/// <summary>
/// Keeps the player's settings: reads them from storage when created (before any sound plays or text is drawn),
/// applies them to the mixer, the window, the haptics and the language, and saves them when they change.
/// </summary>
/// <remarks>
/// Lives in the services scene after the storage and audio services. Volume changes apply at once and are saved by
/// <see cref="SaveIfChanged"/> (the settings panel calls it when it closes), so dragging a slider does not write
/// the file every frame; switches and the language are saved at once. Main thread only.
/// </remarks>
public sealed class SettingsService : Component
{
    private bool _isDirty;

    // The smooth edges choice this window was opened with, so only the player's own change raises the panel's note.
    private bool? _smoothEdgesAtStart;

    // What drew the last window (this one, once it has reported): automatic smooth edges follow it at the next start.
    private bool? _wasSoftwareRenderer;

    /// <summary>The running service; empty until one is created (and in tests that build a level without it).</summary>
    public static SettingsService? Instance
    {
        get => ServiceSlots.Settings;
        private set => ServiceSlots.Settings = value;
    }

    /// <summary>The current settings; change them through this service's setters so they apply.</summary>
    public GameSettings Settings { get; private set; } = new();

    /// <summary>Sets the music volume (0..1, clamped), applies it to the mixer, and marks the settings for saving.</summary>
    public void SetMusicVolume(float volume)
    {
        Settings.MusicVolume = ClampVolume(volume);
        ApplyVolume(AudioServiceParams.MUSIC_VOLUME_PARAM, Settings.MusicVolume);
        _isDirty = true;
    }

    /// <summary>Sets the effects volume (0..1, clamped), applies it to the mixer, and marks the settings for saving.</summary>
    public void SetEffectsVolume(float volume)
    {
        Settings.EffectsVolume = ClampVolume(volume);
        ApplyVolume(AudioServiceParams.SFX_VOLUME_PARAM, Settings.EffectsVolume);
        _isDirty = true;
    }

    /// <summary>Switches haptics on or off and saves.</summary>
    public void SetVibration(bool isOn)
    {
        Settings.Vibration = isOn;
        Save();
    }

    /// <summary>Switches the window to fullscreen or back and saves.</summary>
    public void SetFullscreen(bool isOn)
    {
        Settings.Fullscreen = isOn;
        Engine.Device.IsFullscreen = isOn;
        Save();
    }

    /// <summary>
    /// Chooses smooth edges on, off or automatic (null) and saves; the window keeps what it opened with until the
    /// next start, since multisampling can only be chosen when a window opens.
    /// </summary>
    public void SetSmoothEdges(bool? choice)
    {
        Settings.SmoothEdges = choice;
        Save();
    }

    /// <summary>Whether the next start's window will smooth its edges, and why, as the settings stand now.</summary>
    public SmoothEdgesDecision NextStartSmoothEdges =>
        SmoothEdges.Decide(Engine.Scenes.Settings.IsMultisampled, Settings.SmoothEdges, _wasSoftwareRenderer);

    /// <summary>
    /// True when the player changed smooth edges since the start and the next start's window will differ from this
    /// one: the change waits for the next start.
    /// </summary>
    public bool IsSmoothEdgesChangePending =>
        Settings.SmoothEdges != _smoothEdgesAtStart && NextStartSmoothEdges.IsOn != Engine.Device.IsMultisampled;

    /// <summary>Picks the language, hands it to the localisation service and saves.</summary>
    public void SetLanguage(LanguageType language)
    {
        Settings.Language = language;
        ApplyLanguage();
        Save();
    }

    /// <summary>Saves when a volume changed since the last save.</summary>
    public void SaveIfChanged()
    {
        if (_isDirty)
        {
            Save();
        }
    }

    /// <inheritdoc />
    protected override void OnCreate()
    {
        Instance = this;
        Settings = GameSettings.Load(Framework.Services.Storage, Log);
        _smoothEdgesAtStart = Settings.SmoothEdges;
        ApplyVolume(AudioServiceParams.MUSIC_VOLUME_PARAM, Settings.MusicVolume);
        ApplyVolume(AudioServiceParams.SFX_VOLUME_PARAM, Settings.EffectsVolume);

        // Only a stored "on" changes the window: otherwise the command line's choice stands.
        if (Settings.Fullscreen == true)
        {
            Engine.Device.IsFullscreen = true;
        }

        RememberRenderer();
    }

    /// <inheritdoc />
    /// <remarks>Every service is registered by now, the localisation service included.</remarks>
    protected override void OnStart()
    {
        if (Settings.Language is not null)
        {
            ApplyLanguage();
        }
    }

    private static float ClampVolume(float volume) => float.IsNaN(volume) ? GameSettings.DEFAULT_VOLUME : Math.Clamp(volume, 0f, 1f);

    private static void ApplyVolume(string parameter, float volume) =>
        Framework.Services.Audio.SetFloatParam(parameter, GameSettings.VolumeToDecibels(volume));

    private void ApplyLanguage()
    {
        // Until the localisation service is part of the build its slot may be empty; the choice is still kept.
        ILocalisationService? localisation = ServiceSlots.Localisation;
        if (localisation is not null && Settings.Language is LanguageType language)
        {
            localisation.SetLanguage(language);
        }
    }

    // The next start decides automatic smooth edges before its window opens, from what this window found.
    private void RememberRenderer()
    {
        GameEnvironment environment = Engine.GetSystem<GameEnvironment>();
        DataFolder folder = environment.DataFolder;
        if (Engine.Device.GraphicsRenderer is { } renderer)
        {
            // A first start writes the file and flushes it to disk, which can take a while: not on the way to the title.
            EngineLog log = Log;
            environment.WriteBeside(() => RendererMemory.Remember(folder, renderer, log));
            _wasSoftwareRenderer = renderer.IsSoftware;
        }
        else
        {
            _wasSoftwareRenderer = RendererMemory.WasSoftware(folder);
        }
    }

    private void Save()
    {
        Settings.Save(Framework.Services.Storage);
        _isDirty = false;
    }
}
