using Peckish.Framework;
using Peckish.UI;
using Perch.Audio;
using Perch.Input;
using Perch.UI;
using Vornel.Localisation;

namespace Peckish.Tests.UI;

public sealed class FocusNavigationTests : IDisposable
{
    private readonly GameHarness _game = new();

    public void Dispose() => _game.Dispose();

    [Theory]
    [InlineData(1, 3, 7, "", 0)]
    [InlineData(1, 3, 7, "R", 1)]
    [InlineData(1, 3, 7, "RRR", 2)]
    [InlineData(1, 3, 7, "D", 3)]
    [InlineData(1, 3, 7, "RRDD", 6)]
    [InlineData(1, 3, 7, "RDDU", 3)]
    [InlineData(1, 3, 7, "LU", 0)]
    [InlineData(1, 1, 4, "DDDDD", 3)]
    [InlineData(1, 3, 0, "DR", -1)]
    public void Grid_Moves_One_Step_Without_Wrapping(int start, int columns, int count, string moves, int expected)
    {
        var grid = new FocusGrid { Columns = columns };
        grid.Reset(count, start - 1);
        foreach (char m in moves)
        {
            grid.Move(m == 'L' ? -1 : m == 'R' ? 1 : 0, m == 'U' ? -1 : m == 'D' ? 1 : 0);
        }

        Assert.Equal(expected, grid.Index);
    }

    [Theory]
    [InlineData("Title", "", "Prompt")]
    [InlineData("Title", "D", "LevelsButton")]
    [InlineData("Title", "DDD", "SettingsButton")]
    [InlineData("Title", "DUU", "Prompt")]
    [InlineData("Pause", "", "Resume")]
    [InlineData("Pause", "DDDDD", "Quit")]
    [InlineData("Pause", "DDU", "Restart")]
    [InlineData("Settings", "", "MusicSlider")]
    [InlineData("Settings", "DD", "VibrationButton")]
    [InlineData("Settings", "DDDDDD", "Back")]
    [InlineData("Languages", "", "1")]
    [InlineData("Languages", "RD", "5")]
    [InlineData("Languages", "DDDDD", "13")]
    [InlineData("Levels", "", "4")]
    [InlineData("Levels", "U", "1")]
    [InlineData("Levels", "RR", "6")]
    [InlineData("Victory", "", "Next")]
    [InlineData("Victory", "D", "Restart")]
    [InlineData("Defeat", "", "Restart")]
    [InlineData("Defeat", "D", "Next")]
    public void Arrows_And_D_Pad_Move_The_Focus_On_Every_Screen(string screen, string moves, string expected)
    {
        MenuFocus focus = Open(screen);
        for (int i = 0; i < moves.Length; i++)
        {
            // Keys and the D-pad take turns, so both are covered on every screen.
            bool pad = i % 2 == 1;
            (Key key, GamepadButton button) = moves[i] switch
            {
                'U' => (Key.Up, GamepadButton.DPadUp),
                'D' => (Key.Down, GamepadButton.DPadDown),
                'L' => (Key.Left, GamepadButton.DPadLeft),
                _ => (Key.Right, GamepadButton.DPadRight),
            };
            if (pad)
            {
                _game.PressPad(button);
            }
            else
            {
                _game.PressKey(key);
            }
        }

        Assert.Equal(expected, focus.Focused?.Name);
        _game.Tick();

        // The ring shows once keys are in use (the pause key counts; the taps that opened the other panels do not) and goes with the next touch.
        Assert.Equal(moves.Length > 0 || screen == "Pause", focus.IsRingShown);
        _game.Input.HoldTouch(0, new System.Numerics.Vector2(1f, 1f));
        _game.Tick(2);
        Assert.False(focus.IsRingShown);
    }

    [Fact]
    public void Title_Enter_Starts_And_The_Buttons_Open_Their_Menus_Which_Escape_And_B_Close()
    {
        _game.StartTitle();
        MenuService menus = MenuDriver.Menus;

        _game.PressKey(Key.Down);
        _game.PressKey(Key.Enter);
        Assert.True(menus.Levels.SceneObject.ActiveSelf);
        _game.PressKey(Key.Escape);
        Assert.False(menus.Levels.SceneObject.ActiveSelf);

        _game.PressKey(Key.Down);
        _game.PressPad(GamepadButton.South);
        Assert.True(menus.Settings.SceneObject.ActiveSelf);
        _game.PressPad(GamepadButton.East);
        Assert.False(menus.Settings.SceneObject.ActiveSelf);
        Assert.True(Services.UI.Title.SceneObject.ActiveSelf);

        _game.PressKey(Key.Up);
        _game.PressKey(Key.Up);
        _game.PressKey(Key.Space);
        _game.TickUntil(() => Services.Scene.BuildIndex == EngineConstants.START_LEVEL_INDEX);
    }

