/*
 * Covers the life of scenes in a running engine: synchronous and asynchronous loading, unloading,
 * the active scene, and requests that cannot be met. Scenes are added to the build list first,
 * since creating the engine fixes that list in project.json, and the returned build index is then
 * used to load them. Asynchronous operations move on when the loop ticks, so tests check the state
 * before a tick and again after it. TickUntilDone waits for parsing before it ticks, which makes
 * its frame counts repeatable.
 */
using Perch.Core;

namespace Perch.Tests.Scenes;

public sealed class SceneLoadingTests : IDisposable
{
    /// <summary>
    /// Shared by several tests. It carries a tag, a layer, a full transform, a component that
    /// traces its creation and an inactive child, so one load can show that each of these arrives.
    /// </summary>
    private const string PARK = """
        { "objects": [
            { "name": "Player", "tag": "Food", "layer": "Food", "position": [1, 2, 3], "rotation": [0, 90, 0], "scale": 2,
              "components": [ { "type": "ScnTraceRecorder", "label": "player" } ],
              "children": [ { "name": "Head", "active": false } ] },
            { "name": "Bench" }
        ] }
        """;

    private readonly SceneTestContent _content = new();

    public void Dispose() => _content.Dispose();

    [Fact]
    public void Load_Scene_Creates_Objects_Before_It_Returns()
    {
        var index = _content.AddScene("park", PARK);

        var scene = _content.Engine.Scenes.LoadScene(index);

        Assert.NotNull(scene);
        Assert.True(scene.IsLoaded);
        Assert.Equal("park", scene.Name);
        Assert.Equal(index, scene.BuildIndex);
        Assert.Equal(["Player", "Bench"], scene.Roots.Select(r => r.Name));
        var player = scene.Roots[0];
        Assert.Equal("Food", player.Tag);
        // The project's layer list has "Food" at position 8, counting from zero and including the
        // empty slots.
        Assert.Equal(8, player.Layer);
        Assert.True(VectorMath.AreEqual(new(1, 2, 3), player.Transform.LocalPosition));
        Assert.True(VectorMath.AreEqual(new(0, 90, 0), player.Transform.LocalEulerAngles), player.Transform.LocalEulerAngles.ToString());
        Assert.True(VectorMath.AreEqual(new(2, 2, 2), player.Transform.LocalScale));
        Assert.True(player.ActiveInHierarchy);
        Assert.False(player.Transform.Find("Head")!.SceneObject.ActiveSelf);
        // Only OnCreate has run by the time LoadScene returns. A "start player" entry would also
        // fail this check, as no frame has ticked yet.
        Assert.Equal(["create player"], SceneTrace.For(_content.Engine).Where(t => t != "hook"));
    }

    [Fact]
    public void Load_Scene_Async_Is_Never_Done_In_The_Frame_It_Started_And_Only_After_Creation()
    {
        // The first scene starts the second from its creation step, which runs inside frame stage 1.
        var level = _content.AddScene("park", PARK);
        // The level is added first because its build index has to be written into the boot scene's
        // JSON.
        var boot = _content.AddScene("boot", "{ \"objects\": [ { \"name\": \"Boot\", \"components\": [ { \"type\": \"ScnAsyncLoader\", \"buildIndex\": " + level + " } ] } ] }");
        var engine = _content.Engine;
        var bootLoad = engine.Scenes.LoadSceneAsync(boot);
        Assert.False(bootLoad.IsDone);

        // During this tick ScnAsyncLoader.OnCreate starts the level load and waits for its parse
        // to finish. The level is therefore parsed but must still not be done, which leaves the
        // frame rule as the reason.
        _content.TickUntilDone(bootLoad);
        var levelLoad = engine.FindFirst<ScnAsyncLoader>()!.Operation!;
        Assert.False(levelLoad.IsDone);
        Assert.Null(engine.FindObject("Player"));

        var frames = _content.TickUntilDone(levelLoad);

        // One further tick is enough, because the parse was already complete.
        Assert.Equal(1, frames);
        Assert.False(levelLoad.HasFailed);
        Assert.Equal(1f, levelLoad.Progress);
        Assert.NotNull(engine.FindObject("Player"));
        Assert.Contains("create player", SceneTrace.For(engine));
        Assert.Same(levelLoad.Scene, engine.Scenes.GetSceneByBuildIndex(level));
    }

