/*
 * Checks routines written as a step delegate over a struct state, which a component starts with
 * RunRoutine and the engine then advances frame by frame. Most tests share the s_countdown step,
 * which writes each value it sees into an array owned by the test, so the array shows which steps
 * ran and with what state. The handover step covers a routine that is ended while its own step is
 * still on the stack. Each test builds its own engine and advances it by hand with RunFrames, so
 * every frame is accounted for.
 */
using System.Collections;
using Perch.Core;

namespace Perch.Tests.Core;

public class StepRoutineTests
{
    private sealed class Host : Component
    {
    }

    private struct Countdown
    {
        public int Left;
        public int[] Seen;
        public WaitSeconds? Wait;
    }

    /// <summary>
    /// The comparison uses Left before the decrement, so a start with Left = n runs n + 1 steps:
    /// Left = 3 records 3, 2, 1, 0, and the step that records 0 returns false. Seen is indexed by
    /// step and therefore needs at least n + 1 entries, unless the routine is stopped sooner.
    /// </summary>
    private static readonly RoutineStep<Countdown> s_countdown = static (ref Countdown state, int step, ref object? wait) =>
    {
        state.Seen[step] = state.Left;
        wait = state.Wait;
        return state.Left-- > 0;
    };

    private static Host CreateHost(Engine engine) => engine.CreateObject("Host").AddComponent<Host>();

    [Fact]
    public void Steps_Run_At_Once_Then_Once_Per_Frame_With_Their_Own_State()
    {
        Engine engine = TestEngines.Create();
        Host host = CreateHost(engine);
        int[] seen = [-1, -1, -1, -1, -1, -1];
        host.RunRoutine(new Countdown { Left = 3, Seen = seen }, s_countdown);

        // Step 0 ran inside the start; one step a frame follows, and the step that sees 0 ends the routine.
        Assert.Equal([3, -1], seen[..2]);
        engine.RunFrames(2);
        Assert.Equal([3, 2, 1, -1], seen[..4]);
        Assert.Equal(1, engine.RunningRoutineCount);
        engine.RunFrames(3);
        Assert.Equal([3, 2, 1, 0, -1], seen[..5]);
        Assert.Equal(0, engine.RunningRoutineCount);
    }

    [Fact]
    public void A_Wait_Named_By_A_Step_Holds_The_Next_Step_As_It_Holds_An_Iterator()
    {
        Engine engine = TestEngines.Create();
        Host host = CreateHost(engine);
        int[] seen = [-1, -1, -1];
        // Each form gets its own WaitSeconds instance, so neither can disturb the other's timing.
        host.RunRoutine(new Countdown { Left = 2, Seen = seen, Wait = new WaitSeconds(0.1f) }, s_countdown);
        var iteratorResumedAt = new List<int>();
        host.StartRoutine(ResumeAfter(engine, new WaitSeconds(0.1f), iteratorResumedAt));

        int stepResumedAt = -1;
        // The -1 in seen[1] is replaced when step 1 runs, which ends the loop on that very frame.
        // If the step never resumes within 20 frames, stepResumedAt stays -1 and the first
        // assertion fails instead of the test hanging.
        for (int frame = 0; frame < 20 && stepResumedAt < 0; frame++)
        {
            engine.RunFrames(1);
            stepResumedAt = seen[1] >= 0 ? engine.Time.FrameCount : -1;
        }

        // 0.1 s at 0.02 s a frame: several frames pass, the same number for both forms.
        Assert.True(stepResumedAt > 3, "the wait was skipped");
        Assert.Equal([stepResumedAt], iteratorResumedAt);
    }

