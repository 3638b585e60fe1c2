namespace Peckish.EndToEnd;

/// <summary>
/// Tests that keep the game running in child processes for many seconds run alone, after the others: a child
/// started while the sound capture test has its FIFO open inherits that open end, and the capture then never
/// sees the device close. Tests whose children must reach a point within a set time (the kills during saves) run
/// here too, so the other tests' windows do not slow their start-up.
/// </summary>
[CollectionDefinition(NAME, DisableParallelization = true)]
public sealed class RunsAloneCollection
{
    public const string NAME = "Runs alone";
}
