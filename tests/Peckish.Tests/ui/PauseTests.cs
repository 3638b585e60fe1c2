/*
 * Checks pausing: what it freezes, how it is opened and left, when it is refused, and where its
 * buttons lead. The tests drive a whole game with scripted keys, pad, taps and window focus, tick
 * it frame by frame, and read the result from MenuService, Services and the engine's time scale. A
 * paused level has time scale 0 and game input off, and leaving the pause must bring back both.
 * Key presses through MenuDriver take two ticks, one down and one up, which matters where frames
 * are counted.
 */
using System.Numerics;
using Peckish.Autoplay;
using Peckish.Framework;
using Peckish.Gameplay;
using Peckish.UI;
using Perch.Audio;
using Perch.Core;
using Perch.Input;

namespace Peckish.Tests.UI;

public sealed class PauseTests : IDisposable
{
    private readonly GameHarness _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void Pause_Freezes_The_Level_And_Resume_Continues_Exactly_As_Without_It()
    {
        Vector3[] unpaused;
        // The reference run is finished and disposed before _game starts, since the tests reach
        // the running game through statics such as Services. It holds Right for 90 + 60 ticks
        // without a pause.
        using (var reference = new GameHarness())
        {
            reference.StartLevel(5);
            reference.Input.SetKey(Key.Right, true);
            reference.Tick(90);
            reference.Tick(60);
            unpaused = Positions(reference.Engine);
        }

        _game.StartLevel(5);
        _game.Input.SetKey(Key.Right, true);
        // 89 ticks plus the one that presses Escape make 90, the reference's first stretch. The
        // paused ticks must add nothing, so the 60 after the resume complete the same 150. Escape
        // is set by hand because PressKey would add a tick for the release and upset this count.
        _game.Tick(89);
        _game.Input.SetKey(Key.Escape, true);
        _game.Tick();
        _game.Input.SetKey(Key.Escape, false);
        Assert.True(MenuDriver.Menus.IsPaused);
        Vector3[] atPause = Positions(_game.Engine);
        float gameTime = _game.Engine.Time.Time;
        int routines = _game.Engine.RunningRoutineCount;

        // These 119 ticks and the one that presses Escape again make 120 ticks between pausing and
        // resuming.
        _game.Tick(119);

        // Nothing moved and game time stood still, while the panel's own pop-in ran to its end in real time.
        Assert.Equal(atPause, Positions(_game.Engine));
        Assert.Equal(gameTime, _game.Engine.Time.Time);
        Assert.Equal(Vector3.One, MenuDriver.Menus.Pause.Panel!.Transform.LocalScale);
        Assert.True(routines >= 1);

        _game.Input.SetKey(Key.Escape, true);
        _game.Tick();
        _game.Input.SetKey(Key.Escape, false);
        Assert.False(MenuDriver.Menus.IsPaused);
        _game.Tick(60);

        Assert.Equal(unpaused, Positions(_game.Engine));
        // Guards the comparison above: if the controllers never moved, the positions would match
        // without proving anything.
        Assert.NotEqual(atPause[0], unpaused[0]);
    }

    [Fact]
    public void While_Paused_Game_Time_Waits_Stand_And_Real_Time_Waits_Run()
    {
        _game.StartLevel();
        _game.PressKey(Key.Escape);
        var finished = new List<string>();
        MenuService menus = MenuDriver.Menus;
        // Both waits begin during the pause and have the same length, so the order in the list
        // depends on the clock they follow. The real one ends within the 60 paused ticks, the game
        // one after the resume.
        menus.StartRoutine(Wait(new WaitSeconds(0.2f), "game", finished));
        menus.StartRoutine(Wait(new WaitRealSeconds(0.2f), "real", finished));

        _game.Tick(60);
        Assert.Equal(["real"], finished);

        _game.PressKey(Key.Escape);
        _game.Tick(15);
        Assert.Equal(["real", "game"], finished);
    }