    [Fact]
    public void Load_Scene_Async_Started_Between_Frames_Finishes_In_The_Next_Frame_In_Start_Order()
    {
        var first = _content.AddScene("first", """{ "objects": [ { "name": "A" } ] }""");
        var second = _content.AddScene("second", """{ "objects": [ { "name": "B" } ] }""");
        var scenes = _content.Engine.Scenes;
        var loadedOrder = new List<string>();
        // Subscribed before any tick, so neither load can finish unseen.
        scenes.SceneLoaded += s => loadedOrder.Add(s.Name);

        var a = scenes.LoadSceneAsync(first);
        var b = scenes.LoadSceneAsync(second);
        Assert.False(a.IsDone);

        // Waits for the load started last; the earlier one must be done by then as well.
        _content.TickUntilDone(b);

        Assert.True(a.IsDone);
        Assert.Equal(["first", "second"], loadedOrder);
        // The first scene became active on loading, and the second arriving does not take its
        // place.
        Assert.Equal("first", scenes.ActiveScene.Name);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(1)]
    [InlineData(99)]
    public void Index_Outside_The_Build_Cannot_Be_Loaded(int index)
    {
        // With one scene in the build, 0 is the valid index. The rows try one below it, one just
        // past the end and one far outside.
        _content.AddScene("only", """{ "objects": [] }""");
        var scenes = _content.Engine.Scenes;

        Assert.Equal(1, scenes.SceneCountInBuild);
        Assert.False(scenes.CanLoad(index));
        Assert.Null(scenes.LoadScene(index));
        var operation = scenes.LoadSceneAsync(index);
        _content.TickUntilDone(operation);

        Assert.True(operation.HasFailed);
        Assert.Null(operation.Scene);
        Assert.Equal(0, scenes.LoadedSceneCount);
        // The synchronous and the asynchronous request each report the bad index once.
        Assert.Equal(2, _content.Log.Count(LogLevel.Error));
        Assert.Contains("build index " + index + " is not in the build", _content.Log.Lines[0]);
    }

    [Fact]
    public void Missing_Scene_File_Is_Reported_And_Loads_Nothing()
    {
        var index = _content.AddMissingScene("gone");

        // CanLoad answers from the build list and does not look for the file, so it is true
        // although the load then fails.
        Assert.True(_content.Engine.Scenes.CanLoad(index));
        Assert.Null(_content.Engine.Scenes.LoadScene(index));
        Assert.Contains("content/scenes/gone.json: the scene file does not exist.", _content.Log.Lines.Single());
    }

    [Fact]
    public void Unload_Scene_Async_Destroys_Objects_At_End_Of_Frame_Then_Reports_Done()
    {
        var boot = _content.AddScene("boot", """{ "objects": [ { "name": "Boot" } ] }""");
        var level = _content.AddScene("level", PARK);
        var scenes = _content.Engine.Scenes;
        scenes.LoadScene(boot);
        var levelScene = scenes.LoadScene(level)!;
        // The level is made active so that unloading it forces the engine to pick another active
        // scene, which must be "boot".
        scenes.SetActiveScene(levelScene);
        var player = levelScene.Roots[0];

        var operation = scenes.UnloadSceneAsync(levelScene);
        Assert.False(operation.IsDone);
        // Asking for the unload destroys nothing yet; the player lives on until the frame has been
        // ticked.
        Assert.False(player.IsDestroyed);
        _content.Engine.Loop.Tick();

        Assert.True(operation.IsDone);
        Assert.False(operation.HasFailed);
        Assert.True(player.IsDestroyed);
        Assert.False(levelScene.IsLoaded);
        Assert.Equal(1, scenes.LoadedSceneCount);
        Assert.Equal("boot", scenes.ActiveScene.Name);
        Assert.Null(scenes.GetSceneByBuildIndex(level));
    }

    [Fact]
    public void Unload_Scene_Async_Of_A_Scene_Not_Loaded_Fails_Without_Throwing()
    {
        var index = _content.AddScene("level", PARK);
        var scenes = _content.Engine.Scenes;
        var scene = scenes.LoadScene(index)!;
        // The first unload and its tick bring the scene into the unloaded state that the next two
        // calls need.
        scenes.UnloadSceneAsync(scene);
        _content.Engine.Loop.Tick();

        var again = scenes.UnloadSceneAsync(scene);
        // The index is still in the build but has no loaded scene behind it, so this overload must
        // fail in the same way.
        var byIndex = scenes.UnloadSceneAsync(index);
        _content.Engine.Loop.Tick();

        Assert.True(again.IsDone && again.HasFailed);
        Assert.True(byIndex.IsDone && byIndex.HasFailed);
    }

    [Fact]
    public void Same_Scene_Loaded_Twice_Gives_Two_Independent_Scenes()
    {
        var index = _content.AddScene("level", PARK);
        var scenes = _content.Engine.Scenes;

        var first = scenes.LoadScene(index)!;
        var second = scenes.LoadScene(index)!;

        // The second load builds its own objects and neither reuses nor replaces those of the
        // first.
        Assert.NotSame(first.Roots[0], second.Roots[0]);
        Assert.Equal(2, scenes.LoadedSceneCount);
    }

    [Fact]
    public void Load_Scene_Async_On_A_Headless_Device_Is_Done_In_The_Next_Frame_However_Slow_The_Parse()
    {
        // Many objects make the parse take far longer than a headless frame, which takes no real time at all.
        var objects = string.Join(",", Enumerable.Range(0, 3000).Select(i => "{ \"name\": \"O" + i + "\", \"position\": [" + i + ", 0, 0] }"));
        var big = _content.AddScene("big", "{ \"objects\": [" + objects + "] }");

        // The whole build in one frame, so that only the wait for the parse is measured here.
        _content.Engine.Scenes.BuildWorkPerFrame = 10_000;
        var load = _content.Engine.Scenes.LoadSceneAsync(big);
        // Ticks the loop directly, because TickUntilDone would wait for the parse itself and hide
        // whether the frame does so.
        _content.Engine.Loop.Tick();

        Assert.True(load.IsDone);
        Assert.Equal(3000, load.Scene!.Roots.Count);
    }
}
