using Perch.Core;
using Perch.Persistence;
using Perch.Scenes;

namespace Peckish.Framework;

/// <summary>
/// The storage service: loads "storage.dat" from the data folder when created, serves typed reads and writes from
/// memory, and writes the file on <see cref="Save"/> (or after every <see cref="Set"/> when so configured).
/// </summary>
/// <remarks>
/// A missing, empty, damaged or foreign file gives an empty store; the file is left as it is until the next save
/// replaces it. Problems go to the log only, never to the player. Main thread only.
/// </remarks>
public sealed class StorageService : Component, IStorageService
{
    [Designer]
    private bool _saveAfterSet;

    private Dictionary<string, object?> _data = new(StringComparer.Ordinal);
    private DataFolder? _folder;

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
        if (!BinaryStorage.Save(Folder, BinaryStorage.DEFAULT_FILENAME, _data, out string? problem))
        {
            Log.Warning("STORAGE: " + problem);
        }
    }

    /// <inheritdoc />
    protected override void OnCreate()
    {
        Instance = this;
        Dictionary<string, object?>? loaded = null;
        string? problem;
        try
        {
            loaded = BinaryStorage.Load(Folder, BinaryStorage.DEFAULT_FILENAME, out problem);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = "the data folder cannot be read (" + e.Message + ")";
        }

        if (problem is not null)
        {
            Log.Warning("STORAGE: " + problem);
        }

        _data = loaded ?? new Dictionary<string, object?>(StringComparer.Ordinal);
    }

    private DataFolder Folder => _folder ??= Engine.GetSystem<GameEnvironment>().DataFolder;
}
