namespace Perch.Platform;

/// <summary>The stages of a progression event.</summary>
public enum ProgressionStatus
{
    /// <summary>A level or stage began.</summary>
    Start = 0,

    /// <summary>It was completed.</summary>
    Complete = 1,

    /// <summary>It was failed.</summary>
    Fail = 2,
}
