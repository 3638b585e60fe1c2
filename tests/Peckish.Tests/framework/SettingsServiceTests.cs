/*
 * Checks that the player's settings are stored, survive a restart and reach the mixer, window,
 * haptics and language service. A restart is played by disposing one GameHarness and starting
 * another on the same _dataDir, so the files there are what carries over. The settings share
 * storage.dat with the player's progress, while renderer.dat remembers the last graphics renderer.
 * SmoothEdges.DecideFromStorage is called without going through a running game, because it works
 * from those files alone.
 */
using Peckish.Framework;
using Perch.Audio;
using Perch.Core;
using Perch.Persistence;
using Perch.Platform;
using Vornel.Localisation;

namespace Peckish.Tests.Framework;

public sealed class SettingsServiceTests : IDisposable
{
    /// <summary>
    /// Each test case runs on its own instance and so gets its own folder name. The folder is not
    /// created here; tests that plant files before a game starts create it themselves.
    /// </summary>
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "peckish-settings-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try
        {
            // The volume cases never create the folder. The resulting DirectoryNotFoundException
            // is an IOException, so the catch below covers that too.
            Directory.Delete(_dataDir, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless.
        }
    }

    /// <summary>
    /// The expected values follow 40 * log10(volume) with a floor of -80 dB: 0.5 gives -12.04 and
    /// 0.1 gives -40. For 0.0001 the formula gives -160, which the floor raises to -80. Zero,
    /// negative and NaN input land on the floor as well.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0.5f, -12.04f)]
    [InlineData(0.1f, -40f)]
    [InlineData(0f, -80f)]
    [InlineData(-0.3f, -80f)]
    [InlineData(float.NaN, -80f)]
    [InlineData(0.0001f, -80f)]
    public void Volume_Curve_Maps_The_Slider_To_Decibels(float volume, float expectedDb) =>
        Assert.Equal(expectedDb, GameSettings.VolumeToDecibels(volume), 0.01f);

    [Fact]
    public void Settings_Survive_A_Restart_And_Are_Applied_Before_The_First_Frame()
    {
        using (GameHarness first = new GameHarness(_dataDir).Start())
        {
            var fake = new FakeLocalisationService();
            ServiceSlots.Localisation = fake;
            first.TickUntil(() => Services.UI.Title.SceneObject.ActiveSelf);
            SettingsService settings = SettingsService.Instance!;
            settings.SetMusicVolume(0.25f);
            settings.SetEffectsVolume(0f);
            // The volume setters are followed by an explicit save, while the three setters below
            // are not. The second run must find all of their values.
            settings.SaveIfChanged();
            settings.SetVibration(false);
            settings.SetFullscreen(true);
            settings.SetLanguage(LanguageType.Japanese);
            Assert.Equal([LanguageType.Japanese], fake.Set);
        }

        var second = new GameHarness(_dataDir);
        using (second)
        {
            var fake = new FakeLocalisationService();
            second.Start();
            // The fake goes in after Start and still receives the language, because the stored
            // language is handed over in the first tick: the list is empty before that tick and
            // holds one entry after it.
            ServiceSlots.Localisation = fake;
            GameSettings read = SettingsService.Instance!.Settings;
            AudioMixer mixer = second.Engine.GetSystem<AudioSystem>().Mixer;

            // Volumes reach the mixer at creation, before any scene's music starts.
            Assert.True(mixer.GetFloat(AudioServiceParams.MUSIC_VOLUME_PARAM, out float musicDb));
            Assert.True(mixer.GetFloat(AudioServiceParams.SFX_VOLUME_PARAM, out float sfxDb));
            Assert.Equal(GameSettings.VolumeToDecibels(0.25f), musicDb, 0.001f);
            Assert.Equal(-80f, sfxDb);
            Assert.True(second.Device.IsFullscreen);
            Assert.False(read.Vibration);
            Assert.Empty(fake.Set);

            second.Tick();
            Assert.Equal([LanguageType.Japanese], fake.Set);
        }
    }

