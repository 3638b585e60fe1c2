namespace Perch.Physics;

/// <summary>Which moment of a trigger contact a <see cref="TriggerEvent"/> reports.</summary>
public enum TriggerPhase
{
    /// <summary>The pair started to overlap in this step.</summary>
    Enter,

    /// <summary>The pair overlapped in the previous step and still does.</summary>
    Stay,

    /// <summary>The pair stopped overlapping, or one side went away (removed, disabled or destroyed).</summary>
    Leave,
}
