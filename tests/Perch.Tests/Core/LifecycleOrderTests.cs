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
        o.SetActive(active);
        return c;
    }

    public static TheoryData<string, string> Scenarios => new()
    {
        {
            "created active, then one frame",
            "Create A, Enable A, Start A, Step A, Frame A, Late A"
        },
        {
            "created inactive, activated after a frame",
            "Create A, Enable A, Start A, Step A, Frame A, Late A"
        },
        {
            "created during another's frame call",
            "Create A, Enable A, Start A, Step A, Frame A, Create B, Enable B, Late A"
        },
        {
            "destroyed during a frame",
            "Create A, Enable A, Start A, Step A, Frame A, Late A, Disable A, Destroy A"
        },
        {
            "parent destroyed with its child",
            "Create P, Enable P, Create C, Enable C, Disable C, Destroy C, Disable P, Destroy P"
        },
        {
            "disabled component",
            "Create A, Enable A, Disable A"
        },
    };

    [Theory]
    [MemberData(nameof(Scenarios))]
    public void Lifecycle_Calls_Follow_The_Documented_Order(string scenario, string expected)
    {
        Engine engine = TestEngines.Create();
        var trace = new List<string>();
        switch (scenario)
        {
            case "created active, then one frame":
                Add(engine, trace, "A");
                engine.Loop.Tick();
                break;
            case "created inactive, activated after a frame":
                TraceComponent inactive = Add(engine, trace, "A", active: false);
                engine.Loop.Tick();
                Assert.Empty(trace);
                inactive.SceneObject.SetActive(true);
                engine.Loop.Tick();
                break;
            case "created during another's frame call":
                TraceComponent spawner = Add(engine, trace, "A");
                spawner.OnFrameAction = self =>
                {
                    self.OnFrameAction = null;
                    Add(engine, trace, "B").RecordSteps = false;
                };
                engine.Loop.Tick();
                break;
            case "destroyed during a frame":
                TraceComponent doomed = Add(engine, trace, "A");
                doomed.OnFrameAction = self => self.SceneObject.Destroy();
                engine.Loop.Tick();
                Assert.True(doomed.IsDestroyed);
                break;
            case "parent destroyed with its child":
                TraceComponent parent = Add(engine, trace, "P");
                Add(engine, trace, "C", parent.Transform);
                parent.SceneObject.Destroy();
                Assert.True(parent.IsAlive());
                engine.Loop.Tick();
                Assert.False(parent.IsAlive());
                trace.RemoveAll(e => e.StartsWith("Start", StringComparison.Ordinal) || e.StartsWith("Step", StringComparison.Ordinal)
                    || e.StartsWith("Frame", StringComparison.Ordinal) || e.StartsWith("Late", StringComparison.Ordinal));
                break;
            case "disabled component":
                TraceComponent disabled = Add(engine, trace, "A");
                disabled.Enabled = false;
                engine.RunFrames(3);
                break;
        }

        Assert.Equal(expected, string.Join(", ", trace));
    }

    [Fact]
    public void Next_Frame_After_Spawn_Starts_Newcomer_Before_Any_Step()
    {
        Engine engine = TestEngines.Create();
        var trace = new List<string>();
        TraceComponent spawner = Add(engine, trace, "A");
        spawner.RecordSteps = false;
        spawner.OnFrameAction = self =>
        {
            self.OnFrameAction = null;
            Add(engine, trace, "B").RecordSteps = false;
        };
        engine.Loop.Tick();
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
        Assert.Equal(2, log.Count(LogLevel.Error));
        Assert.Contains(log.Lines, line => line.Contains("Broken", StringComparison.Ordinal) && line.Contains("boom", StringComparison.Ordinal));
    }
}
