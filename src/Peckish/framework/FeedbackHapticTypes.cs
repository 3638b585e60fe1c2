namespace Peckish.Framework;

/// <summary>The haptic kinds the game asks for.</summary>
public enum FeedbackHapticTypes
{
    /// <summary>No pulse.</summary>
    None = 0,

    /// <summary>A selection tick.</summary>
    Selection = 1,

    /// <summary>A won level.</summary>
    Success = 2,

    /// <summary>A warning.</summary>
    Warning = 3,

    /// <summary>A lost level.</summary>
    Failure = 4,

    /// <summary>A light impact.</summary>
    LightImpact = 5,

    /// <summary>A medium impact.</summary>
    MediumImpact = 6,

    /// <summary>A heavy impact.</summary>
    HeavyImpact = 7,
}
