/*
 * Tests routines written as a static step function over a struct state, with an end function that
 * must run exactly once however the routine stops. RunRoutine takes the state by value, runs step
 * 0 at once and one further step per frame until a step returns false; the end then receives the
 * state as the last step left it. The steps and ends write into a list the states share, so a
 * missing, doubled or early end shows in the joined trace. Further tests let the end itself stop
 * routines, start one or throw.
 */
using Perch.Core;

namespace Perch.Tests.Core;

public class StepRoutineEndTests
{
    public sealed class Host : Component
    {
    }

    /// <summary>
    /// The routine works on its own copy of this struct, so the test cannot read Left or Steps
    /// back; it sees them only through Trace, a list both copies refer to.
    /// </summary>
    private struct Counter
    {
        public List<string> Trace;
        public int Left;
        public int Steps;
        public Action<Host>? DuringFirstStep;
        public Host? Self;
    }

    /// <summary>
    /// Left is the number of steps that ask to go on: Left 2 returns true, true, false, which makes
    /// three steps. The wait is left unset, so the next step comes in the next frame.
    /// </summary>
    private static readonly RoutineStep<Counter> s_count = static (ref Counter state, int step, ref object? wait) =>
    {
        state.Trace.Add("step " + step);
        if (step == 0 && state.DuringFirstStep is { } during)
        {
            // Runs before the step counts itself, so the count handed to the end tells whether the
            // step was cut short or ran through.
            during(state.Self!);
        }

        state.Steps++;
        return state.Left-- > 0;
    };

    // Writes down the state the end was handed: a cleared state would show as 0 steps.
    private static readonly RoutineEnd<Counter> s_end = static (ref Counter state) => state.Trace.Add("end after " + state.Steps);

    // The host hangs under a parent, so a row can switch off the object or the one above it.
    private static Host CreateHost(Engine engine)
    {
        SceneObject parent = engine.CreateObject("Parent");
        return engine.CreateObject("Host", parent.Transform).AddComponent<Host>();
    }

    /// <summary>One way a routine ends: what is done before and after its start, and the trace of steps and end.</summary>
    public sealed record EndCase(string Name, Action<Host> BeforeStart, Action<Host> AfterStart, int Left, string Expected)
    {
        /// <summary>
        /// Keeps the row names in the test output short.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// Fills the slot of a row that does nothing before or after the start.
    /// </summary>
    private static readonly Action<Host> s_nothing = _ => { };

    public static TheoryData<EndCase> EndCases => new()
    {
        new EndCase("finishes", s_nothing, s_nothing, 2, "step 0, step 1, step 2, end after 3"),
        new EndCase("stopped by its owner", s_nothing, host => host.StopAllRoutines(), 1000, "step 0, end after 1"),
        new EndCase("object deactivated", s_nothing, host => host.SceneObject.SetActive(false), 1000, "step 0, end after 1"),
        new EndCase("parent deactivated", s_nothing, host => host.Transform.Parent!.SceneObject.SetActive(false), 1000, "step 0, end after 1"),

        // Destruction comes at the end of the next frame, after that frame's step.
        new EndCase("object destroyed", s_nothing, host => host.SceneObject.Destroy(), 1000, "step 0, step 1, end after 2"),
        new EndCase("component destroyed", s_nothing, host => host.Engine.Destroy(host), 1000, "step 0, step 1, end after 2"),
        new EndCase("started on an inactive object", host => host.SceneObject.SetActive(false), s_nothing, 1000, "end after 0"),

        // A disabled component keeps its routines: the end comes with the finish, as if nothing happened.
        new EndCase("component switched off", s_nothing, host => host.Enabled = false, 2, "step 0, step 1, step 2, end after 3"),
    };

