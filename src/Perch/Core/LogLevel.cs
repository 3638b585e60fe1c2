namespace Perch.Core;

/// <summary>Severity of a log entry.</summary>
public enum LogLevel
{
    /// <summary>Detail for developers; off by default.</summary>
    Debug,

    /// <summary>Normal diagnostic lines, written verbatim.</summary>
    Info,

    /// <summary>Something is off but the game goes on.</summary>
    Warning,

    /// <summary>A step failed; the game goes on without it.</summary>
    Error,
}