    [Fact]
    public void Settings_By_Keys_Step_The_Sliders_Switch_Vibration_And_Pick_A_Language()
    {
        var localisation = new FakeLocalisationService();
        MenuFocus focus = Open("Settings");
        ServiceSlots.Localisation = localisation;
        SettingsUI settings = MenuDriver.Menus.Settings;
        AudioMixer mixer = _game.Engine.GetSystem<AudioSystem>().Mixer;

        _game.PressKey(Key.Left);
        _game.PressKey(Key.Left);
        Assert.Equal(0.8f, settings.MusicSlider.Value, 3);
        Assert.Equal("MusicSlider", focus.Focused!.Name);
        Assert.True(mixer.GetFloat(AudioServiceParams.MUSIC_VOLUME_PARAM, out float musicDb));
        Assert.Equal(GameSettings.VolumeToDecibels(0.8f), musicDb, 0.001f);

        _game.PressKey(Key.Down);
        _game.PressKey(Key.Down);
        _game.PressKey(Key.Enter);
        Assert.False(SettingsService.Instance!.Settings.Vibration);
        Assert.Equal("Off", settings.Transform.Find("Panel/VibrationButton/VibrationValue")!.SceneObject.GetComponent<Text>()!.Value);

        _game.PressKey(Key.Down);
        _game.PressKey(Key.Down);
        _game.PressKey(Key.Enter);
        Assert.True(MenuDriver.Menus.Languages.SceneObject.ActiveSelf);
        _game.PressKey(Key.Right);
        _game.PressKey(Key.Right);
        _game.PressKey(Key.Enter);

        Assert.Equal([LanguageType.Japanese], localisation.Set);
        Assert.False(MenuDriver.Menus.Languages.SceneObject.ActiveSelf);
        Assert.Same(focus, MenuDriver.Menus.Top);
        Assert.Equal("日本語", settings.Transform.Find("Panel/LanguageButton/LanguageValue")!.SceneObject.GetComponent<Text>()!.Value);
        Assert.Equal("Japanese", Services.Storage.Get<string?>(StorageKeys.Language, null));
    }

    [Fact]
    public void Settings_Fullscreen_Switch_Follows_The_Window_And_The_Language_List_Names_Each_Language_In_Itself()
    {
        Open("Languages");
        Perch.Core.Transform list = MenuDriver.Menus.Languages.Transform.Find("Panel/List")!;
        string[] labels = Enumerable.Range(1, list.ChildCount - 1)
            .Select(i => list.GetChild(i).Find("Label")!.SceneObject.GetComponent<Text>()!.Value).ToArray();
        Assert.Equal(["English", "Français", "日本語", "한국어", "简体中文", "繁體中文", "Deutsch", "Português", "Español", "Türkçe", "Русский", "Italiano", "Українська"], labels);
        _game.PressKey(Key.Escape);

        SettingsUI settings = MenuDriver.Menus.Settings;
        _game.Tap(settings.FullscreenButton);
        Assert.True(_game.Device.IsFullscreen);
        Assert.Equal("On", settings.Transform.Find("Panel/FullscreenButton/FullscreenValue")!.SceneObject.GetComponent<Text>()!.Value);
        Assert.Equal(true, Services.Storage.Get<object?>(StorageKeys.Fullscreen, null));
    }

    [Fact]
    public void Settings_A_Slider_Follows_The_Pointer_And_Closing_The_Panel_Saves_The_Volume()
    {
        Open("Settings");
        Slider effects = MenuDriver.Menus.Settings.EffectsSlider;
        Assert.True(effects.GetComponent<RectTransform>()!.TryGetScreenRect(out Perch.Rendering.PixelRect rect));

        _game.Input.HoldTouch(0, new System.Numerics.Vector2(rect.X + rect.Width * 0.9f, rect.Center.Y));
        _game.Tick();
        _game.Input.HoldTouch(0, new System.Numerics.Vector2(rect.X + rect.Width * 0.25f, rect.Center.Y));
        _game.Tick();
        _game.Input.ReleaseTouch(0);
        _game.Tick();

        Assert.Equal(0.25f, SettingsService.Instance!.Settings.EffectsVolume, 0.01f);
        Assert.Equal(1f, Services.Storage.Get(StorageKeys.SFXVolume, 1f));
        _game.Tap(MenuDriver.Menus.Settings.BackButton);
        Assert.Equal(0.25f, Services.Storage.Get(StorageKeys.SFXVolume, 1f), 0.01f);
    }

    [Fact]
    public void Victory_Enter_Presses_Next()
    {
        Open("Victory");
        _game.PressKey(Key.Enter);
        _game.TickUntil(() => Services.Scene.BuildIndex == 5);
    }

    private MenuFocus Open(string screen)
    {
        MenuService menus;
        switch (screen)
        {
            case "Title":
                _game.StartTitle();
                return Services.UI.Title.GetComponent<MenuFocus>()!;
            case "Victory":
            case "Defeat":
                _game.StartLevel();
                if (screen == "Victory")
                {
                    Services.Game.Victory();
                    return Services.UI.Victory.GetComponent<MenuFocus>()!;
                }

                Services.Game.Defeat();
                return Services.UI.Defeat.GetComponent<MenuFocus>()!;
            case "Levels":
                _game.WriteStoredLevel(4);
                _game.StartTitle();
                menus = MenuDriver.Menus;
                menus.Open(menus.Levels);
                return menus.Top!;
            default:
                _game.StartLevel();
                _game.PressKey(Key.Escape);
                menus = MenuDriver.Menus;
                if (screen == "Settings" || screen == "Languages")
                {
                    _game.Tap(menus.Pause.SettingsButton);
                }

                if (screen == "Languages")
                {
                    _game.Tap(menus.Settings.LanguageButton);
                }

                return menus.Top!;
        }
    }
}
