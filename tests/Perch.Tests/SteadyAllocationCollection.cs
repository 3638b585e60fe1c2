namespace Perch.Tests;

/// <summary>
/// Tests that measure allocation in steady frames run alone: the physics library keeps pools shared by every world
/// in the process, so a world stepping in a parallel test can make a measured one allocate.
/// </summary>
[CollectionDefinition(NAME, DisableParallelization = true)]
public sealed class SteadyAllocationCollection
{
    public const string NAME = "Steady allocation";
}
