/*
 * Checks how scene loads and unloads are shared out over frames by BuildWorkPerFrame and
 * DestroyWorkPerFrame. Each test builds a scene of ScnFrameRecorder objects, ticks the engine
 * until an operation is done, and then reads the trace. A trace line holds the frame number, the
 * event and the object's label, parted by spaces, so the tests can tell what happened to which
 * object and when. The small budgets are chosen so that the number of frames can be worked out by
 * hand.
 */
using Perch.Core;

namespace Perch.Tests.Scenes;

/// <summary>Big scenes are made and destroyed over several frames, and none of them is ever half alive.</summary>
public sealed class SpreadSceneChangeTests : IDisposable
{
    private readonly SceneTestContent _content = new() { RunsStartupHooks = false };

    public void Dispose() => _content.Dispose();

    [Theory]
    // Each object is one unit, each component one to make and one to bind: six objects are 18 units.
    [InlineData(1000, 1)]
    [InlineData(18, 1)]
    [InlineData(10, 2)]
    [InlineData(4, 5)]
    public void Async_Load_Is_Built_Over_Frames_By_Its_Budget_And_Comes_Alive_Whole_In_The_Last(int budget, int buildFrames)
    {
        var index = _content.AddScene("big", Objects(6));
        var scenes = _content.Engine.Scenes;
        scenes.BuildWorkPerFrame = budget;
        _content.Engine.Loop.Tick();
        // Taken after a tick and before the load starts, so the first building frame is startFrame
        // + 1 and the last is startFrame + buildFrames.
        int startFrame = _content.Engine.Time.FrameCount;

        var load = scenes.LoadSceneAsync(index);
        int frames = _content.TickUntilDone(load);

        // With a budget of 4, four frames do 16 of the 18 units and a fifth does the last 2. With
        // 10, the split is 10 and 8; a budget of exactly 18 needs no second frame.
        Assert.Equal(buildFrames, frames);
        Assert.Equal(6, load.Scene!.Roots.Count);
        List<string> trace = SceneTrace.For(_content.Engine);

        // Nothing runs before the last part is made; then every object is created and enabled in that one frame.
        int aliveFrame = startFrame + buildFrames;
        // Six creates and six enables make up the first twelve lines. One of them with an earlier
        // frame number would mean an object ran while the scene was still being built.
        Assert.All(trace.Take(12), line => Assert.StartsWith(aliveFrame + " ", line, StringComparison.Ordinal));
        Assert.Equal(6, trace.Count(line => line.Contains(" create ", StringComparison.Ordinal)));
        Assert.Equal(6, trace.Count(line => line.Contains(" enable ", StringComparison.Ordinal)));
        Assert.Empty(_content.Log.Lines);
    }

    [Fact]
    public void Async_Load_Built_At_Once_Takes_One_Frame_Whatever_The_Budget_And_Leaves_The_Budget_Alone()
    {
        var index = _content.AddScene("big", Objects(6));
        var scenes = _content.Engine.Scenes;
        scenes.BuildWorkPerFrame = 4;
        _content.Engine.Loop.Tick();

        // Under a budget of 4 this scene would need five frames, so finishing in one shows that
        // the flag overrides the budget for this load only.
        var load = scenes.LoadSceneAsync(index, isBuiltAtOnce: true);

        Assert.Equal(1, _content.TickUntilDone(load));
        Assert.Equal(6, load.Scene!.Roots.Count);
        Assert.Equal(4, scenes.BuildWorkPerFrame);
    }

