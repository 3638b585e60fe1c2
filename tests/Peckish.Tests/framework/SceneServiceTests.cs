/*
 * Runs scene changes through a live game and checks the order, timing and outcome of each load. A
 * test starts GameHarness, starts Services.Scene.LoadScene as a routine on the Game component, and
 * ticks frames by hand until that routine is done. Handlers on the static ServicesEvents write
 * into _trace, whose order the assertions compare. Most tests subscribe only after the first level
 * has settled, so startup events stay out of the trace; the startup tests subscribe through
 * beforeFirstFrame instead.
 */
using Peckish.Framework;
using Peckish.UI;
using Perch.Core;
using Perch.Scenes;

namespace Peckish.Tests.Framework;

public sealed class SceneServiceTests : IDisposable
{
    /// <summary>
    /// A quarter second is 12.5 of these frames, so a fade overshoots to 13 frames, or 0.26 s.
    /// </summary>
    private const double FRAME = 0.02;
    private readonly GameHarness _game = new(frameSeconds: FRAME);
    private readonly List<string> _trace = [];

    public void Dispose() => _game.Dispose();

    [Fact]
    public void Level_Change_Runs_De_Init_Unload_Load_Active_Scene_Loaded_Init_In_This_Order()
    {
        StartInFirstLevel();
        // Held from before the load, because Services.Level points to the new level afterwards.
        // IsDestroyed on this reference tells whether the old scene is already gone when a handler
        // runs.
        var oldLevel = (Component)Services.Level;
        Scenes.SceneLoaded += scene => _trace.Add((oldLevel.IsDestroyed ? "unloaded, " : "still there, ") + "loaded " + scene.Name);
        ServicesEvents.OnDeInit += () => _trace.Add("DeInit, old " + (oldLevel.IsDestroyed ? "gone" : "there") + ", covered " + IsCovered());
        ServicesEvents.OnSceneLoaded += () => _trace.Add("SceneLoaded, active " + Scenes.ActiveScene.Name + ", index " + Services.Scene.BuildIndex);
        ServicesEvents.OnInit += () => _trace.Add("Init, covered " + IsCovered());

        RunLoad(5, init: true);

        Assert.Equal(
            ["DeInit, old there, covered True", "unloaded, loaded level02", "SceneLoaded, active level02, index 5", "Init, covered True"],
            _trace);
        Assert.False(_game.IsFaderUp());
    }

    [Fact]
    public void Level_Change_Covers_For_A_Quarter_Second_Before_De_Init_And_Uncovers_For_A_Quarter_Second_After_Init()
    {
        StartInFirstLevel();
        double deInitAt = -1, initAt = -1;
        ServicesEvents.OnDeInit += () => deInitAt = _game.Engine.Time.UnscaledTimeAsDouble;
        ServicesEvents.OnInit += () => initAt = _game.Engine.Time.UnscaledTimeAsDouble;
        // Scaled time now stands still, so the load can finish only if its fades run on unscaled
        // time.
        _game.Engine.Time.TimeScale = 0f;

        double startedAt = _game.Engine.Time.UnscaledTimeAsDouble;
        Routine load = StartLoad(5, init: true);
        _game.TickUntil(() => load.IsDone);
        double endedAt = _game.Engine.Time.UnscaledTimeAsDouble;

        // Each fade takes 13 frames of 0.02 s, and each routine waiting on another resumes a frame after it ends.
        Assert.InRange(deInitAt - startedAt, 0.25, 0.25 + (4 * FRAME) + 1e-6);
        // The range is 0.25 to 0.33 s: 0.26 s for the 13 frames of the fade, the rest for routines
        // handing over to each other. The 1e-6 absorbs rounding in the summed frame times.
        Assert.InRange(endedAt - initAt, 0.25, 0.25 + (4 * FRAME) + 1e-6);
    }

    [Fact]
    public void Index_Past_The_End_Unloads_The_Current_Scene_Leaves_No_Current_Scene_And_Uncovers()
    {
        StartInFirstLevel();
        ServicesEvents.OnSceneLoaded += () => _trace.Add("SceneLoaded");
        ServicesEvents.OnInit += () => _trace.Add("Init");

        // Build indices start at 0, so the scene count is the first index with no scene behind it.
        RunLoad(Scenes.SceneCountInBuild, init: true);

        Assert.Equal(-1, Services.Scene.BuildIndex);
        Assert.Empty(_trace);
        Assert.False(_game.IsFaderUp());
        Assert.Equal(0f, ((TransitionController)Services.UI.Transition).transitionImage.Color.A);
        Assert.Null(Scenes.GetSceneByBuildIndex(EngineConstants.START_LEVEL_INDEX));
    }

