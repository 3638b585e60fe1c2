namespace Peckish.Framework;

/// <summary>A string-keyed store of values kept in memory and written to the storage file on <see cref="Save"/>.</summary>
public interface IStorageService
{
    /// <summary>The value stored under <paramref name="key"/>, or <paramref name="def"/> when there is none.</summary>
    /// <exception cref="InvalidCastException">The stored value is of another type; it is never converted.</exception>
    T Get<T>(string key, T def);

    /// <summary>Stores <paramref name="data"/> under <paramref name="key"/>, replacing any value.</summary>
    void Set<T>(string key, T data);

    /// <summary>Writes the whole store to the storage file.</summary>
    void Save();

    /// <summary>When true every <see cref="Set"/> saves at once.</summary>
    bool SaveAfterSet { get; set; }
}