    [Fact]
    public void Damaged_Settings_Fall_Back_One_By_One_With_A_Log_Line_And_Nothing_Else_Is_Lost()
    {
        Directory.CreateDirectory(_dataDir);
        // Plants a readable file with bad values: text where a number or a flag belongs, an int
        // for a flag, a volume of the right type but out of range, and an unknown language name.
        // Level and Stars2 are good and must come through untouched.
        Assert.True(KeyValueFile.Save(Path.Combine(_dataDir, "storage.dat"), new Dictionary<string, object?>
        {
            ["Level"] = 5,
            ["Stars2"] = 3,
            ["MusicVolume"] = "loud",
            ["SFXVolume"] = 7f,
            ["Vibration"] = 1,
            ["Fullscreen"] = "yes",
            ["Language"] = "Klingon",
            ["SmoothEdges"] = "yes",
        }));

        using var game = new GameHarness(_dataDir).Start(startFromTitle: false);
        GameSettings read = SettingsService.Instance!.Settings;

        Assert.Equal(1f, read.MusicVolume);
        Assert.Equal(1f, read.EffectsVolume);
        Assert.True(read.Vibration);
        // Null means that no choice is stored, which differs from a stored false.
        Assert.Null(read.Fullscreen);
        Assert.Null(read.Language);
        Assert.Null(read.SmoothEdges);
        Assert.False(game.Device.IsFullscreen);
        // The unreadable choice counts as no choice, and with no renderer on record the decision
        // ends at the first-start default, which is on.
        Assert.Equal(new SmoothEdgesDecision(true, SmoothEdgesReason.AutomaticFirstStart), SmoothEdges.DecideFromStorage(new DataFolder(_dataDir), true));
        string[] warnings = game.Log.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message).ToArray();
        foreach (string key in new[] { "MusicVolume", "SFXVolume", "Vibration", "Fullscreen", "Language", "SmoothEdges" })
        {
            // The quotes tie the match to the whole key name, and Single demands exactly one
            // warning per key, so both a silent fallback and a repeated warning fail.
            Assert.Single(warnings, w => w.Contains("\"" + key + "\"", StringComparison.Ordinal));
        }

        Assert.Equal(5, Services.Storage.Get("Level", 1));
        Assert.Equal(3, Services.Storage.Get("Stars2", 0));

