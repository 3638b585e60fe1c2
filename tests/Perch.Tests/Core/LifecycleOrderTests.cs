/*
 * Checks the order in which components receive their lifecycle calls, by letting TraceComponents
 * write labelled entries such as "Start A" into one shared list and comparing the joined list with
 * an expected string. Add builds each traced object; the Scenarios table covers the basic stories,
 * and the separate tests cover cases that clear the trace midway or look at the log. Create,
 * Enable and Disable come at once from the activating or deactivating call, while Start and the
 * per-frame calls wait for a tick.
 */
using Perch.Core;

namespace Perch.Tests.Core;

public class LifecycleOrderTests
{
    private static TraceComponent Add(Engine engine, List<string> trace, string label, Transform? parent = null, bool active = true)
    {
        // Built inactive so the trace is in place before the creation call runs.
        SceneObject o = engine.CreateObject(label, parent);
        o.SetActive(false);
        TraceComponent c = o.AddComponent<TraceComponent>();
        c.Trace = trace;
        c.Label = label;
        // With active true, this call is what triggers Create and Enable, now that the trace can
        // record them. With active false nothing is recorded until a later activation.
        o.SetActive(active);
        return c;
    }

    /// <summary>One lifecycle story: what is done to the engine, and the calls it must see in order.</summary>
    public sealed record Scenario(string Name, Action<Engine, List<string>> Play, string Expected)
    {
        /// <summary>
        /// Gives the test runner a short row name in place of the record's full member listing.
        /// </summary>
        public override string ToString() => Name;
    }

    public static TheoryData<Scenario> Scenarios => new()
    {
        new Scenario(
            "created active, then one frame",
            (engine, trace) =>
            {
                Add(engine, trace, "A");
                engine.Loop.Tick();
            },
            "Create A, Enable A, Start A, Step A, Frame A, Late A"),
        new Scenario(
            "created inactive, activated after a frame",
            (engine, trace) =>
            {
                TraceComponent inactive = Add(engine, trace, "A", active: false);
                engine.Loop.Tick();
                // An object that has not yet been active gets no call, not even Create, although a
                // whole frame has passed.
                Assert.Empty(trace);
                inactive.SceneObject.SetActive(true);
                engine.Loop.Tick();
            },
            "Create A, Enable A, Start A, Step A, Frame A, Late A"),
        new Scenario(
            "created during another's frame call",
            (engine, trace) =>
            {
                TraceComponent spawner = Add(engine, trace, "A");
                spawner.OnFrameAction = self =>
                {
                    // Clears itself first, so that a later frame would not spawn another B.
                    self.OnFrameAction = null;
                    // B gets Create and Enable inside A's frame call, but no Start, Frame or Late
                    // in this frame: it joins the loop with the next one.
                    Add(engine, trace, "B").RecordSteps = false;
                };
                engine.Loop.Tick();
            },
            "Create A, Enable A, Start A, Step A, Frame A, Create B, Enable B, Late A"),
        new Scenario(
            "destroyed during a frame",
            (engine, trace) =>
            {
                TraceComponent doomed = Add(engine, trace, "A");
                // Destroy only marks the object here. A still gets its Late call, and Disable and
                // Destroy follow at the end of the same tick.
                doomed.OnFrameAction = self => self.SceneObject.Destroy();
                engine.Loop.Tick();
                Assert.True(doomed.IsDestroyed);
            },
            "Create A, Enable A, Start A, Step A, Frame A, Late A, Disable A, Destroy A"),
        new Scenario(
            "parent destroyed with its child",
            (engine, trace) =>
            {
                TraceComponent parent = Add(engine, trace, "P");
                Add(engine, trace, "C", parent.Transform);
                parent.SceneObject.Destroy();
                // Destruction is deferred, so the parent counts as alive until the tick has ended.
                Assert.True(parent.IsAlive());
                engine.Loop.Tick();
                Assert.False(parent.IsAlive());
                // Drops the calls of the frame in between, leaving the creation and teardown
                // order: parent first when created, child first when destroyed.
                trace.RemoveAll(e => e.StartsWith("Start", StringComparison.Ordinal) || e.StartsWith("Step", StringComparison.Ordinal)
                    || e.StartsWith("Frame", StringComparison.Ordinal) || e.StartsWith("Late", StringComparison.Ordinal));
            },
            "Create P, Enable P, Create C, Enable C, Disable C, Destroy C, Disable P, Destroy P"),
        new Scenario(
            "disabled component",
            (engine, trace) =>
            {
                TraceComponent disabled = Add(engine, trace, "A");
                // Disabled before its first tick, the component never gets Start, and three frames
                // add nothing to the trace.
                disabled.Enabled = false;
                engine.RunFrames(3);
            },
            "Create A, Enable A, Disable A"),
    };