    private static IEnumerator ResumeAfter(Engine engine, object wait, List<int> resumedAt)
    {
        yield return wait;
        resumedAt.Add(engine.Time.FrameCount);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Starts_Allocate_Nothing_Once_An_Earlier_One_Has_Ended(bool stopEarly)
    {
        Engine engine = TestEngines.Create();
        Host host = CreateHost(engine);
        var seen = new int[1100];
        // A first routine runs to its end before measuring, so one-time allocations fall outside
        // the measured part and there is an ended routine to reuse. With Left = 1 it ends in the
        // first of the three frames.
        host.RunRoutine(new Countdown { Left = 1, Seen = seen }, s_countdown);
        engine.RunFrames(3);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 5; i++)
        {
            // Left = 1000 keeps the routine alive until StopAllRoutines ends it, while Left = 1
            // lets it end by itself. Both ways of ending must leave the next start free of
            // allocation.
            host.RunRoutine(new Countdown { Left = stopEarly ? 1000 : 1, Seen = seen }, s_countdown);
            if (stopEarly)
            {
                host.StopAllRoutines();
            }

            engine.RunFrames(3);
        }

        // The counter is read before any assertion, because the assertions may allocate on this
        // thread too.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0L, allocated);
        Assert.Equal(0, engine.RunningRoutineCount);
    }

    [Fact]
    public void Two_Routines_Of_One_State_Type_Keep_Their_States_Apart()
    {
        Engine engine = TestEngines.Create();
        Host host = CreateHost(engine);
        var first = new int[8];
        var second = new int[8];
        host.RunRoutine(new Countdown { Left = 2, Seen = first }, s_countdown);
        host.RunRoutine(new Countdown { Left = 5, Seen = second }, s_countdown);

        engine.RunFrames(2);

        Assert.Equal([2, 1, 0], first[..3]);
        Assert.Equal([5, 4, 3], second[..3]);
    }

    [Fact]
    public void A_Step_That_Throws_Ends_Its_Routine_And_The_Next_Start_Still_Runs()
    {
        var log = new MemoryLogSink();
        Engine engine = TestEngines.Create(log: log);
        Host host = CreateHost(engine);

        // Seen too short for step 1: its write throws, which the scheduler logs and ends the routine on.
        host.RunRoutine(new Countdown { Left = 5, Seen = new int[1] }, s_countdown);
        engine.RunFrames(2);
        Assert.Equal(0, engine.RunningRoutineCount);
        Assert.True(log.Contains("IndexOutOfRange"));

        var seen = new int[4];
        // The same state type is started again after the failure: 1 is recorded inside the start
        // and 0 in the single frame that follows.
        host.RunRoutine(new Countdown { Left = 1, Seen = seen }, s_countdown);
        engine.RunFrames(1);
        Assert.Equal([1, 0], seen[..2]);
    }

    private struct Handover
    {
        public Host? Self;
        public Host? Next;
        public List<int> Seen;
        public int Mark;
    }

    /// <summary>
    /// Held in a field so that HandoverStep can pass the same delegate when it starts the second
    /// routine.
    /// </summary>
    private static readonly RoutineStep<Handover> s_handover = HandoverStep;

    // Deactivates its own object, which ends this routine mid-step, starts the same kind on another object, and
    // only then writes its own state: that write must not land in the routine just started.
    private static bool HandoverStep(ref Handover state, int step, ref object? wait)
    {
        if (state.Next is { } next)
        {
            // Self must be set whenever Next is; the routine started below sets neither and so
            // takes the recording branch.
            state.Self!.SceneObject.SetActive(false);
            next.RunRoutine(new Handover { Seen = state.Seen, Mark = 7 }, s_handover);
            state.Mark = -1;
            return true;
        }

        state.Seen.Add(state.Mark);
        return step < 2;
    }

    [Fact]
    public void A_Routine_Ended_During_Its_Own_Step_Is_Not_Reused_Before_The_Step_Returns()
    {
        var log = new MemoryLogSink();
        Engine engine = TestEngines.Create(log: log);
        Host first = CreateHost(engine);
        Host second = CreateHost(engine);
        var seen = new List<int>();

        // The second routine records 7 inside its start and again in each of the next two frames,
        // then returns false at step 2. Had the two shared a state, the late write of -1 would
        // give 7, -1, -1; had the first routine gone on, it would hand over again and add further
        // entries.
        first.RunRoutine(new Handover { Self = first, Next = second, Seen = seen }, s_handover);
        engine.RunFrames(3);

        Assert.True(log.Lines.Count == 0, string.Join("\n", log.Lines));
        Assert.Equal([7, 7, 7], seen);
    }
}
