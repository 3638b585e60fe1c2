/*
 * Checks how the static ServicesEvents deliver their raises: order, duplicates, removal,
 * exceptions and subscriptions from several threads. Tests subscribe plain handlers or create
 * RecordingListener components on a bare Engine, raise events directly, and compare the shared
 * _trace. The events belong to the class and not to an instance, so the constructor and Dispose
 * both reset that state around each test.
 */
using Peckish.Framework;
using Perch.Core;

namespace Peckish.Tests.Framework;

public sealed class ServicesEventsTests : IDisposable
{
    private readonly Engine _engine = new(new EngineOptions());
    private readonly List<string> _trace = [];

    /// <summary>
    /// Many tests leave their handlers subscribed and rely on this reset; without it a handler from
    /// one test would also run in the next.
    /// </summary>
    public ServicesEventsTests() => GameHarness.ResetClassWideState();

    public void Dispose()
    {
        // The engine goes first, so whatever its teardown does to the static state is wiped by the
        // reset after it.
        _engine.Dispose();
        GameHarness.ResetClassWideState();
    }

    [Fact]
    public void Raise_With_No_Handlers_Does_Nothing()
    {
        Exception? raised = Record.Exception(() =>
        {
            ServicesEvents.Init();
            ServicesEvents.DeInit();
            ServicesEvents.Victory();
            ServicesEvents.Defeat();
            ServicesEvents.SceneLoaded();
        });

        // Nothing was subscribed, so nothing ran and nothing threw; a handler added now hears only what comes next.
        Assert.Null(raised);
        int heard = 0;
        // Kept in a variable so that the same delegate can be taken off again below.
        Action count = () => heard++;
        ServicesEvents.OnInit += count;
        ServicesEvents.Init();
        ServicesEvents.OnInit -= count;
        Assert.Equal(1, heard);
    }

    [Fact]
    public void Listeners_Are_Called_In_Creation_Order_On_Every_Event()
    {
        AddListener("A");
        AddListener("B");

        ServicesEvents.Init();
        ServicesEvents.Victory();
        ServicesEvents.DeInit();
        ServicesEvents.Defeat();

        Assert.Equal(["A Init", "B Init", "A Victory", "B Victory", "A DeInit", "B DeInit", "A Defeat", "B Defeat"], _trace);
    }

    [Fact]
    public void Listener_Destroyed_Mid_Level_Gets_Nothing_Afterwards_And_One_Created_Later_Misses_Earlier_Events()
    {
        RecordingListener a = AddListener("A");
        ServicesEvents.Init();

        _engine.Destroy(a.SceneObject);
        // One frame passes between Destroy and the next raise, so the engine can carry out the
        // destruction. B is created after Init and therefore hears only Victory.
        _engine.Loop.Tick();
        AddListener("B");
        ServicesEvents.Victory();

        Assert.Equal(["A Init", "B Victory"], _trace);
    }

    [Fact]
    public void Listener_On_An_Inactive_Object_Still_Hears_Events()
    {
        RecordingListener a = AddListener("A");
        a.SceneObject.SetActive(false);

        ServicesEvents.Defeat();

        Assert.Equal(["A Defeat"], _trace);
    }

    [Fact]
    public void Handler_Added_Twice_Runs_Twice_And_Removing_Takes_Out_One_Occurrence()
    {
        void First() => _trace.Add("first");
        void Second() => _trace.Add("second");
        ServicesEvents.OnSceneLoaded += First;
        ServicesEvents.OnSceneLoaded += Second;
        ServicesEvents.OnSceneLoaded += First;
        ServicesEvents.SceneLoaded();
        // Removal takes out the last matching entry: first, second, first becomes first, second.
        // Had the earliest entry gone, the second raise would give second, first.
        ServicesEvents.OnSceneLoaded -= First;
        // This lambda equals no subscribed delegate, even one with the same body, so removing it
        // changes nothing and does not throw.
        ServicesEvents.OnSceneLoaded -= () => _trace.Add("never added");
        ServicesEvents.SceneLoaded();

        Assert.Equal(["first", "second", "first", "first", "second"], _trace);
    }

    [Fact]
    public void Handler_Removed_During_A_Raise_Still_Runs_In_That_Raise_But_Not_The_Next()
    {
        void Second() => _trace.Add("second");
        void First()
        {
            _trace.Add("first");
            // Delegates are immutable: the raise under way keeps the list it started with, and the
            // removal makes a new list for the next raise. In the second raise this line finds
            // nothing to remove.
            ServicesEvents.OnInit -= Second;
        }

        ServicesEvents.OnInit += First;
        ServicesEvents.OnInit += Second;
        ServicesEvents.Init();
        ServicesEvents.Init();

        Assert.Equal(["first", "second", "first"], _trace);
    }

    [Fact]
    public void Handler_That_Throws_Ends_The_Raise_And_Reaches_The_Raiser()
    {
        ServicesEvents.OnDefeat += () => throw new InvalidOperationException("broken handler");
        ServicesEvents.OnDefeat += () => _trace.Add("after");

        // Assert.Throws accepts only the exact type, so the handler's exception must arrive
        // unwrapped. The empty trace shows that the handler behind it was skipped.
        Assert.Throws<InvalidOperationException>(ServicesEvents.Defeat);
        Assert.Empty(_trace);
    }

    [Fact]
    public void Concurrent_Subscriptions_Are_Never_Lost()
    {
        const int PER_THREAD = 2000;
        int calls = 0;
        Action handler = () => Interlocked.Increment(ref calls);
        // Four workers add 2000 handlers each, so one raise must make 8000 calls. If adding were a
        // plain read and write, racing threads would overwrite each other's additions and the
        // count would fall short.
        Parallel.For(0, 4, _ =>
        {
            for (int i = 0; i < PER_THREAD; i++)
            {
                ServicesEvents.OnVictory += handler;
            }
        });

        ServicesEvents.Victory();

        Assert.Equal(4 * PER_THREAD, calls);
    }

    [Fact]
    public void Registry_Is_Empty_Before_Any_Service_Is_Created()
    {
        // The constructor has already made an Engine, so this also shows that an engine alone
        // registers no service.
        Assert.Null(Services.Boot);
        Assert.Null(Services.Game);
        Assert.Null(Services.Scene);
        Assert.Null(Services.UI);
        Assert.Null(Services.Input);
        Assert.Null(Services.Storage);
        Assert.Null(Services.Feedback);
        Assert.Null(Services.Config);
        Assert.Null(Services.Level);
    }

    private RecordingListener AddListener(string label)
    {
        // Label and trace are set only after the component exists. An event raised in between
        // would go to the listener's own list under the label "?", so raise nothing before this
        // method returns.
        RecordingListener listener = _engine.CreateObject(label).AddComponent<RecordingListener>();
        listener.Label = label;
        listener.Trace = _trace;
        return listener;
    }
}
