using Peckish.Framework;
using Perch.Core;
using Perch.Input;
using Perch.Platform;

namespace Peckish.Tests;

/// <summary>
/// One run of the game for a test: a fresh data folder, the real content, a headless device with a fixed frame
/// delta, scripted input and a log sink. Resets the class-wide slots and events before the run and after it.
/// </summary>
public sealed class GameHarness : IDisposable
{
    private Engine? _engine;

    public GameHarness(string? dataDir = null, double frameSeconds = 1.0 / 60.0)
    {
        Device = new HeadlessDevice(frameSeconds);
        ResetClassWideState();
        DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "peckish-tests-" + Guid.NewGuid().ToString("N"));
        IsOwningDataDir = dataDir is null;
        Directory.CreateDirectory(DataDir);
    }

    public string DataDir { get; }

    public MemoryLogSink Log { get; } = new();

    public HeadlessDevice Device { get; }

    public ScriptedInput Input { get; } = new();

    /// <summary>The device's locale name for the run (set before <see cref="Start"/>).</summary>
    public string? DeviceLocale { get; set; } = "en_US.UTF-8";

    public Engine Engine => _engine ?? throw new InvalidOperationException("Start the harness first.");

    private bool IsOwningDataDir { get; }

    /// <summary>Empties the registry slots and the game events, as at the start of a fresh process.</summary>
    public static void ResetClassWideState()
    {
        ServiceSlots.ResetForTests();
        ServicesEvents.ResetForTests();
        Vornel.Localisation.LocalisationSingleton.ResetForTests();
    }

    /// <summary>Creates the game; <paramref name="beforeFirstFrame"/> may change the loaded configuration.</summary>
    public GameHarness Start(int? startScene = null, Action<Engine>? beforeFirstFrame = null, bool startFromTitle = true)
    {
        _engine = PeckishGame.Create(
            new EngineOptions { ContentRoot = AppContext.BaseDirectory, Device = Device, LogSinks = [Log], LogLevel = LogLevel.Debug },
            new GameOptions { DataDir = DataDir, StartScene = startScene });
        _engine.GetSystem<InputSystem>().Script = Input;

        // The machine's own locale must not decide what the tests read on screen.
        _engine.GetSystem<DeviceLanguage>().Source = new FixedSystemLanguage(DeviceLocale);
        if (ConfigsContainer.Instance is not null)
        {
            ConfigsContainer.Instance.Game.EngineStartFromTitleScene = startFromTitle;
        }

        beforeFirstFrame?.Invoke(_engine);
        return this;
    }

    public void Tick(int frames = 1) => Engine.RunFrames(frames);

    /// <summary>Runs frames until <paramref name="condition"/> holds; fails after <paramref name="maxFrames"/>.</summary>
    public int TickUntil(Func<bool> condition, int maxFrames = 2000)
    {
        for (int frames = 0; frames <= maxFrames; frames++)
        {
            if (condition())
            {
                return frames;
            }

            // Scene files are parsed on a worker thread; give it a moment so frame counts stay small.
            Thread.Sleep(1);
            Engine.Loop.Tick();
        }

        throw new Xunit.Sdk.XunitException("the condition did not hold after " + maxFrames + " frames; log:\n" + string.Join("\n", Log.Lines));
    }

    /// <summary>Runs frames until no scene change is running: a current scene and the fader down.</summary>
    public void TickUntilSettled(int maxFrames = 2000) =>
        TickUntil(() => Services.Scene.BuildIndex >= 0 && !IsFaderUp(), maxFrames);

    /// <summary>
    /// Taps the middle of a button with finger 0 through the scripted input: down one frame, up the next; a
    /// button that holds its click back is then run until the click has fired.
    /// </summary>
    public void Tap(Perch.UI.Button button)
    {
        Assert.True(button.GetComponent<Perch.UI.RectTransform>()!.TryGetScreenRect(out Perch.Rendering.PixelRect rect), "the button is not on screen");
        Input.HoldTouch(0, rect.Center);
        Tick();
        Input.ReleaseTouch(0);
        Tick();
        if (button is Vornel.UI.Components.VButton delayed)
        {
            TickUntil(() => !delayed.IsClickPending, maxFrames: 600);
        }
    }

    /// <summary>Writes the storage file the next run will read.</summary>
    public void WriteStoredLevel(int level) =>
        Assert.True(Perch.Persistence.KeyValueFile.Save(Path.Combine(DataDir, "storage.dat"), new Dictionary<string, object?> { ["Level"] = level }));

    public bool IsFaderUp() => ((Peckish.UI.TransitionController)Services.UI.Transition).transitionImage.Enabled;

    public void Dispose()
    {
        _engine?.Dispose();
        ResetClassWideState();
        if (IsOwningDataDir)
        {
            try
            {
                Directory.Delete(DataDir, recursive: true);
            }
            catch (IOException)
            {
                // A leftover temp folder is harmless.
            }
        }
    }
}
