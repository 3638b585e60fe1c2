/*
 * Checks that menus can be worked by keys, D-pad and touch, from the bare grid arithmetic up to
 * whole screens in a running game. Screen pairs a name with the steps that bring a menu up and
 * return its MenuFocus. The table-driven test walks every such screen, and the others open one and
 * follow a longer path through it. The tests on the settings panel also compare what it shows with
 * the live settings and with storage, since the two can change at different moments. Each test
 * gets its own GameHarness, and every press, tap or touch acts on that game.
 */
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

    /// <summary>
    /// Cells are numbered row by row. With 3 columns and 7 items the last row holds only index 6,
    /// and a step down into its missing cells lands on that last item: RRDD goes 0, 1, 2, 5, 6, and
    /// RDDU goes 0, 1, 4, 6, 3. Steps past an edge stay put, and an empty grid keeps index -1.
    /// </summary>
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
        // The case data counts the starting item from 1, while the grid counts from 0.
        grid.Reset(count, start - 1);
        foreach (char m in moves)
        {
            grid.Move(m == 'L' ? -1 : m == 'R' ? 1 : 0, m == 'U' ? -1 : m == 'D' ? 1 : 0);
        }

        Assert.Equal(expected, grid.Index);
    }

    /// <summary>
    /// Each row is a screen, the moves made on it and the name of the item that must then hold the
    /// focus. Empty moves check where the focus starts. Title DDD runs Prompt, LevelsButton,
    /// SettingsButton and then has nowhere further to go. Language and level items are named by
    /// number from 1 in three columns, so RD goes 1, 2, 5.
    /// </summary>
    public static TheoryData<Screen, string, string> FocusMoves => new()
    {
        { Screen.Title, "", "Prompt" },
        { Screen.Title, "D", "LevelsButton" },
        { Screen.Title, "DDD", "SettingsButton" },
        { Screen.Title, "DUU", "Prompt" },
        { Screen.Pause, "", "Resume" },
        { Screen.Pause, "DDDDD", "Quit" },
        { Screen.Pause, "DDU", "Restart" },
        { Screen.Settings, "", "MusicSlider" },
        { Screen.Settings, "DD", "VibrationButton" },
        { Screen.Settings, "DDDDDDD", "Back" },
        { Screen.Languages, "", "1" },
        { Screen.Languages, "RD", "5" },
        { Screen.Languages, "DDDDD", "13" },
        { Screen.Levels, "", "4" },
        { Screen.Levels, "U", "1" },
        { Screen.Levels, "RR", "6" },
        { Screen.Victory, "", "Next" },
        { Screen.Victory, "D", "Restart" },
        { Screen.Defeat, "", "Restart" },
        { Screen.Defeat, "D", "Next" },
    };

    [Theory]
    [MemberData(nameof(FocusMoves))]
    public void Arrows_And_D_Pad_Move_The_Focus_On_Every_Screen(Screen screen, string moves, string expected)
    {
        MenuFocus focus = screen.Open(_game);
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

        // The null-conditional makes a lost focus fail as a mismatch with the expected name rather
        // than as a null reference.
        Assert.Equal(expected, focus.Focused?.Name);
        _game.Tick();

        // The ring shows once keys are in use (the pause key counts; the taps that opened the other panels do not) and goes with the next touch.
        Assert.Equal(moves.Length > 0 || screen == Screen.Pause, focus.IsRingShown);
        // A touch in the very corner is enough to hide the ring; it does not have to hit a menu
        // item.
        _game.Input.HoldTouch(0, new System.Numerics.Vector2(1f, 1f));
        _game.Tick(2);
        Assert.False(focus.IsRingShown);
    }

    [Fact]
    public void Title_Enter_Starts_And_The_Buttons_Open_Their_Menus_Which_Escape_And_B_Close()
    {
        _game.StartTitle();
        MenuService menus = MenuDriver.Menus;

        // Focus starts on the prompt, so one Down reaches the levels button.
        _game.PressKey(Key.Down);
        _game.PressKey(Key.Enter);
        Assert.True(menus.Levels.SceneObject.ActiveSelf);
        _game.PressKey(Key.Escape);
        Assert.False(menus.Levels.SceneObject.ActiveSelf);

        // Closing the levels panel left the title focus on its levels button, so a single Down now
        // reaches settings. Starting again from the prompt would open levels instead.
        _game.PressKey(Key.Down);
        _game.PressPad(GamepadButton.South);
        Assert.True(menus.Settings.SceneObject.ActiveSelf);
        _game.PressPad(GamepadButton.East);
        Assert.False(menus.Settings.SceneObject.ActiveSelf);
        Assert.True(Services.UI.Title.SceneObject.ActiveSelf);

        // Two Ups go back from settings past levels to the prompt, where Space starts the game
        // just as Enter would press a button.
        _game.PressKey(Key.Up);
        _game.PressKey(Key.Up);
        _game.PressKey(Key.Space);
        _game.TickUntil(() => Services.Scene.BuildIndex == EngineConstants.START_LEVEL_INDEX);
    }

    [Fact]
    public void Settings_By_Keys_Step_The_Sliders_Switch_Vibration_And_Pick_A_Language()
    {
        var localisation = new FakeLocalisationService();
        MenuFocus focus = Screen.Settings.Open(_game);
        // The fake replaces the service only after the panel is open; the language picked further
        // down is then recorded in its Set list.
        ServiceSlots.Localisation = localisation;
        SettingsUI settings = MenuDriver.Menus.Settings;
        AudioMixer mixer = _game.Engine.GetSystem<AudioSystem>().Mixer;

        // On a slider, Left and Right change the value instead of moving the focus, which is why
        // the focus is still on MusicSlider after both presses.
        _game.PressKey(Key.Left);
        _game.PressKey(Key.Left);
        Assert.Equal(0.8f, settings.musicSlider.Value, 3);
        Assert.Equal("MusicSlider", focus.Focused!.Name);
        // The mixer keeps decibels, so the slider value is converted before the two are compared.
        Assert.True(mixer.GetFloat(AudioServiceParams.MUSIC_VOLUME_PARAM, out float musicDb));
        Assert.Equal(GameSettings.VolumeToDecibels(0.8f), musicDb, 0.001f);

        // Two Downs from the music slider reach the vibration button, the same path as the
        // Settings DD row in FocusMoves.
        _game.PressKey(Key.Down);
        _game.PressKey(Key.Down);
        _game.PressKey(Key.Enter);
        Assert.False(SettingsService.Instance!.Settings.Vibration);
        Assert.Equal("Off", settings.Transform.Find("Panel/VibrationButton/VibrationValue")!.SceneObject.GetComponent<Text>()!.Value);

        _game.PressKey(Key.Down);
        _game.PressKey(Key.Down);
        _game.PressKey(Key.Down);
        _game.PressKey(Key.Enter);
        Assert.True(MenuDriver.Menus.Languages.SceneObject.ActiveSelf);
        // The list opens on item 1, so two Rights reach item 3 of the first row, Japanese.
        _game.PressKey(Key.Right);
        _game.PressKey(Key.Right);
        _game.PressKey(Key.Enter);

        Assert.Equal([LanguageType.Japanese], localisation.Set);
        Assert.False(MenuDriver.Menus.Languages.SceneObject.ActiveSelf);
        // Picking a language closes the list by itself and makes the settings focus the top one
        // again, the same instance as before.
        Assert.Same(focus, MenuDriver.Menus.Top);
        Assert.Equal("日本語", settings.Transform.Find("Panel/LanguageButton/LanguageValue")!.SceneObject.GetComponent<Text>()!.Value);
        Assert.Equal("Japanese", Services.Storage.Get<string?>(StorageKeys.LANGUAGE, null));
    }

    [Fact]
    public void Settings_Fullscreen_Switch_Follows_The_Window_And_The_Language_List_Names_Each_Language_In_Itself()
    {
        Screen.Languages.Open(_game);
        Perch.Core.Transform list = MenuDriver.Menus.Languages.Transform.Find("Panel/List")!;
        // Child 0 of the list is left out, so the 13 labels come from children 1 to 13. Their
        // order matters, because the keyboard tests find languages by position.
        string[] labels = Enumerable.Range(1, list.ChildCount - 1)
            .Select(i => list.GetChild(i).Find("Label")!.SceneObject.GetComponent<Text>()!.Value).ToArray();
        Assert.Equal(["English", "Français", "日本語", "한국어", "简体中文", "繁體中文", "Deutsch", "Português", "Español", "Türkçe", "Русский", "Italiano", "Українська"], labels);
        // Closes only the language list; the settings panel under it must be showing for the tap
        // on its fullscreen button.
        _game.PressKey(Key.Escape);

        SettingsUI settings = MenuDriver.Menus.Settings;
        _game.Tap(settings.fullscreenButton);
        Assert.True(_game.Device.IsFullscreen);
        Assert.Equal("On", settings.Transform.Find("Panel/FullscreenButton/FullscreenValue")!.SceneObject.GetComponent<Text>()!.Value);
        // Reading the value as a nullable object keeps a missing entry (null) apart from a stored
        // false.
        Assert.Equal(true, Services.Storage.Get<object?>(StorageKeys.FULLSCREEN, null));
    }

    [Fact]
    public void Settings_Smooth_Edges_Steps_Through_Auto_On_Off_And_Notes_Only_A_Change_Waiting_For_The_Next_Start()
    {
        // A first start on a software renderer: the window opened multisampled, and automatic will not be next time.
        _game.Device.IsMultisampled = true;
        _game.Device.GraphicsRenderer = new Perch.Rendering.GraphicsRenderer("llvmpipe (LLVM 15.0.6, 256 bits)");
        Screen.Settings.Open(_game);
        SettingsUI settings = MenuDriver.Menus.Settings;
        Text value = settings.Transform.Find("Panel/SmoothEdgesButton/SmoothEdgesValue")!.SceneObject.GetComponent<Text>()!;
        Perch.Core.SceneObject note = settings.Transform.Find("Panel/settings.nextStart")!.SceneObject;
        // Folds the label, the note and the stored value into one string, so a single comparison
        // covers all three at each step. A missing entry reads as nothing, which sets Auto apart
        // from a stored False.
        string State() => value.Value + (note.ActiveInHierarchy ? " + note" : string.Empty) + ", stored "
            + (Services.Storage.Get<object?>(StorageKeys.SMOOTH_EDGES, null)?.ToString() ?? "nothing");

        // The starting state plus three presses gives four entries, and the last must equal the
        // first: going back to Auto removes the stored value instead of writing one. On agrees
        // with the multisampled window and shows no note, while Off differs from it and does.
        var seen = new List<string> { State() };
        for (int press = 0; press < 3; press++)
        {
            _game.Tap(settings.smoothEdgesButton);
            seen.Add(State());
        }

        Assert.Equal(["Auto, stored nothing", "On, stored True", "Off + note, stored False", "Auto, stored nothing"], seen);
        Assert.True(RendererMemory.WasSoftware(_game.Engine.GetSystem<GameEnvironment>().DataFolder));
    }

    [Fact]
    public void Settings_A_Slider_Follows_The_Pointer_And_Closing_The_Panel_Saves_The_Volume()
    {
        Screen.Settings.Open(_game);
        Slider effects = MenuDriver.Menus.Settings.effectsSlider;
        // The slider's rectangle on screen turns a fraction of its width into a touch point,
        // whatever the layout.
        Assert.True(effects.GetComponent<RectTransform>()!.TryGetScreenRect(out Perch.Rendering.PixelRect rect));

        // The finger lands at 0.9 and slides to 0.25 before lifting, so a slider that only heeded
        // the first contact would fail the check.
        _game.Input.HoldTouch(0, new System.Numerics.Vector2(rect.X + rect.Width * 0.9f, rect.Center.Y));
        _game.Tick();
        _game.Input.HoldTouch(0, new System.Numerics.Vector2(rect.X + rect.Width * 0.25f, rect.Center.Y));
        _game.Tick();
        _game.Input.ReleaseTouch(0);
        _game.Tick();

        // The drag changes the live setting at once, but storage still answers 1 until the back
        // button closes the panel.
        Assert.Equal(0.25f, SettingsService.Instance!.Settings.EffectsVolume, 0.01f);
        Assert.Equal(1f, Services.Storage.Get(StorageKeys.SFX_VOLUME, 1f));
        _game.Tap(MenuDriver.Menus.Settings.backButton);
        Assert.Equal(0.25f, Services.Storage.Get(StorageKeys.SFX_VOLUME, 1f), 0.01f);
    }

    [Fact]
    public void Victory_Enter_Presses_Next()
    {
        Screen.Victory.Open(_game);
        _game.PressKey(Key.Enter);
        // Level 1 is scene 4 and level 3 is scene 6, so build index 5 is level 2, the one after
        // the level just won.
        _game.TickUntil(() => Services.Scene.BuildIndex == 5);
    }

    /// <summary>A menu screen and how a test brings it up with its focus ready.</summary>
    public sealed record Screen(string Name, Func<GameHarness, MenuFocus> Open)
    {
        public static readonly Screen Title = new("Title", game =>
        {
            game.StartTitle();
            return Services.UI.Title.GetComponent<MenuFocus>()!;
        });

        public static readonly Screen Victory = new("Victory", game =>
        {
            game.StartLevel();
            Services.Game.Victory();
            return Services.UI.Victory.GetComponent<MenuFocus>()!;
        });

        public static readonly Screen Defeat = new("Defeat", game =>
        {
            game.StartLevel();
            Services.Game.Defeat();
            return Services.UI.Defeat.GetComponent<MenuFocus>()!;
        });

        public static readonly Screen Levels = new("Levels", game =>
        {
            // The stored level is written before the title starts, and the level grid then opens
            // with its focus on item 4.
            game.WriteStoredLevel(4);
            game.StartTitle();
            MenuService menus = MenuDriver.Menus;
            menus.Open(menus.Levels);
            return menus.Top!;
        });

        public static readonly Screen Pause = new("Pause", game => OpenPause(game).Top!);

        public static readonly Screen Settings = new("Settings", game =>
        {
            // OpenPause presses Escape, which turns the focus ring on, and the tap on the settings
            // button turns it off again. That is why a Settings row without moves expects no ring
            // while a Pause row does.
            MenuService menus = OpenPause(game);
            game.Tap(menus.Pause.settingsButton);
            return menus.Top!;
        });

        public static readonly Screen Languages = new("Languages", game =>
        {
            MenuService menus = OpenPause(game);
            game.Tap(menus.Pause.settingsButton);
            game.Tap(menus.Settings.languageButton);
            return menus.Top!;
        });

        /// <summary>
        /// Replaces the text a record would generate, which would also print the delegate, so a
        /// test case is listed by the screen's name.
        /// </summary>
        public override string ToString() => Name;

        /// <summary>
        /// Starts a level and pauses it with the key. The caller gets the menu service rather than
        /// the focus, because the settings and languages screens tap further from here.
        /// </summary>
        private static MenuService OpenPause(GameHarness game)
        {
            game.StartLevel();
            game.PressKey(Key.Escape);
            return MenuDriver.Menus;
        }
    }
}
