namespace Perch.Persistence;

/// <summary>
/// Replaces a whole file so that, whatever happens during the write, the file afterwards holds either
/// its old content or the new content, never a mix or a truncated copy.
/// </summary>
/// <remarks>
/// The bytes go to "&lt;name&gt;.tmp" in the same folder, are flushed to the disk, and the temporary file
/// is then renamed over the target and the folder is flushed, so that the rename itself survives a power cut
/// (where the platform allows; see <see cref="FolderSync"/>). A rename within one folder is atomic on the file
/// systems we ship on.
/// A crash before the rename leaves the old file whole plus a stale temporary file, which the next
/// write simply overwrites. Main thread only; two processes writing the same file are not supported.
/// </remarks>
public static class AtomicFile
{
    /// <summary>The suffix of the temporary file written next to the target.</summary>
    public const string TEMPORARY_SUFFIX = ".tmp";

    /// <summary>Writes <paramref name="bytes"/> to <paramref name="path"/>, creating its folder if needed.</summary>
    /// <exception cref="IOException">The folder or file cannot be written; the old file is then unchanged.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder or file cannot be written; the old file is then unchanged.</exception>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes) => WriteAllBytes(path, bytes, beforeReplace: null);

    /// <param name="path">The target file.</param>
    /// <param name="bytes">The new content.</param>
    /// <param name="beforeReplace">Called with the temporary file's path once it is on disk; tests throw here to act out a crash.</param>
    internal static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes, Action<string>? beforeReplace)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        string fullPath = Path.GetFullPath(path);
        string? folder = Path.GetDirectoryName(fullPath);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        string temporaryPath = fullPath + TEMPORARY_SUFFIX;
        try
        {
            using (var stream = new FileStream(temporaryPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);

                // Without this the rename can reach the disk before the data does, and a power cut
                // would then leave an empty file under the real name.
                stream.Flush(flushToDisk: true);
            }

            beforeReplace?.Invoke(temporaryPath);
            File.Move(temporaryPath, fullPath, overwrite: true);
        }
        catch
        {
            TryDelete(temporaryPath);
            throw;
        }

        // The new content is in place either way; a folder that cannot be flushed only loses durability.
        if (!string.IsNullOrEmpty(folder))
        {
            _ = FolderSync.Flush(folder);
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A leftover temporary file is harmless: the next write truncates it.
        }
    }
}
