/*
 * Tests routines: when their waits end, how they nest, and what stops them. StartRoutine takes an
 * iterator and returns a Routine that can be watched or waited for, while RunRoutine returns no
 * handle to these tests and reports the end through the iterator's Dispose. Either start runs the
 * iterator to its first wait at once, and later frames resume it. The RunRoutine tests also check
 * that ended routines are reused without allocation, and that each end is reported once.
 */
using System.Collections;
using Perch.Core;

namespace Perch.Tests.Core;

public class RoutineTests
{
    private sealed class Host : Component
    {
    }

    private static Host CreateHost(Engine engine) => engine.CreateObject("Host").AddComponent<Host>();

    /// <summary>
    /// The wait is yielded during the start itself, so the recorded number is the frame in which
    /// that wait ran out. Nothing is recorded if it has not run out yet.
    /// </summary>
    private static IEnumerator RecordFrame(Engine engine, object wait, List<int> resumedAt)
    {
        yield return wait;
        resumedAt.Add(engine.Time.FrameCount);
    }

    [Fact]
    public void Real_Time_Wait_Of_A_Quarter_Second_At_50_Fps_Resumes_In_The_13th_Frame()
    {
        Engine engine = TestEngines.Create(frameSeconds: 0.02);
        engine.Loop.Tick();
        Host host = CreateHost(engine);
        var resumed = new List<int>();
        int startFrame = engine.Time.FrameCount;
        host.StartRoutine(RecordFrame(engine, new WaitRealSeconds(0.25f), resumed));
        engine.RunFrames(20);
        // 0.25 s at 0.02 s a frame is 12.5 frames, so the 12th frame, at 0.24 s, is too early and
        // the 13th, at 0.26 s, is the first past the wait.
        Assert.Equal([startFrame + 13], resumed);
    }

    /// <summary>
    /// Ten frames are 0.2 s of real time. The scale turns this into 0.2, 0, 0.1 and 0.4 s of game
    /// time, to be compared with each row's wait.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.1f, true)]
    [InlineData(0f, 0.1f, false)]
    [InlineData(0.5f, 0.3f, false)]
    [InlineData(2f, 0.3f, true)]
    public void Scaled_Wait_Follows_The_Time_Scale(float timeScale, float waitSeconds, bool resumedWithin10Frames)
    {
        Engine engine = TestEngines.Create(frameSeconds: 0.02);
        engine.Time.TimeScale = timeScale;
        Host host = CreateHost(engine);
        var resumed = new List<int>();
        host.StartRoutine(RecordFrame(engine, new WaitSeconds(waitSeconds), resumed));
        engine.RunFrames(10);
        Assert.Equal(resumedWithin10Frames, resumed.Count == 1);
    }

    [Fact]
    public void Routine_Waiting_For_Another_Resumes_After_It_Ends()
    {
        Engine engine = TestEngines.Create();
        Host host = CreateHost(engine);
        var trace = new List<string>();
        Routine inner = host.StartRoutine(Inner(trace));
        host.StartRoutine(Outer(inner, trace));
        engine.RunFrames(10);
        // Inner runs to its first yield before Outer starts. Its two empty yields keep Outer
        // waiting across frames, and Outer goes on only after Inner's last line.
        Assert.Equal("inner start, outer waits, inner end, outer resumes", string.Join(", ", trace));

        static IEnumerator Inner(List<string> trace)
        {
            trace.Add("inner start");
            yield return null;
            yield return null;
            trace.Add("inner end");
        }

        static IEnumerator Outer(Routine inner, List<string> trace)
        {
            trace.Add("outer waits");
            yield return inner;
            trace.Add("outer resumes");
        }
    }

