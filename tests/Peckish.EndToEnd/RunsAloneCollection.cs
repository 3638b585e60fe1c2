namespace Peckish.EndToEnd;

/// <summary>
/// Tests that keep the game running in child processes for many seconds run alone, after the others: a child
/// started while the sound capture test has its FIFO open inherits that open end, and the capture then never
/// sees the device close.
/// </summary>
[CollectionDefinition(NAME, DisableParallelization = true)]
public sealed class RunsAloneCollection
{
    public const string NAME = "Runs alone";
}
