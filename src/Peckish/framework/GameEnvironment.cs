using Perch.Core;
using Perch.Persistence;
using Perch.Platform;

namespace Peckish.Framework;

/// <summary>
/// What the host tells the game about its surroundings: the persistent data folder and the analytics settings.
/// One per engine, set by the start-up code before the first scene loads.
/// </summary>
/// <remarks>Main thread only. Unset, the data folder is the user's application data folder for "Peckish".</remarks>
public sealed class GameEnvironment : EngineSystem
{
    /// <summary>The name of the game's folder under the user's application data.</summary>
    public const string APPLICATION_NAME = "Peckish";

    private DataFolder? _dataFolder;

    private readonly List<Task> _writes = new();

    /// <summary>The folder where the storage file and the analytics outbox live.</summary>
    public DataFolder DataFolder => _dataFolder ??= DataFolder.ForApplication(APPLICATION_NAME);

    /// <summary>The analytics clients' settings (identifiers and keys); empty unless the host sets them.</summary>
    public AnalyticsSettings Analytics { get; private set; } = new();

    /// <summary>
    /// Writes the save file on a worker, one save after the other in the order asked for; the engine's shutdown
    /// waits for the last one.
    /// </summary>
    public BackgroundFileWriter SaveWriter { get; } = new();

    /// <summary>A menu to open as soon as the title or the level is up; null opens none.</summary>
    public string? StartMenu { get; set; }

    /// <summary>Sets the data folder and the analytics settings.</summary>
    public void Configure(DataFolder dataFolder, AnalyticsSettings? analytics = null)
    {
        ArgumentNullException.ThrowIfNull(dataFolder);
        _dataFolder = dataFolder;
        Analytics = analytics ?? new AnalyticsSettings();
    }

    /// <summary>
    /// Runs a write into the data folder on a worker thread, out of the way of the frames; the engine's shutdown
    /// waits for every one still running, so none is cut short by a closing game.
    /// </summary>
    /// <remarks>For files nothing else writes while it runs (the remembered renderer); the save file goes through <see cref="SaveWriter"/> instead, whose writes keep their order.</remarks>
    public void WriteBeside(Action write)
    {
        ArgumentNullException.ThrowIfNull(write);
        _writes.RemoveAll(task => task.IsCompleted);
        _writes.Add(Task.Run(write));
    }

    /// <inheritdoc />
    protected override void OnShutdown()
    {
        Task.WaitAll([.. _writes]);
        SaveWriter.WaitUntilWritten();
    }
}
