namespace Perch.Persistence;

/// <summary>
/// Loads and saves a whole string-keyed dictionary as one file in the classic binary object format
/// (see <see cref="NrbfDictionaryReader"/> and <see cref="NrbfDictionaryWriter"/>).
/// </summary>
/// <remarks>
/// Loading never throws on a missing, unreadable or damaged file: it gives an empty dictionary and leaves the
/// file as it is, so the next save replaces it. Saving goes through <see cref="AtomicFile"/>, so a failed or
/// interrupted save keeps the previous file whole. Main thread only; the caller owns the returned dictionary.
/// </remarks>
public static class KeyValueFile
{
    /// <summary>The dictionary stored at <paramref name="path"/>, or an empty one.</summary>
    public static Dictionary<string, object?> Load(string path) => Load(path, out _);

    /// <summary>The dictionary stored at <paramref name="path"/>, or an empty one.</summary>
    /// <param name="path">The file to read.</param>
    /// <param name="problem">
    /// One sentence for the log when the file could not be used or entries were skipped; <see langword="null"/> when
    /// it was read whole or does not exist yet.
    /// </param>
    public static Dictionary<string, object?> Load(string path, out string? problem)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        problem = null;
        byte[] bytes;
        try
        {
            if (!File.Exists(path))
            {
                return new Dictionary<string, object?>(StringComparer.Ordinal);
            }

            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);

            // Check the size before reading so that a huge file is never pulled into memory.
            if (stream.Length > NrbfDictionaryReader.MAX_INPUT_BYTES)
            {
                problem = $"'{path}' is {stream.Length} bytes, more than the {NrbfDictionaryReader.MAX_INPUT_BYTES} a save file may have.";
                return new Dictionary<string, object?>(StringComparer.Ordinal);
            }

            bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"'{path}' cannot be read ({e.Message})";
            return new Dictionary<string, object?>(StringComparer.Ordinal);
        }

        if (NrbfDictionaryReader.TryRead(bytes, out Dictionary<string, object?>? values, out string? readProblem))
        {
            problem = readProblem is null ? null : $"'{path}': {readProblem}";
            return values;
        }

        problem = $"'{path}' is not a usable save file, starting empty: {readProblem}";
        return new Dictionary<string, object?>(StringComparer.Ordinal);
    }

    /// <summary>Replaces the file at <paramref name="path"/> with <paramref name="values"/>.</summary>
    /// <returns>Whether the file now holds <paramref name="values"/>; on failure the previous file is unchanged.</returns>
    public static bool Save(string path, IReadOnlyDictionary<string, object?> values) => Save(path, values, out _);

    /// <summary>Replaces the file at <paramref name="path"/> with <paramref name="values"/>.</summary>
    /// <param name="path">The file to write; its folder is created if missing.</param>
    /// <param name="values">The entries; values must pass <see cref="NrbfDictionaryWriter.IsSupportedValue"/>.</param>
    /// <param name="problem">One sentence for the log when the save failed; otherwise <see langword="null"/>.</param>
    /// <returns>Whether the file now holds <paramref name="values"/>; on failure the previous file is unchanged.</returns>
    public static bool Save(string path, IReadOnlyDictionary<string, object?> values, out string? problem) =>
        Save(path, values, out problem, beforeReplace: null);

    internal static bool Save(string path, IReadOnlyDictionary<string, object?> values, out string? problem, Action<string>? beforeReplace)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        ArgumentNullException.ThrowIfNull(values);
        try
        {
            AtomicFile.WriteAllBytes(path, NrbfDictionaryWriter.Write(values), beforeReplace);
            problem = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            problem = $"'{path}' was not saved ({e.Message})";
            return false;
        }
    }
}