    [Fact]
    public void Loading_The_Current_Index_Reloads_The_Scene_Fresh()
    {
        StartInFirstLevel();
        var before = (Component)Services.Level;

        RunLoad(EngineConstants.START_LEVEL_INDEX, init: true);

        var after = (Component)Services.Level;
        // A different reference shows that the level was built again, and the count of one below
        // shows that the old copy was not left loaded beside it.
        Assert.NotSame(before, after);
        Assert.True(before.IsDestroyed);
        Assert.False(after.IsDestroyed);
        Assert.Equal(EngineConstants.START_LEVEL_INDEX, Services.Scene.BuildIndex);
        Assert.Equal(1, CountLoaded(EngineConstants.START_LEVEL_INDEX));
    }

    [Fact]
    public void Load_Without_Init_Raises_De_Init_And_Scene_Loaded_But_Never_Init()
    {
        StartInFirstLevel();
        ServicesEvents.OnDeInit += () => _trace.Add("DeInit");
        ServicesEvents.OnSceneLoaded += () => _trace.Add("SceneLoaded");
        ServicesEvents.OnInit += () => _trace.Add("Init");

        RunLoad(EngineConstants.TITLE_LEVEL_INDEX, init: false);

        Assert.Equal(["DeInit", "SceneLoaded"], _trace);
        Assert.Equal(EngineConstants.TITLE_LEVEL_INDEX, Services.Scene.BuildIndex);
    }

    [Fact]
    public void Run_Started_In_A_Level_Scene_Adopts_It_And_Raises_Scene_Loaded_Once()
    {
        // The first scene is adopted during startup, so the handler has to be in place before the
        // first frame to hear the event.
        _game.Start(startScene: 5, beforeFirstFrame: _ => ServicesEvents.OnSceneLoaded += () => _trace.Add("SceneLoaded"));
        _game.Tick();

        Assert.Null(Services.Boot);
        Assert.Equal(5, Services.Scene.BuildIndex);
        Assert.Equal(["SceneLoaded"], _trace);
        // Thirty more frames would show a second, late raise.
        _game.Tick(30);
        Assert.Equal(["SceneLoaded"], _trace);
    }

    [Fact]
    public void First_Load_Of_A_Run_Raises_De_Init_Without_Unloading_Anything()
    {
        // The handler records the index at the moment of the raise: -1 means that no scene was
        // current yet, so there was nothing to unload.
        _game.Start(startFromTitle: false, beforeFirstFrame: _ => ServicesEvents.OnDeInit += () => _trace.Add("DeInit, index " + Services.Scene.BuildIndex));

        _game.TickUntilSettled();

        Assert.Equal(["DeInit, index -1"], _trace);
        Assert.NotNull(Scenes.GetSceneByBuildIndex(EngineConstants.BOOTSTRAP_LEVEL_INDEX));
    }

    private SceneManager Scenes => _game.Engine.Scenes;

    /// <summary>
    /// Brings the game to a settled first level. The assertion guards the precondition, so a wrong
    /// start fails here and not in the middle of a test.
    /// </summary>
    private void StartInFirstLevel()
    {
        _game.Start(startFromTitle: false);
        _game.TickUntilSettled();
        Assert.Equal(EngineConstants.START_LEVEL_INDEX, Services.Scene.BuildIndex);
    }

    /// <summary>
    /// The Game component hosts the routine because the load destroys the old level's objects
    /// halfway, and the routine has to keep running past that point.
    /// </summary>
    private Routine StartLoad(int buildIndex, bool init) =>
        ((Component)Services.Game).StartRoutine(Services.Scene.LoadScene(buildIndex, init));

    private void RunLoad(int buildIndex, bool init)
    {
        Routine load = StartLoad(buildIndex, init);
        _game.TickUntil(() => load.IsDone);
    }

    /// <summary>
    /// Asks for an alpha of exactly 1, so a fade still under way counts as not covered.
    /// </summary>
    private bool IsCovered() =>
        _game.IsFaderUp() && ((TransitionController)Services.UI.Transition).transitionImage.Color.A == 1f;

    /// <summary>
    /// Counts copies instead of looking one up by index, since a lookup would not reveal the same
    /// scene loaded twice.
    /// </summary>
    private int CountLoaded(int buildIndex)
    {
        int count = 0;
        for (int i = 0; i < Scenes.LoadedSceneCount; i++)
        {
            count += Scenes.GetLoadedScene(i).BuildIndex == buildIndex ? 1 : 0;
        }

        return count;
    }
}
