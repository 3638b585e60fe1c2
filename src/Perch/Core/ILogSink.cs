namespace Perch.Core;

/// <summary>Receives engine log entries.</summary>
/// <remarks>May be called from loader threads as well as the main thread; implementations must be thread-safe.</remarks>
public interface ILogSink
{
    /// <summary>Writes one entry.</summary>
    void Write(LogLevel level, string message);
}
