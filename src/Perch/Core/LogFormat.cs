namespace Perch.Core;

/// <summary>How a log entry reads as one line: info verbatim, everything else behind its severity word.</summary>
public static class LogFormat
{
    /// <summary>Formats one entry as a single line.</summary>
    public static string Line(LogLevel level, string message) => level switch
    {
        LogLevel.Info => message,
        LogLevel.Debug => "DEBUG: " + message,
        LogLevel.Warning => "WARNING: " + message,
        _ => "ERROR: " + message,
    };
}
