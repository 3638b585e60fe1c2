namespace Perch.Core;

/// <summary>How an engine is set up.</summary>
public sealed class EngineOptions
{
    /// <summary>The folder that holds <c>content/</c> (default: the executable's folder).</summary>
    public string ContentRoot { get; init; } = AppContext.BaseDirectory;

    /// <summary>The device to run on (default: a headless one).</summary>
    public IDevice? Device { get; init; }

    /// <summary>Seed of the engine's random numbers.</summary>
    public int Seed { get; init; } = 12345;

    /// <summary>Log sinks to attach at start-up.</summary>
    public IReadOnlyList<ILogSink> LogSinks { get; init; } = [];

    /// <summary>
    /// False keeps the <c>[AfterFirstSceneLoad]</c> methods from running, for a scene that must run alone
    /// (a showcase, a benchmark) without the game that happens to be loaded.
    /// </summary>
    public bool RunsStartupHooks { get; init; } = true;

    /// <summary>
    /// True makes a windowed run repeat exactly, as headless runs always do: an asynchronous scene load then finishes
    /// at the first frame after it started, waiting for the parse if the worker is still at it, instead of whenever
    /// the worker is done. Set for runs that record or replay their input.
    /// </summary>
    public bool IsRepeatable { get; init; }

    /// <summary>Lowest log level written.</summary>
    public LogLevel LogLevel { get; init; } = LogLevel.Info;
}