        // The next save writes good values and keeps the rest.
        SettingsService.Instance.SetVibration(false);
        // Reads the file directly instead of asking the service, to prove what is on disk.
        // Changing only the vibration also replaces the bad "loud" with 1.
        Dictionary<string, object?> saved = KeyValueFile.Load(Path.Combine(_dataDir, "storage.dat"), out string? problem);
        Assert.Null(problem);
        Assert.Equal(5, saved["Level"]);
        Assert.Equal(3, saved["Stars2"]);
        Assert.Equal(false, saved["Vibration"]);
        Assert.Equal(1f, saved["MusicVolume"]);
    }

    [Fact]
    public void Smooth_Edges_Choice_Survives_A_Restart_And_Decides_The_Next_Window_Before_The_Game_Starts()
    {
        using (GameHarness first = new GameHarness(_dataDir).Start(startFromTitle: false))
        {
            SettingsService.Instance!.SetSmoothEdges(false);
        }

        // Runs between the two games, when no settings service is at work, as it would be before a
        // window opens.
        Assert.Equal(new SmoothEdgesDecision(false, SmoothEdgesReason.PlayerSetting), SmoothEdges.DecideFromStorage(new DataFolder(_dataDir), true));
        using (GameHarness second = new GameHarness(_dataDir).Start(startFromTitle: false))
        {
            Assert.False(SettingsService.Instance!.Settings.SmoothEdges);

            // Back to automatic must undo the stored choice, not leave it behind.
            SettingsService.Instance.SetSmoothEdges(null);
        }

        Dictionary<string, object?> saved = KeyValueFile.Load(Path.Combine(_dataDir, "storage.dat"), out string? problem);
        Assert.Null(problem);
        // The indexer throws for a missing key, so this also requires the entry to be present with
        // a null value. Leaving the old false in place would keep the choice at off.
        Assert.Null(saved[StorageKeys.SMOOTH_EDGES]);
        Assert.Equal(new SmoothEdgesDecision(true, SmoothEdgesReason.AutomaticFirstStart), SmoothEdges.DecideFromStorage(new DataFolder(_dataDir), true));
        using (GameHarness third = new GameHarness(_dataDir).Start(startFromTitle: false))
        {
            Assert.Null(SettingsService.Instance!.Settings.SmoothEdges);
        }
    }

    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", false, SmoothEdgesReason.AutomaticSoftwareRenderer)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", true, SmoothEdgesReason.AutomaticGraphicsCard)]
    public void The_Renderer_A_Window_Reports_Decides_Automatic_Smooth_Edges_At_The_Next_Start(string renderer, bool expectedOn, SmoothEdgesReason expectedReason)
    {
        // The machine had another renderer before (a new card, a driver gone), which the new one must replace.
        Directory.CreateDirectory(_dataDir);
        string storagePath = Path.Combine(_dataDir, "storage.dat");
        Assert.True(KeyValueFile.Save(storagePath, new Dictionary<string, object?> { ["Level"] = 4 }));
        // The old record says the opposite of what the new renderer should lead to. For llvmpipe,
        // expectedOn is false, so the file claims a hardware renderer; if the record were not
        // replaced, the decision would come out as on.
        Assert.True(KeyValueFile.Save(Path.Combine(_dataDir, "renderer.dat"), new Dictionary<string, object?> { ["Renderer"] = "old", ["SoftwareRenderer"] = expectedOn }));
        // Taken before the game runs, for the byte-by-byte comparison at the end.
        byte[] progress = File.ReadAllBytes(storagePath);
        var game = new GameHarness(_dataDir);
        game.Device.GraphicsRenderer = new Perch.Rendering.GraphicsRenderer(renderer);
        // The body is empty because starting and disposing a game is enough to get the renderer
        // recorded.
        using (game.Start(startFromTitle: false))
        {
        }

        Assert.Equal(new SmoothEdgesDecision(expectedOn, expectedReason), SmoothEdges.DecideFromStorage(new DataFolder(_dataDir), true));
        // With the project setting off and no player choice, the renderer no longer matters: both
        // rows give off.
        Assert.Equal(new SmoothEdgesDecision(false, SmoothEdgesReason.ProjectSetting), SmoothEdges.DecideFromStorage(new DataFolder(_dataDir), false));

        // A machine's renderer is not the player's progress: the save file is left as it was.
        Assert.Equal(progress, File.ReadAllBytes(storagePath));
    }

    [Theory]
    [InlineData(new byte[] { 0x00, 0x01, 0x02 })]
    [InlineData(new byte[] { })]
    public void A_Damaged_Renderer_File_Counts_As_A_First_Start_And_The_Next_Window_Mends_It(byte[] damaged)
    {
        Directory.CreateDirectory(_dataDir);
        File.WriteAllBytes(Path.Combine(_dataDir, "renderer.dat"), damaged);
        // Checked before any game has run, so the damaged file is still in place: it must neither
        // throw nor be taken for a known renderer.
        Assert.Equal(new SmoothEdgesDecision(true, SmoothEdgesReason.AutomaticFirstStart), SmoothEdges.DecideFromStorage(new DataFolder(_dataDir), true));

        var game = new GameHarness(_dataDir);
        game.Device.GraphicsRenderer = new Perch.Rendering.GraphicsRenderer("llvmpipe (LLVM 15.0.6, 256 bits)");
        using (game.Start(startFromTitle: false))
        {
        }

        Assert.Equal(new SmoothEdgesDecision(false, SmoothEdgesReason.AutomaticSoftwareRenderer), SmoothEdges.DecideFromStorage(new DataFolder(_dataDir), true));
    }

    [Fact]
    public void Vibration_Off_Silences_The_Haptics_And_On_Brings_Them_Back()
    {
        using var game = new GameHarness(_dataDir).Start(startFromTitle: false);
        HapticPlayer haptics = game.Engine.GetSystem<HapticPlayer>();

        SettingsService.Instance!.SetVibration(false);
        Services.Feedback.Haptic(FeedbackHapticTypes.Success);
        Assert.Empty(haptics.Requests);

        SettingsService.Instance.SetVibration(true);
        Services.Feedback.Haptic(FeedbackHapticTypes.Success);
        // Exactly one request shows that the call made while vibration was off was dropped, not
        // held back and played later.
        Assert.Single(haptics.Requests);
    }
}
