namespace Perch.Platform;

/// <summary>The seven haptic kinds a device can play.</summary>
public enum HapticKind
{
    /// <summary>A light tick for a selection change.</summary>
    Selection = 0,

    /// <summary>Something went well.</summary>
    Success = 1,

    /// <summary>Something needs attention.</summary>
    Warning = 2,

    /// <summary>Something went wrong.</summary>
    Failure = 3,

    /// <summary>A light impact.</summary>
    LightImpact = 4,

    /// <summary>A medium impact.</summary>
    MediumImpact = 5,

    /// <summary>A heavy impact.</summary>
    HeavyImpact = 6,
}
