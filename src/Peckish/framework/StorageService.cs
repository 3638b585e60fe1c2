using Perch.Core;
using Perch.Persistence;
using Perch.Scenes;

namespace Peckish.Framework;

/// <summary>
/// The storage service: loads "storage.dat" from the data folder when created, serves typed reads and writes from
/// memory, and writes the file on <see cref="Save"/> (or after every <see cref="Set"/> when so configured).
/// </summary>
/// <remarks>
/// A missing, empty, damaged or foreign file gives an empty store. A file that was there and could not be read is
/// left as it is until the first save, which moves it aside to "storage.dat.bad" (replacing an older one) before
/// writing, so the only copy of a player's progress is never overwritten. A data folder that cannot be used gives
/// an empty store and no saves (the host reports it once). Problems go to the log only, never to the player.
/// Main thread only.
/// </remarks>
public sealed class StorageService : Component, IStorageService
{
    [Designer]
    private bool _saveAfterSet;

    private Dictionary<string, object?> _data = new(StringComparer.Ordinal);
    private DataFolder? _folder;
    private BackgroundFileWriter? _writer;
    private Action<string>? _reportProblem;

    // The file on disk could not be read: it goes aside before anything replaces it.
    private bool _mustKeepFileAside;

    /// <summary>The running service; empty until one is created.</summary>
    public static IStorageService? Instance
    {
        get => ServiceSlots.Storage;
        private set => ServiceSlots.Storage = value;
    }

    /// <inheritdoc />
    public bool SaveAfterSet
    {
        get => _saveAfterSet;
        set => _saveAfterSet = value;
    }

    /// <inheritdoc />
    public T Get<T>(string key, T def)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_data.TryGetValue(key, out object? stored) && stored is not null && stored is not T)
        {
            // A value of another type can only come from a foreign file; using the default keeps the game running.
            Log.Warning("STORAGE: \"" + key + "\" holds a " + stored.GetType().Name + ", not a " + typeof(T).Name + "; using the default.");
        }

        return BinaryStorage.Get(_data, key, def);
    }

    /// <inheritdoc />
    public void Set<T>(string key, T data)
    {
        ArgumentNullException.ThrowIfNull(key);
        BinaryStorage.Set(_data, key, data);
        if (_saveAfterSet)
        {
            Save();
        }
    }

    /// <inheritdoc />
    public void Save()
    {
        // Saves keep their order: one queued earlier must not land over this one.
        Writes.WaitUntilWritten();
        if (!IsReadyToSave())
        {
            return;
        }

        if (!BinaryStorage.Save(Folder, BinaryStorage.DEFAULT_FILENAME, _data, out string? problem))
        {
            Log.Warning("STORAGE: " + problem);
        }
    }

    /// <inheritdoc />
    public void SaveInBackground()
    {
        if (!IsReadyToSave())
        {
            return;
        }

        _reportProblem ??= problem => Log.Warning("STORAGE: " + problem);
        if (!BinaryStorage.SaveInBackground(Folder, BinaryStorage.DEFAULT_FILENAME, _data, Writes, _reportProblem, out string? problem))
        {
            Log.Warning("STORAGE: " + problem);
        }
    }

    /// <inheritdoc />
    public void WaitForSaves() => Writes.WaitUntilWritten();

    /// <inheritdoc />
    protected override void OnCreate()
    {
        Instance = this;
        Dictionary<string, object?>? loaded = null;
        string? problem = null;
        if (Folder.IsUsable)
        {
            try
            {
                loaded = BinaryStorage.Load(Folder, BinaryStorage.DEFAULT_FILENAME, out problem);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                problem = "the data folder cannot be read (" + e.Message + ")";
            }
        }

        // Skipped entries leave a loaded store; only a file that gave nothing at all is kept aside.
        _mustKeepFileAside = problem is not null && loaded is null;
        if (problem is not null)
        {
            Log.Warning("STORAGE: " + problem + (_mustKeepFileAside ? "; it will be kept aside before the first save." : string.Empty));
        }

        _data = loaded ?? new Dictionary<string, object?>(StringComparer.Ordinal);

        // The encoder's first run compiles it, milliseconds that would otherwise fall in the frame of the first
        // save (a level's win); the bytes are thrown away.
        _ = BinaryStorage.Encode(_data);
    }

    /// <inheritdoc />
    protected override void OnDestroy() => Writes.WaitUntilWritten();

    // False when nothing may be written: no usable folder, or an unreadable file that could not be kept aside.
    private bool IsReadyToSave()
    {
        if (!Folder.IsUsable)
        {
            return false;
        }

        if (_mustKeepFileAside)
        {
            if (!BinaryStorage.MoveAside(Folder, BinaryStorage.DEFAULT_FILENAME, out string? asidePath, out string? moveProblem))
            {
                Log.Warning("STORAGE: the unreadable save file could not be kept aside (" + moveProblem + "); not saving over it.");
                return false;
            }

            _mustKeepFileAside = false;
            if (asidePath is not null)
            {
                Log.Warning("STORAGE: the unreadable save file was kept as '" + asidePath + "' before saving.");
            }
        }

        return true;
    }

    private BackgroundFileWriter Writes => _writer ??= Engine.GetSystem<GameEnvironment>().SaveWriter;

    private DataFolder Folder => _folder ??= Engine.GetSystem<GameEnvironment>().DataFolder;
}
