namespace Peckish.Framework;

/// <summary>A string-keyed store of values kept in memory and written to the storage file on <see cref="Save"/>.</summary>
public interface IStorageService
{
    /// <summary>The value stored under <paramref name="key"/>, or <paramref name="def"/> when there is none.</summary>
    /// <exception cref="InvalidCastException">The stored value is of another type; it is never converted.</exception>
    T Get<T>(string key, T def);

    /// <summary>Stores <paramref name="data"/> under <paramref name="key"/>, replacing any value.</summary>
    void Set<T>(string key, T data);

    /// <summary>Writes the whole store to the storage file (after any save still under way in the background).</summary>
    void Save();

    /// <summary>
    /// Writes the whole store as it is now to the storage file on a worker, so the frame does not wait for the
    /// disk; saves land in the order they were asked for, and one under way finishes before the process exits.
    /// </summary>
    void SaveInBackground();

    /// <summary>Blocks until every background save asked for so far is on disk.</summary>
    void WaitForSaves();

    /// <summary>When true every <see cref="Set"/> saves at once.</summary>
    bool SaveAfterSet { get; set; }
}
