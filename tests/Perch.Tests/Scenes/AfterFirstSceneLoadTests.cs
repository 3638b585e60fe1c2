/*
 * Pins down when the startup hook runs relative to scene creation and component starts. The scenes
 * hold ScnTraceRecorder components that leave "create" and "start" entries, and SceneTrace.For
 * returns these with the hook's own entry in the order they happened. Frames must be run before
 * the trace is read, or starts would be missing from it.
 */
namespace Perch.Tests.Scenes;

public sealed class AfterFirstSceneLoadTests : IDisposable
{
    private readonly SceneTestContent _content = new();

    public void Dispose() => _content.Dispose();

    [Fact]
    public void Hook_Runs_Once_After_The_First_Scene_Is_Created_And_Before_Any_Start()
    {
        var boot = _content.AddScene("boot", """{ "objects": [ { "name": "Boot", "components": [ { "type": "ScnTraceRecorder", "label": "boot" } ] } ] }""");
        var level = _content.AddScene("level", """{ "objects": [ { "name": "Level", "components": [ { "type": "ScnTraceRecorder", "label": "level" } ] } ] }""");
        var engine = _content.Engine;

        _content.TickUntilDone(engine.Scenes.LoadSceneAsync(boot));
        engine.Scenes.LoadScene(level);
        engine.RunFrames(2);

        // The second scene adds no further "hook" entry, and boot's start waits until the hook has
        // run.
        Assert.Equal(["create boot", "hook", "start boot", "create level", "start level"], SceneTrace.For(engine));
    }

    [Fact]
    public void Hook_Does_Not_Run_Without_A_Scene_From_The_Build()
    {
        var engine = _content.Engine;
        // A scene made in code does not count as the first load, even though its components are
        // created and run.
        engine.Scenes.CreateScene("made in code");
        engine.CreateObject("thing").AddComponent<ScnTraceRecorder>().label = "code";
        engine.RunFrames(2);

        Assert.DoesNotContain("hook", SceneTrace.For(engine));
    }

    [Fact]
    public void Scene_File_Outside_The_Build_Runs_Alone_When_Hooks_Are_Off()
    {
        _content.Write("content/scenes/showcase.json", """{ "objects": [ { "name": "Show", "components": [ { "type": "ScnTraceRecorder", "label": "show" } ] } ] }""");
        _content.RunsStartupHooks = false;
        var engine = _content.Engine;

        var scene = engine.Scenes.LoadScene("content/scenes/showcase.json");
        engine.RunFrames(2);

        // The scene is loaded by path and is not in the build list, hence index -1.
        Assert.Equal(-1, scene!.BuildIndex);
        Assert.Equal(["create show", "start show"], SceneTrace.For(engine));
        // The path begins with "content/" but climbs out of that folder, so the load gives null.
        Assert.Null(engine.Scenes.LoadScene("content/../outside.json"));
    }
}