    [Theory]
    [MemberData(nameof(EndCases))]
    public void The_End_Runs_Once_With_The_Last_State_However_The_Routine_Ends(EndCase row)
    {
        var log = new MemoryLogSink();
        Engine engine = TestEngines.Create(log: log);
        Host host = CreateHost(engine);
        var trace = new List<string>();
        row.BeforeStart(host);

        host.RunRoutine(new Counter { Trace = trace, Left = row.Left }, s_count, s_end);
        // Step 0 has already run inside RunRoutine, which is why the rows that stop the routine
        // here still show one step.
        row.AfterStart(host);
        // Runs well past each expected end, so that a second end or a stray step would appear in
        // the trace.
        engine.RunFrames(10);

        Assert.Equal(row.Expected, string.Join(", ", trace));
        Assert.Equal(0, engine.RunningRoutineCount);
    }

    [Fact]
    public void A_Step_That_Throws_Ends_Its_Routine_Through_Its_End()
    {
        var log = new MemoryLogSink();
        Engine engine = TestEngines.Create(log: log);
        Host host = CreateHost(engine);
        var trace = new List<string>();

        // Step 0 throws before it counts itself, so the end sees no step counted.
        host.RunRoutine(new Counter { Trace = trace, Left = 1000, Self = host, DuringFirstStep = static _ => throw new InvalidOperationException("beak stuck") }, s_count, s_end);
        engine.RunFrames(3);

        Assert.Equal("step 0, end after 0", string.Join(", ", trace));
        // The exception does not reach the caller of RunRoutine; it is logged, and the end still
        // runs.
        Assert.True(log.Contains("beak stuck"));
        Assert.Equal(0, engine.RunningRoutineCount);
    }

    [Fact]
    public void An_End_That_Comes_During_Its_Own_Step_Waits_For_The_Step_To_Return()
    {
        Engine engine = TestEngines.Create();
        Host host = CreateHost(engine);
        var trace = new List<string>();

        host.RunRoutine(new Counter { Trace = trace, Left = 1000, Self = host, DuringFirstStep = static self => self.SceneObject.SetActive(false) }, s_count, s_end);

        // The step went on after switching its object off, and its count of itself reached the end.
        Assert.Equal("step 0, end after 1", string.Join(", ", trace));
        // The end already came before RunRoutine returned. These frames check that the
        // deactivation is not acted on a second time.
        engine.RunFrames(3);
        Assert.Equal("step 0, end after 1", string.Join(", ", trace));
        Assert.Equal(0, engine.RunningRoutineCount);
    }

    /// <summary>
    /// State of a routine that hands over to another host when it ends. Mark numbers the links of
    /// the chain, and a null Next closes it.
    /// </summary>
    private struct Relay
    {
        public List<string> Trace;
        public Host Self;
        public Host? Next;
        public int Mark;
    }

    private static readonly RoutineStep<Relay> s_relayStep = static (ref Relay state, int step, ref object? wait) =>
    {
        state.Trace.Add(state.Mark + " step " + step);
        // True for step 0 and false for step 1, so each relay takes two steps.
        return step < 1;
    };

    // Stops its own owner again, then hands over to a routine of the same kind: the one just ended must neither end
    // twice nor be handed out while its end still runs.
    private static readonly RoutineEnd<Relay> s_relayEnd = static (ref Relay state) =>
    {
        state.Self.StopAllRoutines();
        if (state.Next is { } next)
        {
            // The lambda can name its own field because the field is read when the end runs, long
            // after it was set. Next is left null here, so the chain stops at the second routine.
            next.RunRoutine(new Relay { Trace = state.Trace, Self = next, Mark = state.Mark + 1 }, s_relayStep, s_relayEnd);
        }

        state.Trace.Add(state.Mark + " end");
    };