    [Fact]
    public void Routine_Started_From_A_Routine_Step_Runs_To_Its_First_Wait_At_Once()
    {
        Engine engine = TestEngines.Create();
        Host host = CreateHost(engine);
        var trace = new List<string>();
        host.StartRoutine(Parent(host, trace));
        engine.RunFrames(3);
        // Only the first three entries matter: the child goes on in a later frame and adds "child
        // after wait". The child's first line must come before StartRoutine returns to the parent.
        Assert.Equal("parent, child before wait, parent after start", string.Join(", ", trace.Take(3)));

        static IEnumerator Parent(Host host, List<string> trace)
        {
            yield return null;
            trace.Add("parent");
            host.StartRoutine(Child(trace));
            trace.Add("parent after start");
        }

        static IEnumerator Child(List<string> trace)
        {
            trace.Add("child before wait");
            yield return null;
            trace.Add("child after wait");
        }
    }

    [Fact]
    public void Deactivation_Stops_Routines_And_A_Disabled_Component_Keeps_Them()
    {
        Engine engine = TestEngines.Create();
        Host host = CreateHost(engine);
        int ticks = 0;
        Routine routine = host.StartRoutine(Count(() => ticks++));

        host.Enabled = false;
        engine.RunFrames(3);
        // The start runs only as far as the first yield and does not tick, so three frames give
        // three ticks. Disabling the component has not stopped them.
        Assert.Equal(3, ticks);

        host.SceneObject.SetActive(false);
        // Deactivation ends the routine at once, without waiting for a frame. Activating the
        // object again below does not bring it back, so the count stays at 3.
        Assert.True(routine.IsDone);
        host.SceneObject.SetActive(true);
        engine.RunFrames(3);
        Assert.Equal(3, ticks);

        static IEnumerator Count(Action tick)
        {
            while (true)
            {
                yield return null;
                tick();
            }
        }
    }

    [Fact]
    public void Starting_On_An_Inactive_Object_Runs_Nothing()
    {
        Engine engine = TestEngines.Create();
        Host host = CreateHost(engine);
        host.SceneObject.SetActive(false);
        bool ran = false;
        Routine routine = host.StartRoutine(Flag(() => ran = true));
        engine.RunFrames(2);
        Assert.False(ran);
        // The caller still gets a Routine, already done, so code that checks or waits for it needs
        // no null case.
        Assert.True(routine.IsDone);

        static IEnumerator Flag(Action set)
        {
            set();
            yield break;
        }
    }

    [Fact]
    public void Destroying_The_Owner_Stops_Its_Routines()
    {
        Engine engine = TestEngines.Create();
        Host host = CreateHost(engine);
        Routine routine = host.StartRoutine(Forever());
        host.SceneObject.Destroy();
        // Destruction is deferred to the end of a frame, so the routine is only checked after
        // frames have run.
        engine.RunFrames(2);
        Assert.True(routine.IsDone);
        Assert.Equal(0, engine.RunningRoutineCount);

        static IEnumerator Forever()
        {
            while (true)
            {
                yield return null;
            }
        }
    }

    // A reusable iterator as a pooled routine's caller would write one: it yields `frames` times, counting
    // its steps, and hears of its end through Dispose.
    private sealed class Reusable : IEnumerator, IDisposable
    {
        private int _left;

        public int Steps { get; private set; }

        public int Disposals { get; private set; }

        public object? Current => null;

        /// <summary>
        /// Sets only the number of yields. Steps and Disposals carry on across uses, which lets a
        /// test add up several runs of one instance.
        /// </summary>
        public Reusable Begin(int frames)
        {
            _left = frames;
            return this;
        }

        public bool MoveNext()
        {
            Steps++;
            // True as many times as Begin was told, then false: Begin(1) takes two calls, and
            // Begin(0) ends on the first.
            return _left-- > 0;
        }

        public void Reset() => throw new NotSupportedException();

        public void Dispose() => Disposals++;
    }

