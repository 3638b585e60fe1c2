namespace Perch.Core;

/// <summary>The engine's log: one line per entry, handed to every sink.</summary>
/// <remarks>With no sink set nothing is formatted or written. Safe to call from any thread.</remarks>
public sealed class EngineLog
{
    private ILogSink[] _sinks = [];

    /// <summary>Lowest level that is written (default <see cref="LogLevel.Info"/>).</summary>
    public LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    /// <summary>True when at least one sink listens.</summary>
    public bool HasSinks => _sinks.Length > 0;

    /// <summary>Adds a sink.</summary>
    public void AddSink(ILogSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        ILogSink[] grown = new ILogSink[_sinks.Length + 1];
        _sinks.CopyTo(grown, 0);
        grown[^1] = sink;
        _sinks = grown;
    }

    /// <summary>True when entries of this level are written.</summary>
    public bool IsEnabled(LogLevel level) => level >= MinimumLevel && _sinks.Length > 0;

    /// <summary>Writes an entry.</summary>
    public void Write(LogLevel level, string message)
    {
        if (!IsEnabled(level))
        {
            return;
        }

        ILogSink[] sinks = _sinks;
        for (int i = 0; i < sinks.Length; i++)
        {
            sinks[i].Write(level, message);
        }
    }

    /// <summary>Writes a debug entry.</summary>
    public void Debug(string message) => Write(LogLevel.Debug, message);

    /// <summary>Writes an info entry, verbatim.</summary>
    public void Info(string message) => Write(LogLevel.Info, message);

    /// <summary>Writes a warning.</summary>
    public void Warning(string message) => Write(LogLevel.Warning, message);

    /// <summary>Writes an error.</summary>
    public void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Writes an exception caught at a callback boundary, with what was running.</summary>
    public void Exception(Exception exception, string context)
    {
        ArgumentNullException.ThrowIfNull(exception);
        if (IsEnabled(LogLevel.Error))
        {
            Write(LogLevel.Error, context + ": " + exception);
        }
    }
}