    [Fact]
    public void Big_Unload_Stops_Every_Object_In_One_Frame_Then_Destroys_Them_By_Budget_And_Leaves_Nothing()
    {
        var index = _content.AddScene("big", Objects(6));
        var scenes = _content.Engine.Scenes;
        var scene = scenes.LoadScene(index)!;
        var roots = scene.Roots.ToList();
        scenes.DestroyWorkPerFrame = 2;
        _content.Engine.Loop.Tick();
        List<string> trace = SceneTrace.For(_content.Engine);
        // The list is the live trace, still written to by later ticks. Clearing it drops the lines
        // from loading, so trace[0] below is the first line of the unload's first frame.
        trace.Clear();

        var unload = scenes.UnloadSceneAsync(scene);
        int frames = _content.TickUntilDone(unload);
        int stopFrame = int.Parse(trace[0].Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture);

        // One frame stops them all; three more destroy two components a frame.
        Assert.Equal(4, frames);
        Assert.Equal(6, trace.Count(line => line.StartsWith(stopFrame + " disable", StringComparison.Ordinal)));
        Assert.DoesNotContain(trace, line => line.StartsWith(stopFrame + " destroy", StringComparison.Ordinal));
        // Six components at two a frame fill exactly three frames after the stopping one.
        for (int frame = stopFrame + 1; frame <= stopFrame + 3; frame++)
        {
            Assert.Equal(2, trace.Count(line => line.StartsWith(frame + " destroy", StringComparison.Ordinal)));
        }

        // Stopped objects get no more frame calls while they wait.
        Assert.DoesNotContain(trace, line => line.Contains(" frame ", StringComparison.Ordinal) && !line.StartsWith(stopFrame + " ", StringComparison.Ordinal));
        Assert.All(roots, root => Assert.True(root.IsDestroyed));
        Assert.Empty(scene.Roots);
        Assert.False(scene.IsLoaded);
        Assert.Null(_content.Engine.FindFirst<ScnFrameRecorder>());
    }

    [Fact]
    public void Object_Made_In_An_Unloading_Scene_Stops_At_Once_And_Goes_With_It()
    {
        var index = _content.AddScene("big", Objects(6));
        var scenes = _content.Engine.Scenes;
        var scene = scenes.LoadScene(index)!;
        scenes.DestroyWorkPerFrame = 2;
        // Makes the unloading scene the one that CreateObject below puts its object in.
        scenes.SetActiveScene(scene);
        var unload = scenes.UnloadSceneAsync(scene);
        _content.Engine.Loop.Tick();

        int madeIn = _content.Engine.Time.FrameCount;
        SceneObject late = _content.Engine.CreateObject("Late");
        // The label is set only after AddComponent returns, so a line written while the component
        // is being added cannot end in " late". That is why the expected trace starts with the
        // frame call.
        late.AddComponent<ScnFrameRecorder>().label = "late";
        _content.Engine.Loop.Tick();

        // It plays the one frame it was made for, then stops and goes with the rest.
        Assert.False(late.ActiveInHierarchy);
        _content.TickUntilDone(unload);
        Assert.True(late.IsDestroyed);
        int next = madeIn + 1;
        // All three events carry the same frame number: the late object is stopped and destroyed
        // in the very next tick, although older objects may still be waiting for their share of
        // the budget.
        Assert.Equal(
            [next + " frame late", next + " disable late", next + " destroy late"],
            SceneTrace.For(_content.Engine).Where(line => line.EndsWith(" late", StringComparison.Ordinal)));
    }

    [Fact]
    public void Load_Started_With_An_Unload_Makes_Nothing_Until_The_Old_Scene_Is_Gone()
    {
        var oldIndex = _content.AddScene("old", Objects(6));
        var newIndex = _content.AddScene("new", Objects(2, "n"));
        var scenes = _content.Engine.Scenes;
        var old = scenes.LoadScene(oldIndex)!;
        scenes.DestroyWorkPerFrame = 2;
        List<string> trace = SceneTrace.For(_content.Engine);
        trace.Clear();

        var unload = scenes.UnloadSceneAsync(old);
        var load = scenes.LoadSceneAsync(newIndex);
        // Only the load is waited for, so finding the unload done afterwards shows that the load
        // waited for it.
        _content.TickUntilDone(load);

        Assert.True(unload.IsDone);
        int lastDestroy = trace.FindLastIndex(line => line.Contains(" destroy o", StringComparison.Ordinal));
        int firstCreate = trace.FindIndex(line => line.Contains(" create n", StringComparison.Ordinal));
        Assert.True(lastDestroy >= 0 && firstCreate > lastDestroy, string.Join(" | ", trace));
        // The new scene comes alive in the frame straight after the last destroy: not in the same
        // frame, and with no idle frame between.
        Assert.Equal(Frame(trace[lastDestroy]) + 1, Frame(trace[firstCreate]));
    }

    private static int Frame(string line) => int.Parse(line.Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Labels are the prefix plus an index, such as o0 to o5. A different prefix lets a test tell
    /// two scenes apart in one trace.
    /// </summary>
    private static string Objects(int count, string label = "o") =>
        "{ \"objects\": [" + string.Join(",", Enumerable.Range(0, count).Select(i =>
            "{ \"name\": \"O" + i + "\", \"components\": [ { \"type\": \"ScnFrameRecorder\", \"label\": \"" + label + i + "\" } ] }")) + "] }";
}
