namespace Perch.Navigation;

/// <summary>How a walkable surface is baked: the agent it is made for and the grid it is made of.</summary>
/// <remarks>Lengths in metres, angles in degrees. The defaults fit a pigeon: 0.3 wide, steps of 0.2.</remarks>
public sealed record NavBakeSettings
{
    /// <summary>How far the agent's centre keeps from walls and edges.</summary>
    public float AgentRadius { get; init; } = 0.3f;

    /// <summary>The highest ledge the agent walks up or down between neighbouring cells.</summary>
    public float StepHeight { get; init; } = 0.2f;

    /// <summary>The steepest slope the agent walks.</summary>
    public float MaxSlopeDegrees { get; init; } = 45f;

    /// <summary>Side of one grid cell; smaller cells follow walls closer and cost more to bake.</summary>
    public float CellSize { get; init; } = 0.25f;

    /// <summary>The most cells along a side; a larger level bakes with larger cells.</summary>
    public int MaxCellsPerSide { get; init; } = 512;
}
