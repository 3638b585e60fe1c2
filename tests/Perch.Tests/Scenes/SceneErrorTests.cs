/*
 * Feeds broken scene files to the loader and checks that a failure is reported precisely and
 * leaves nothing behind. The theory puts a faulty object after a sound one, loads the scene once
 * synchronously and once asynchronously, and compares both outcomes through the log, the loaded
 * scene count and the lifecycle trace. Afterwards it runs frames and loads a good scene on the
 * same engine, to show that a failure does not stop the run.
 */
using Perch.Core;

namespace Perch.Tests.Scenes;

public sealed class SceneErrorTests : IDisposable
{
    private readonly SceneTestContent _content = new();

    public void Dispose() => _content.Dispose();

    /// <summary>
    /// Each row: the objects of a scene and the text the one error line must contain (file, object, component,
    /// field and what was wrong).
    /// </summary>
    [Theory]
    [InlineData("""{ "name": "A", "components": [ { "type": "ScnProbe", "speed": 1, } ] } ] ] }""", "content/scenes/bad.json: malformed JSON at line 1")]
    [InlineData("""{ "name": "A", "components": [ { "type": "Nope" } ] } ] }""", "object \"A\", component Nope: unknown component type \"Nope\"")]
    [InlineData("""{ "name": "A", "children": [ { "name": "B", "components": [ { "type": "ScnProbe", "sped": 1 } ] } ] } ] }""", "object \"A/B\", component ScnProbe, field \"sped\": ScnProbe has no [Designer] field \"sped\"")]
    [InlineData("""{ "name": "A", "components": [ { "type": "ScnProbe", "unmarked": 1 } ] } ] }""", "field \"unmarked\": ScnProbe has no [Designer] field")]
    [InlineData("""{ "name": "A", "components": [ { "type": "ScnProbe", "speed": "fast" } ] } ] }""", "field \"speed\": expected a number, got \"fast\"")]
    [InlineData("""{ "name": "A", "components": [ { "type": "ScnProbe", "count": 1.5 } ] } ] }""", "field \"count\": expected a Int32 in range, got 1.5")]
    [InlineData("""{ "name": "A", "components": [ { "type": "ScnProbe", "mood": "Sleepy" } ] } ] }""", "field \"mood\": expected one of Calm, Angry, got \"Sleepy\"")]
    [InlineData("""{ "name": "A", "components": [ { "type": "ScnProbe", "offset": [1, 2] } ] } ] }""", "field \"offset\": expected [x, y, z], got a list [1, 2]")]
    [InlineData("""{ "name": "A", "components": [ { "type": "ScnProbe", "counts": [1, "x"] } ] } ] }""", "field \"counts\": at [1]: expected a whole number, got \"x\"")]
    [InlineData("""{ "name": "A", "components": [ { "type": "ScnProbe", "sound": { "volume": 1, "pitch": 2 } } ] } ] }""", "field \"sound\": at pitch: ScnSound has no designer field \"pitch\"")]
    [InlineData("""{ "name": "A", "components": [ { "type": "ScnProbe", "target": "#Nobody" } ] } ] }""", "field \"target\": \"#Nobody\" names nothing: this file has no top-level object \"Nobody\"")]
    [InlineData("""{ "name": "A", "components": [ { "type": "ScnProbe", "target": "#A/Arm" } ] } ] }""", "field \"target\": \"#A/Arm\" names nothing: no \"Arm\" under \"A\"")]
    [InlineData("""{ "name": "A", "components": [ { "type": "ScnProbe", "other": "#B" } ] }, { "name": "B" } ] }""", "field \"other\": \"#B\": the object \"B\" has no ScnProbe component")]
    [InlineData("""{ "name": "A", "components": [ { "type": "ScnProbe", "target": "Player" } ] } ] }""", "field \"target\": expected a reference")]
    [InlineData("""{ "name": "A", "components": [ { "type": "ScnProbe", "spawn": "content/templates/none.json" } ] } ] }""", "field \"spawn\": there is no template file content/templates/none.json")]
    [InlineData("""{ "name": "A", "components": [ { "type": "ScnProbe", "spawn": "../outside.json" } ] } ] }""", "field \"spawn\": content paths start with \"content/\"")]
    [InlineData("""{ "name": "A", "components": [ { "type": "ScnProbe", "spawn": "content/../../etc/passwd" } ] } ] }""", "is not a plain relative path")]
    [InlineData("""{ "name": "A", "tag": "Pizza" } ] }""", "object \"A\", field \"tag\": \"Pizza\" is not a tag of the project")]
    [InlineData("""{ "name": "A", "layer": "Clouds" } ] }""", "object \"A\", field \"layer\": \"Clouds\" is not a layer of the project")]
    [InlineData("""{ "name": "A", "colour": 1 } ] }""", "object \"A\": unknown key \"colour\" on an object")]
    [InlineData("""{ "components": [] } ] }""", "field \"name\": an object needs a \"name\"")]
    [InlineData("""{ "name": "A", "id": "x" }, { "name": "B", "id": "x" } ] }""", "object \"B\", field \"id\": the id \"x\" is used twice")]
    public void Bad_File_Gives_One_Error_Naming_Where_And_What_And_Loads_Nothing(string objects, string expected)
    {
        // Both scenes must be added before Engine is first used, because the build list is written
        // into project.json at that moment.
        var good = _content.AddScene("good", """{ "objects": [ { "name": "Fine" } ] }""");
        // This prefix opens the root and the "objects" list with a sound object, and the row must
        // close both itself. The first row has one "]" too many where the root's "}" is due, which
        // makes it malformed JSON; its trailing comma is not the fault, since the reader accepts
        // those.
        var bad = _content.AddScene("bad", """{ "objects": [ { "name": "First", "components": [ { "type": "ScnTraceRecorder" } ] }, """ + objects);
        var engine = _content.Engine;

        var scene = engine.Scenes.LoadScene(bad);
        var operation = engine.Scenes.LoadSceneAsync(bad);
        // A failing load must still complete: TickUntilDone throws if the operation is not done
        // after ten frames.
        _content.TickUntilDone(operation);

        Assert.Null(scene);
        Assert.True(operation.HasFailed);
        // One error from the synchronous load and one from the asynchronous load.
        Assert.Equal(2, _content.Log.Count(LogLevel.Error));
        var line = _content.Log.Lines[0];
        Assert.Contains("content/scenes/bad.json", line);
        // Rows give just the telling part of the message. A child is named by its path, so B under
        // A reads "A/B", and list positions count from zero, so the "x" in [1, "x"] is reported at
        // [1].
        Assert.Contains(expected, line);
        // Both ways of loading must produce the same text, so a scene's error reads alike however
        // it was started.
        Assert.Equal(line, _content.Log.Lines[1]);
        Assert.Equal(0, engine.Scenes.LoadedSceneCount);
        // "First" is valid and stands before the faulty object. A loader that created objects
        // while still checking the file would have left it behind.
        Assert.Null(engine.FindObject("First"));
        // The trace can also hold "hook" entries from the start-up hook, so the check looks for
        // creation entries and does not demand an empty list.
        Assert.DoesNotContain(SceneTrace.For(engine), t => t.StartsWith("create", StringComparison.Ordinal));

        // The run goes on: frames tick and a good scene still loads.
        engine.RunFrames(2);
        Assert.NotNull(engine.Scenes.LoadScene(good));
    }
}