    [Fact]
    public void An_End_May_Stop_Its_Owner_And_Start_The_Same_Kind_Of_Routine()
    {
        var log = new MemoryLogSink();
        Engine engine = TestEngines.Create(log: log);
        Host first = CreateHost(engine);
        Host second = CreateHost(engine);
        var trace = new List<string>();

        first.RunRoutine(new Relay { Trace = trace, Self = first, Next = second, Mark = 1 }, s_relayStep, s_relayEnd);
        engine.RunFrames(5);

        // "2 step 0" stands before "1 end" because the new routine takes its first step inside the
        // first one's end function.
        Assert.Equal("1 step 0, 1 step 1, 2 step 0, 1 end, 2 step 1, 2 end", string.Join(", ", trace));
        // Passes the log lines as the failure message, so a swallowed exception can be read from
        // the test result.
        Assert.True(log.Lines.Count == 0, string.Join("\n", log.Lines));
        Assert.Equal(0, engine.RunningRoutineCount);
    }

    private static readonly RoutineEnd<Counter> s_throwingEnd = static (ref Counter state) => throw new InvalidOperationException("end fell over");

    [Fact]
    public void An_End_That_Throws_Is_Logged_And_The_Next_Start_Still_Runs()
    {
        var log = new MemoryLogSink();
        Engine engine = TestEngines.Create(log: log);
        Host host = CreateHost(engine);
        var trace = new List<string>();
        host.RunRoutine(new Counter { Trace = trace, Left = 1000 }, s_count, s_throwingEnd);

        // Thrown inside the deactivation: the object still goes inactive and the log names it.
        host.SceneObject.SetActive(false);
        Assert.False(host.SceneObject.ActiveInHierarchy);
        Assert.True(log.Contains("end fell over"));
        Assert.True(log.Contains("Host"));

        host.SceneObject.SetActive(true);
        // Starts the same kind of routine again, to show that the failed end has not left anything
        // behind that blocks it.
        host.RunRoutine(new Counter { Trace = trace, Left = 1 }, s_count, s_end);
        engine.RunFrames(3);
        // The first "step 0" belongs to the routine with the throwing end, which writes no entry
        // itself. With Left 1 the second routine takes two steps and then ends.
        Assert.Equal("step 0, step 0, step 1, end after 2", string.Join(", ", trace));
    }

    private struct Tally
    {
        /// <summary>
        /// An array, since the state is copied into the routine: a plain number would be counted up
        /// in the copy, where the test cannot see it.
        /// </summary>
        public int[] Ends;
        public int Left;
    }

    private static readonly RoutineStep<Tally> s_tallyStep = static (ref Tally state, int step, ref object? wait) => state.Left-- > 0;

    private static readonly RoutineEnd<Tally> s_tallyEnd = static (ref Tally state) => state.Ends[0]++;

    /// <summary>
    /// The rows cover three ways to end: by finishing, by StopAllRoutines and by deactivation. A
    /// Left of 1000 keeps the last two from finishing first.
    /// </summary>
    [Theory]
    [InlineData(1, false, false)]
    [InlineData(1000, true, false)]
    [InlineData(1000, false, true)]
    public void Starts_With_An_End_Allocate_Nothing_Once_An_Earlier_One_Has_Ended(int left, bool isStopped, bool isSwitchedOff)
    {
        Engine engine = TestEngines.Create();
        Host host = CreateHost(engine);
        var ends = new int[1];
        // Makes the first-time allocations before the measurement. It has to have ended by then,
        // so that the next start can reuse what it held.
        host.RunRoutine(new Tally { Ends = ends, Left = 1 }, s_tallyStep, s_tallyEnd);
        engine.RunFrames(3);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 5; i++)
        {
            host.RunRoutine(new Tally { Ends = ends, Left = left }, s_tallyStep, s_tallyEnd);
            if (isStopped)
            {
                host.StopAllRoutines();
            }

            if (isSwitchedOff)
            {
                host.SceneObject.SetActive(false);
                // Switched on again so that the next round starts on an active object and really
                // runs.
                host.SceneObject.SetActive(true);
            }

            engine.RunFrames(3);
        }

        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0L, allocated);
        // The warm-up and five measured rounds, with one end each.
        Assert.Equal(6, ends[0]);
        Assert.Equal(0, engine.RunningRoutineCount);
    }
}
