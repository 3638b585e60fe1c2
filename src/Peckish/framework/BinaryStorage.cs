using Perch.Persistence;

namespace Peckish.Framework;

/// <summary>
/// Whole-dictionary files in the data folder, in the classic binary object format, and typed access to a
/// dictionary in memory.
/// </summary>
/// <remarks>
/// Files are read with the safe reader (no type is ever loaded from a file) and replaced atomically on save, so a
/// failed save keeps the previous file. Main thread only.
/// </remarks>
public static class BinaryStorage
{
    /// <summary>The storage file's name without extension.</summary>
    public const string DEFAULT_FILENAME = "storage";

    private const string FILE_EXTENSION = ".dat";

    /// <summary>Added to the name of an unreadable file when it is moved aside.</summary>
    public const string ASIDE_SUFFIX = ".bad";

    /// <summary>The dictionary in the file <paramref name="fileName"/>, or null when it is absent, empty or unusable.</summary>
    /// <param name="folder">The data folder.</param>
    /// <param name="fileName">The file name without extension.</param>
    /// <param name="problem">One sentence for the log when a file was there but could not be used.</param>
    public static Dictionary<string, object?>? Load(DataFolder folder, string fileName, out string? problem)
    {
        string path = FullPath(folder, fileName);
        problem = null;
        if (!File.Exists(path) || new FileInfo(path).Length == 0)
        {
            return null;
        }

        Dictionary<string, object?> values = KeyValueFile.Load(path, out problem);

        // The loader hands back an empty dictionary for an unusable file; only a clean read counts as loaded.
        return problem is null || values.Count > 0 ? values : null;
    }

    /// <summary>Writes <paramref name="data"/> to the file <paramref name="fileName"/>; false (with the reason) when it failed.</summary>
    public static bool Save(DataFolder folder, string fileName, Dictionary<string, object?> data, out string? problem)
    {
        ArgumentNullException.ThrowIfNull(data);
        return KeyValueFile.Save(FullPath(folder, fileName), data, out problem);
    }

    /// <summary>The bytes <see cref="Save"/> would write for <paramref name="data"/>; null when a value cannot be encoded.</summary>
    public static byte[]? Encode(Dictionary<string, object?> data)
    {
        ArgumentNullException.ThrowIfNull(data);
        try
        {
            return NrbfDictionaryWriter.Write(data);
        }
        catch (ArgumentException)
        {
            return null;
        }
    }

    /// <summary>
    /// Encodes <paramref name="data"/> as it is now and queues the write of the file <paramref name="fileName"/> on
    /// <paramref name="writes"/>, with the same bytes <see cref="Save"/> writes; false (with the reason) when the data
    /// cannot be encoded. A failed write is reported later, on the worker, through <paramref name="onProblem"/>.
    /// </summary>
    public static bool SaveInBackground(DataFolder folder, string fileName, Dictionary<string, object?> data, BackgroundFileWriter writes, Action<string> onProblem, out string? problem)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(writes);
        string path = FullPath(folder, fileName);
        byte[] bytes;
        try
        {
            bytes = NrbfDictionaryWriter.Write(data);
        }
        catch (ArgumentException e)
        {
            problem = $"'{path}' was not saved ({e.Message})";
            return false;
        }

        writes.Enqueue(path, bytes, onProblem);
        problem = null;
        return true;
    }

    /// <summary>
    /// Renames the file <paramref name="fileName"/> to the same name plus <see cref="ASIDE_SUFFIX"/>, replacing an
    /// older file of that name. Nothing to move is a success with a null <paramref name="asidePath"/>.
    /// </summary>
    public static bool MoveAside(DataFolder folder, string fileName, out string? asidePath, out string? problem)
    {
        string path = FullPath(folder, fileName);
        asidePath = null;
        problem = null;
        try
        {
            if (!File.Exists(path))
            {
                return true;
            }

            asidePath = path + ASIDE_SUFFIX;
            File.Move(path, asidePath, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            asidePath = null;
            problem = e.Message;
            return false;
        }
    }

    /// <summary>Deletes the file <paramref name="fileName"/> if it exists.</summary>
    public static void Delete(DataFolder folder, string fileName) => File.Delete(FullPath(folder, fileName));

    /// <summary>Whether the file <paramref name="fileName"/> exists.</summary>
    public static bool Exists(DataFolder folder, string fileName) => File.Exists(FullPath(folder, fileName));

    /// <summary>
    /// The value under <paramref name="key"/>, or <paramref name="def"/> when there is none or it is of another
    /// type (values are never converted).
    /// </summary>
    public static T Get<T>(Dictionary<string, object?> storage, string key, T def)
    {
        ArgumentNullException.ThrowIfNull(storage);
        return storage.TryGetValue(key, out object? value) && value is T typed ? typed : def;
    }

    /// <summary>Stores <paramref name="data"/> under <paramref name="key"/>, adding or replacing the entry.</summary>
    public static void Set<T>(Dictionary<string, object?> storage, string key, T data)
    {
        ArgumentNullException.ThrowIfNull(storage);
        storage[key] = data;
    }

    /// <summary>The path of <paramref name="fileName"/> with the storage extension in the data folder.</summary>
    internal static string FullPath(DataFolder folder, string fileName)
    {
        ArgumentNullException.ThrowIfNull(folder);
        return folder.GetFilePath(fileName + FILE_EXTENSION);
    }
}