    /// <summary>One way a player pauses a running level.</summary>
    public sealed record PauseWay(string Name, Action<GameHarness> Pause)
    {
        /// <summary>
        /// Makes a theory case show as "Escape" or "FocusLost" instead of the record's generated
        /// text with its delegate.
        /// </summary>
        public override string ToString() => Name;
    }

    public static TheoryData<PauseWay> PauseWays => new()
    {
        new PauseWay("Escape", game => game.PressKey(Key.Escape)),
        new PauseWay("P", game => game.PressKey(Key.P)),
        new PauseWay("Start", game => game.PressPad(GamepadButton.Start)),
        new PauseWay("PauseButton", game => game.Tap(game.Engine.FindObject("Pause")!.GetComponent<Perch.UI.Button>()!)),
        new PauseWay(
            "FocusLost",
            game =>
            {
                // Focus is given back before the assertions run, so the pause must outlast the
                // return of focus and wait for the player to resume.
                game.Device.IsFocused = false;
                game.Tick(2);
                game.Device.IsFocused = true;
                game.Tick();
            }),
    };

    [Theory]
    [MemberData(nameof(PauseWays))]
    public void Every_Way_To_Pause_Opens_The_Panel_Over_A_Frozen_Silenced_Level_And_Escape_Resumes(PauseWay way)
    {
        _game.StartLevel();
        AudioMixer mixer = _game.Engine.GetSystem<AudioSystem>().Mixer;

        // The same end state is expected whichever way was used, so a new way to pause needs just
        // another entry in PauseWays.
        way.Pause(_game);

        MenuService menus = MenuDriver.Menus;
        Assert.True(menus.IsPaused);
        Assert.True(menus.Pause.SceneObject.ActiveSelf);
        Assert.Equal(0f, _game.Engine.Time.TimeScale);
        Assert.False(Services.Input.Enabled);
        Assert.Equal("Paused", mixer.ActiveSnapshot?.Name);
        Assert.Equal("Resume", MenuDriver.FocusedName);

        _game.PressKey(Key.Escape);

        Assert.False(menus.IsPaused);
        Assert.False(menus.Pause.SceneObject.ActiveSelf);
        Assert.Equal(1f, _game.Engine.Time.TimeScale);
        Assert.True(Services.Input.Enabled);
        Assert.Equal("Default", mixer.ActiveSnapshot?.Name);
    }

    [Fact]
    public void No_Pause_On_The_Title_On_The_Victory_Screen_Or_While_The_Fader_Is_Up()
    {
        _game.StartTitle();
        _game.PressKey(Key.Escape);
        Assert.False(MenuDriver.Menus.IsPaused);

        // The tap starts the level: the pause key during its fade does nothing.
        _game.Tap(Services.UI.Title.tapToStartButton);
        // Waits for the fader so that the key falls inside the fade and not on the title, which
        // was covered above.
        _game.TickUntil(_game.IsFaderUp);
        _game.PressKey(Key.P);
        Assert.False(MenuDriver.Menus.IsPaused);

        _game.TickUntilSettled();
        Services.Game.Victory();
        _game.PressKey(Key.Escape);
        Assert.False(MenuDriver.Menus.IsPaused);
        Assert.Equal(1f, _game.Engine.Time.TimeScale);
    }

    [Fact]
    public void Focus_Loss_Does_Not_Pause_While_The_Bot_Plays()
    {
        _game.StartLevel();
        _game.Engine.GetSystem<AutoplayBot>().Begin(_game.Input);
        // The same two unfocused ticks pause the game in the FocusLost case; here the running bot
        // is the difference.
        _game.Device.IsFocused = false;
        _game.Tick(2);
        Assert.False(MenuDriver.Menus.IsPaused);
        Assert.Equal(1f, _game.Engine.Time.TimeScale);
    }