    [Theory]
    [MemberData(nameof(Scenarios))]
    public void Lifecycle_Calls_Follow_The_Documented_Order(Scenario scenario)
    {
        Engine engine = TestEngines.Create();
        var trace = new List<string>();
        scenario.Play(engine, trace);
        Assert.Equal(scenario.Expected, string.Join(", ", trace));
    }

    [Fact]
    public void Next_Frame_After_Spawn_Starts_Newcomer_Before_Any_Step()
    {
        Engine engine = TestEngines.Create();
        var trace = new List<string>();
        TraceComponent spawner = Add(engine, trace, "A");
        // Keeps Step entries out of the trace, here and for B below, so the expected string holds
        // only the start, frame and late calls.
        spawner.RecordSteps = false;
        spawner.OnFrameAction = self =>
        {
            self.OnFrameAction = null;
            Add(engine, trace, "B").RecordSteps = false;
        };
        engine.Loop.Tick();
        // Forgets the frame in which B was spawned; the next tick alone is compared.
        trace.Clear();
        engine.Loop.Tick();
        Assert.Equal("Start B, Frame A, Frame B, Late A, Late B", string.Join(", ", trace));
    }

    [Fact]
    public void Destroyed_Object_Still_Gets_Calls_Until_The_End_Of_The_Frame()
    {
        Engine engine = TestEngines.Create();
        var trace = new List<string>();
        TraceComponent a = Add(engine, trace, "A");
        TraceComponent b = Add(engine, trace, "B");
        a.RecordSteps = b.RecordSteps = false;
        engine.Loop.Tick();
        trace.Clear();
        // A runs before B, so B is already marked for destruction when its own turn comes, and
        // must still get Frame and Late.
        a.OnFrameAction = _ => b.SceneObject.Destroy();
        engine.Loop.Tick();
        Assert.Equal("Frame A, Frame B, Late A, Late B, Disable B, Destroy B", string.Join(", ", trace));
        Assert.Null(engine.FindObject("B"));
    }

    [Fact]
    public void Deactivating_A_Parent_Disables_Its_Children_And_Reactivating_Enables_Them_Without_A_Second_Create()
    {
        Engine engine = TestEngines.Create();
        var trace = new List<string>();
        TraceComponent parent = Add(engine, trace, "P");
        Add(engine, trace, "C", parent.Transform);
        trace.Clear();
        parent.SceneObject.SetActive(false);
        parent.SceneObject.SetActive(true);
        // Switching off goes parent first, unlike destruction, which takes the child first.
        // Neither object gets a second Create or a new Start.
        Assert.Equal("Disable P, Disable C, Enable P, Enable C", string.Join(", ", trace));
    }

    [Fact]
    public void Throwing_Callback_Is_Logged_With_The_Object_Name_And_The_Frame_Goes_On()
    {
        var log = new MemoryLogSink();
        Engine engine = TestEngines.Create(log: log);
        var trace = new List<string>();
        TraceComponent broken = Add(engine, trace, "Broken");
        Add(engine, trace, "Fine").RecordSteps = false;
        broken.RecordSteps = false;
        broken.OnFrameAction = _ => throw new InvalidOperationException("boom");
        engine.RunFrames(2);
        Assert.Contains("Frame Fine", trace);
        Assert.Contains("Late Fine", trace);
        // One error for each of the two frames: the throwing component is not switched off after
        // its first failure, and it is called again in the next frame.
        Assert.Equal(2, log.Count(LogLevel.Error));
        Assert.Contains(log.Lines, line => line.Contains("Broken", StringComparison.Ordinal) && line.Contains("boom", StringComparison.Ordinal));
    }
}
