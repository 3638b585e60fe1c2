/*
 * Checks that reading scenes ahead has no visible effect: no component is made, nothing is logged,
 * and a faulty scene still reports its error when it is really loaded. Each test waits for the
 * task from SceneWarmUp.Begin and then looks at its status. The first test goes on to load the
 * same scenes through the engine, and ScnWarmUpCounter shows at which step a component came to
 * life.
 */
using Perch.Core;
using Perch.Scenes;

namespace Perch.Tests.Scenes;

public sealed class SceneWarmUpTests : IDisposable
{
    private readonly SceneTestContent _content = new();

    public void Dispose() => _content.Dispose();

    [Fact]
    public async Task Reading_The_First_Scenes_Ahead_Builds_Nothing_And_Leaves_The_Real_Loads_Their_Results_And_Their_Errors()
    {
        int good = _content.AddScene("good", """{ "objects": [ { "name": "Fine", "components": [ { "type": "ScnWarmUpCounter" } ] } ] }""");
        int bad = _content.AddScene("bad", """{ "objects": [ { "name": "A", "components": [ { "type": "Nope" } ] } ] }""");
        int missing = _content.AddMissingScene("gone");
        Engine engine = _content.Engine;

        // The list mixes a sound scene, one with an unknown component type, one added as missing,
        // and an index that belongs to none of them. WaitAsync would rethrow a fault, so problems
        // in the list must not fail the task.
        Task warmUp = SceneWarmUp.Begin(_content.Root, [good, bad, missing, 99], typeof(SceneWarmUpTests).Assembly);
        await warmUp.WaitAsync(TimeSpan.FromSeconds(30));
        Assert.Equal(TaskStatus.RanToCompletion, warmUp.Status);

        // The warm-up made no component anywhere and said nothing in the game's log.
        Assert.Equal(0, ScnWarmUpCounter.Created);
        Assert.Empty(_content.Log.Lines);

        Assert.NotNull(engine.Scenes.LoadScene(good));
        Assert.NotNull(engine.FindObject("Fine"));
        Assert.Equal(1, ScnWarmUpCounter.Created);
        Assert.Null(engine.Scenes.LoadScene(bad));
        Assert.Null(engine.Scenes.LoadScene(missing));
        Assert.Equal(2, _content.Log.Count(LogLevel.Error));
        Assert.Contains("unknown component type \"Nope\"", _content.Log.Lines[0], StringComparison.Ordinal);
        Assert.Contains("content/scenes/gone.json", _content.Log.Lines[1], StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_Content_Folder_Without_A_Project_Or_With_A_Broken_One_Ends_The_Warm_Up_Quietly()
    {
        string empty = Path.Combine(_content.Root, "empty");
        Directory.CreateDirectory(Path.Combine(empty, "content"));
        string broken = Path.Combine(_content.Root, "broken");
        Directory.CreateDirectory(Path.Combine(broken, "content"));
        // The JSON stops inside an array, so the project file exists but cannot be parsed.
        File.WriteAllText(Path.Combine(broken, "content", "project.json"), "{ \"build\": [ ");

        foreach (string root in new[] { empty, broken, Path.Combine(_content.Root, "nowhere") })
        {
            Task warmUp = SceneWarmUp.Begin(root, [0, 1], typeof(SceneWarmUpTests).Assembly);
            await warmUp.WaitAsync(TimeSpan.FromSeconds(30));
            Assert.Equal(TaskStatus.RanToCompletion, warmUp.Status);
        }
    }
}

/// <summary>Counts the instances made in the whole process; only the warm-up test uses it.</summary>
internal sealed class ScnWarmUpCounter : Component
{
    /// <summary>
    /// Static, so the count spans every engine in the process; another test using this type would
    /// upset the exact 0 and 1 expected above.
    /// </summary>
    private static int s_created;

    public ScnWarmUpCounter() => Interlocked.Increment(ref s_created);

    public static int Created => Volatile.Read(ref s_created);
}