    [Fact]
    public void Run_Routine_Allocates_Nothing_Once_An_Earlier_One_Has_Ended()
    {
        Engine engine = TestEngines.Create();
        Host host = CreateHost(engine);
        var iterator = new Reusable();
        // The warm-up run may allocate what later runs reuse. It has to end before the measurement
        // starts, which Begin(1) does in the first of the three frames.
        host.RunRoutine(iterator.Begin(1));
        engine.RunFrames(3);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 5; i++)
        {
            host.RunRoutine(iterator.Begin(1));
            engine.RunFrames(2);
        }

        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0L, allocated);
        // Six runs, the warm-up and five measured ones, of two steps each. This shows that the
        // measured runs really ran.
        Assert.Equal(12, iterator.Steps);
        Assert.Equal(0, engine.RunningRoutineCount);
    }

    [Theory]
    [InlineData("finishes")]
    [InlineData("object deactivated")]
    [InlineData("stopped by its owner")]
    [InlineData("started on an inactive object")]
    public void Run_Routine_Disposes_Its_Iterator_Once_When_It_Ends(string ending)
    {
        Engine engine = TestEngines.Create();
        Host host = CreateHost(engine);
        var iterator = new Reusable();
        if (ending == "started on an inactive object")
        {
            host.SceneObject.SetActive(false);
        }

        // 1000 yields cannot run out within three frames, so in the other rows the end can only
        // come from the deactivation, the stop or the refused start.
        host.RunRoutine(iterator.Begin(ending == "finishes" ? 1 : 1000));
        // A start on an inactive object disposes the iterator before RunRoutine returns; in the
        // other rows the routine is still waiting.
        Assert.Equal(ending == "started on an inactive object" ? 1 : 0, iterator.Disposals);
        if (ending == "object deactivated")
        {
            host.SceneObject.SetActive(false);
        }
        else if (ending == "stopped by its owner")
        {
            host.StopAllRoutines();
        }

        engine.RunFrames(3);
        // The frames after the end must not dispose a second time.
        Assert.Equal(1, iterator.Disposals);
        Assert.Equal(0, engine.RunningRoutineCount);
    }

    // Hears of its end and stops its owner's routines on hearing, as an iterator that tidies up its component may.
    private sealed class StopsOwnerOnEnd(Host owner) : IEnumerator, IDisposable
    {
        public int Disposals { get; private set; }

        public object? Current => null;

        /// <summary>
        /// Never finishes by itself, so its end has to come from outside.
        /// </summary>
        public bool MoveNext() => true;

        public void Reset() => throw new NotSupportedException();

        public void Dispose()
        {
            Disposals++;
            // Calls back into the stop that is still under way. The routine being ended must no
            // longer count as running by then, or it would be disposed again.
            owner.StopAllRoutines();
        }
    }

    [Fact]
    public void An_Iterator_That_Stops_Its_Owner_On_Hearing_Its_End_Hears_Of_It_Once()
    {
        Engine engine = TestEngines.Create();
        Host host = CreateHost(engine);
        var iterator = new StopsOwnerOnEnd(host);
        host.RunRoutine(iterator);

        host.StopAllRoutines();
        engine.RunFrames(2);

        Assert.Equal(1, iterator.Disposals);
        Assert.Equal(0, engine.RunningRoutineCount);
    }

    [Fact]
    public void A_Reused_Routine_Record_Cannot_Be_Stopped_By_Its_Former_Owner()
    {
        Engine engine = TestEngines.Create();
        Host first = CreateHost(engine);
        Host second = CreateHost(engine);
        // Begin(0) makes the first step return false, so this routine ends inside its own start
        // and its record becomes free.
        first.RunRoutine(new Reusable().Begin(0));
        engine.RunFrames(1);

        // The second start gets the record the first one ended with.
        var running = new Reusable();
        second.RunRoutine(running.Begin(1000));
        // Must reach only routines that the first host still owns. A link left over from the ended
        // routine would stop the second host's one.
        first.StopAllRoutines();
        engine.RunFrames(3);

        Assert.Equal(0, running.Disposals);
        // One step at the start and one in each of the three frames.
        Assert.Equal(4, running.Steps);
        Assert.Equal(1, engine.RunningRoutineCount);
    }
}