    [Fact]
    public void Restart_From_Pause_Reloads_The_Level_Unfrozen_And_With_Input_Back()
    {
        _game.StartLevel(6);
        _game.PressKey(Key.Escape);

        _game.Tap(MenuDriver.Menus.Pause.restartButton);
        // The build index is 6 before and after, so it cannot show that a reload took place.
        // Seeing the fader come up does, and after that the wait for input marks the level as
        // playable again.
        _game.TickUntil(_game.IsFaderUp);
        _game.TickUntil(() => Services.Input.Enabled, 60);

        Assert.Equal(6, Services.Scene.BuildIndex);
        Assert.False(MenuDriver.Menus.IsPaused);
        Assert.Equal(1f, _game.Engine.Time.TimeScale);
        Assert.True(Services.UI.Game.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Quit_To_Title_From_Pause_Shows_The_Title_And_A_Tap_Starts_The_Stored_Level_Again()
    {
        _game.WriteStoredLevel(2);
        _game.StartTitle();
        _game.Tap(Services.UI.Title.tapToStartButton);
        // Stored level 2 plays at index 5, as level 1 is at index 4. CanPause must be true before
        // Escape is pressed, because the key does nothing while the fader is up.
        _game.TickUntil(() => Services.Scene.BuildIndex == 5 && MenuDriver.Menus.CanPause);
        _game.PressKey(Key.Escape);

        _game.Tap(MenuDriver.Menus.Pause.quitButton);
        _game.TickUntil(() => Services.UI.Title.SceneObject.ActiveSelf && !_game.IsFaderUp());

        Assert.Equal(EngineConstants.TITLE_LEVEL_INDEX, Services.Scene.BuildIndex);
        Assert.False(Services.UI.Game.SceneObject.ActiveSelf);
        Assert.Equal(1f, _game.Engine.Time.TimeScale);
        Assert.True(Services.Input.Enabled);

        _game.Tap(Services.UI.Title.tapToStartButton);
        _game.TickUntil(() => Services.Scene.BuildIndex == 5 && !_game.IsFaderUp());
        // Quitting left the stored level alone, so the second tap starts level 2 again and not
        // level 1.
        Assert.Equal(2, Services.Game.Level);
    }

    [Fact]
    public void Levels_And_Settings_Open_Over_The_Pause_And_Back_Returns_To_It_Still_Paused()
    {
        _game.StartLevel();
        _game.PressKey(Key.Escape);
        MenuService menus = MenuDriver.Menus;

        _game.Tap(menus.Pause.settingsButton);
        Assert.Same(menus.Settings.GetComponent<MenuFocus>(), menus.Top);
        // Escape acts on the top menu: here it closes the settings and leaves the pause beneath
        // open, while a press on the pause itself would resume. The level list is left by its back
        // button instead, so both ways back are covered.
        _game.PressKey(Key.Escape);
        Assert.Same(menus.Pause.GetComponent<MenuFocus>(), menus.Top);

        _game.Tap(menus.Pause.levelsButton);
        Assert.True(menus.Levels.SceneObject.ActiveSelf);
        _game.Tap(menus.Levels.backButton);

        Assert.Same(menus.Pause.GetComponent<MenuFocus>(), menus.Top);
        Assert.False(menus.Settings.SceneObject.ActiveSelf);
        Assert.False(menus.Levels.SceneObject.ActiveSelf);
        Assert.True(menus.IsPaused);
        Assert.Equal(0f, _game.Engine.Time.TimeScale);
    }

    /// <summary>
    /// The name is added when the engine ends the given wait, so the list records which waits have
    /// ended and in what order.
    /// </summary>
    private static System.Collections.IEnumerator Wait(object wait, string name, List<string> finished)
    {
        yield return wait;
        finished.Add(name);
    }

    /// <summary>
    /// Sorted by name so that arrays from two engines can be compared item by item, whatever order
    /// FindAll gives. Controllers with equal names keep their FindAll order, as OrderBy is stable.
    /// </summary>
    private static Vector3[] Positions(Engine engine)
    {
        var controllers = new List<Controller>();
        engine.FindAll(controllers);
        return controllers.OrderBy(c => c.Name, StringComparer.Ordinal).Select(c => c.Transform.Position).ToArray();
    }
}
