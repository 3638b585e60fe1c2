/*
 * Boots the whole game in a GameHarness and checks which scene, screen and level number it arrives
 * at, from the title or straight into a level. A test may first write a stored level, then calls
 * Start, then ticks frames until the state it waits for is reached, and only then reads the static
 * Services. The stored level goes in before Start so that the boot finds it. Later tests watch the
 * loading itself: the order of title, scene and fade, the build budget, the first drawn frame, and
 * the save made by a victory.
 */
using Peckish.Framework;

namespace Peckish.Tests.Framework;

public sealed class BootTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case boots its own game
    /// and Dispose ends it before the next case of this class.
    /// </summary>
    private readonly GameHarness _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// The scene index is 4 plus the level less one, wrapped after 30 levels. Level 30 gives 4 + 29
    /// = 33, while level 31 gives 4 + (30 mod 30) = 4, the first level scene again.
    /// </summary>
    [Theory]
    [InlineData(null, 4)]
    [InlineData(1, 4)]
    [InlineData(2, 5)]
    [InlineData(3, 6)]
    [InlineData(6, 9)]
    [InlineData(8, 11)]
    [InlineData(9, 12)]
    [InlineData(14, 17)]
    [InlineData(15, 18)]
    [InlineData(20, 23)]
    [InlineData(21, 24)]
    [InlineData(25, 28)]
    [InlineData(26, 29)]
    [InlineData(30, 33)]
    [InlineData(31, 4)]
    public void Without_The_Title_The_Stored_Level_Opens_Its_Cyclic_Level_Scene(int? storedLevel, int expectedBuildIndex)
    {
        // Null writes nothing at all, so that case covers a boot without a stored level, which
        // must count as level 1.
        if (storedLevel is int level)
        {
            _game.WriteStoredLevel(level);
        }

        _game.Start(startFromTitle: false);
        _game.TickUntilSettled();

        Assert.Equal(expectedBuildIndex, Services.Scene.BuildIndex);
        Assert.Null(_game.Engine.Scenes.GetSceneByBuildIndex(EngineConstants.TITLE_LEVEL_INDEX));
        Assert.False(Services.UI.Title.SceneObject.ActiveSelf);
        Assert.True(Services.UI.Game.SceneObject.ActiveSelf);
        // Only the scene wraps, not the number: with 31 stored the game opens scene 4 but still
        // reports level 31.
        Assert.Equal(storedLevel ?? 1, Services.Game.Level);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-7)]
    public void Stored_Level_Below_One_From_A_Hand_Edited_File_Starts_At_The_First_Level_Scene(int storedLevel)
    {
        // Zero and negative numbers would give an index below the first level scene if they went
        // through the plain sum: 0 would give 3.
        _game.WriteStoredLevel(storedLevel);
        _game.Start(startFromTitle: false);
        _game.TickUntilSettled();

        Assert.Equal(EngineConstants.START_LEVEL_INDEX, Services.Scene.BuildIndex);
        Assert.Equal(4, _game.Engine.Scenes.LoadedSceneCount);
    }

    [Fact]
    public void Fresh_Install_Starts_Level_One_At_The_First_Level_Scene()
    {
        _game.Start(startFromTitle: false);
        _game.TickUntilSettled();

        Assert.Equal(EngineConstants.START_LEVEL_INDEX, Services.Scene.BuildIndex);
        Assert.Equal(1, Services.Game.Level);
    }

    [Fact]
    public void Title_Screen_Is_Shown_Only_After_The_Title_Scene_Loaded_And_The_Fade_Ended()
    {
        _game.Start();
        var shownWhileLoadingOrFading = false;
        // The condition runs as the frames go by and ends the wait at the first one with the title
        // showing. The flag therefore records whether, at that moment, the scene was still another
        // one or the fader was still up.
        _game.TickUntil(() =>
        {
            bool shown = Services.UI.Title.SceneObject.ActiveSelf;
            shownWhileLoadingOrFading |= shown && (Services.Scene.BuildIndex != EngineConstants.TITLE_LEVEL_INDEX || _game.IsFaderUp());
            return shown;
        });

        Assert.False(shownWhileLoadingOrFading, string.Join("\n", _game.Log.Lines));
        Assert.Equal(EngineConstants.TITLE_LEVEL_INDEX, Services.Scene.BuildIndex);
        // Showing the title must not have loaded the first level beside it.
        Assert.Null(_game.Engine.Scenes.GetSceneByBuildIndex(EngineConstants.START_LEVEL_INDEX));
    }

    [Fact]
    public void The_Title_Is_Made_In_One_Go_While_The_Window_Is_Still_Black_But_A_Later_Load_Keeps_Its_Budget()
    {
        // One unit of work a frame spreads a scene over hundreds of frames, one frame per object and component.
        _game.Start(beforeFirstFrame: engine => engine.Scenes.BuildWorkPerFrame = 1);
        // TickUntil returns the number of frames it ran, which is what the two loads are compared
        // by.
        int toTitle = _game.TickUntil(() => Services.Scene.BuildIndex == EngineConstants.TITLE_LEVEL_INDEX);

        // The same scene again, once the game is on screen: now it goes by the budget.
        var again = ((Perch.Core.Component)Services.Game).StartRoutine(Services.Scene.LoadScene(EngineConstants.TITLE_LEVEL_INDEX, false));
        // The limit is raised because a budget of one unit a frame makes this load run for
        // hundreds of frames.
        int toTitleAgain = _game.TickUntil(() => again.IsDone, maxFrames: 5000);

        // The quick first build must leave the engine's setting as the test set it, or later loads
        // would not be spread out.
        Assert.Equal(1, _game.Engine.Scenes.BuildWorkPerFrame);
        // The factor of three leaves room for the frames both loads spend on other work: if the
        // first took 10 frames, the later one must take at least 31.
        Assert.True(toTitle * 3 < toTitleAgain, "the first title took " + toTitle + " frames, the later one " + toTitleAgain);
    }

    [Fact]
    public void The_First_Frame_Draws_The_Title_Fading_In_From_A_Whole_Cover_And_Marks_Itself()
    {
        _game.Start();
        // Before any frame has run the mark is -1, so a reader can tell "nothing shown yet" from a
        // frame number.
        Assert.Equal(-1, Services.Scene.FirstShownFrame);
        _game.Tick();

        // Nothing is faded in from nothing: the cover was whole and has lifted by one frame's step of its fade.
        var cover = ((Peckish.UI.TransitionController)Services.UI.Transition).transitionImage;
        Assert.Equal(1, Services.Scene.FirstShownFrame);
        Assert.Equal(EngineConstants.TITLE_LEVEL_INDEX, Services.Scene.BuildIndex);
        Assert.Same(_game.Engine.Scenes.GetSceneByBuildIndex(EngineConstants.TITLE_LEVEL_INDEX), _game.Engine.Scenes.ActiveScene);
        Assert.True(cover.Enabled);
        // The alpha starts at 1 and loses the share of the fade that one unscaled frame covers: a
        // frame lasting a tenth of the fade would leave 0.9.
        Assert.Equal(1f - (float)(_game.Engine.Time.UnscaledDeltaTime / SceneService.FADE_SECONDS), cover.Color.A, 0.001f);

        // A later change fades the cover in again, and the mark stays on the run's first scene.
        var again = ((Perch.Core.Component)Services.Game).StartRoutine(Services.Scene.LoadScene(EngineConstants.TITLE_LEVEL_INDEX, false));
        _game.Tick();
        // A value strictly between clear and full shows the cover on its way; a jump to a whole
        // cover would give 1 and fail.
        Assert.InRange(cover.Color.A, 0.01f, 0.99f);
        _game.TickUntil(() => again.IsDone, maxFrames: 200);
        Assert.Equal(1, Services.Scene.FirstShownFrame);
    }

    [Fact]
    public void A_Run_Started_In_A_Level_Marks_Its_First_Frame()
    {
        // Here the level scene is the one the run starts in, so neither the title nor a stored
        // level decides the scene.
        _game.Start(startScene: EngineConstants.START_LEVEL_INDEX);
        _game.Tick();

        Assert.Equal(1, Services.Scene.FirstShownFrame);
        Assert.Equal(EngineConstants.START_LEVEL_INDEX, Services.Scene.BuildIndex);
    }

    [Fact]
    public void One_Tap_On_The_Title_Starts_The_Stored_Level_And_Hides_The_Title()
    {
        _game.WriteStoredLevel(2);
        _game.Start();
        // The button belongs to the title screen, so the tap has to wait until that screen is
        // active.
        _game.TickUntil(() => Services.UI.Title.SceneObject.ActiveSelf);

        _game.Tap(Services.UI.Title.tapToStartButton);
        // Stored level 2 opens scene 5. The wait also covers the fade, so the checks see the
        // finished change and not its middle.
        _game.TickUntil(() => Services.Scene.BuildIndex == 5 && !_game.IsFaderUp());

        Assert.False(Services.UI.Title.SceneObject.ActiveSelf);
        Assert.True(Services.UI.Game.SceneObject.ActiveSelf);
        Assert.Null(_game.Engine.Scenes.GetSceneByBuildIndex(EngineConstants.TITLE_LEVEL_INDEX));
        Assert.Equal(2, Services.Game.Level);
    }

    [Fact]
    public void Each_Victory_Adds_One_To_The_Stored_Level_And_Saves_At_Once()
    {
        _game.WriteStoredLevel(7);
        _game.Start(startFromTitle: false);
        _game.TickUntilSettled();

        Services.Game.Victory();
        // The save may still be on its way when Victory returns, so the file is read only after
        // waiting for it.
        Services.Storage.WaitForSaves();

        Dictionary<string, object?> saved = Perch.Persistence.KeyValueFile.Load(Path.Combine(_game.DataDir, "storage.dat"));
        // The file itself is read first, then the value in the running storage; both must be 8,
        // one more than the 7 written before the start.
        Assert.Equal(8, saved["Level"]);
        Assert.Equal(8, Services.Storage.Get("Level", 1));
    }
}
