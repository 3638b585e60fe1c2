namespace Perch.Scenes;

/// <summary>Reads content files under the project's size limit (<see cref="ProjectSettings.MaxContentFileBytes"/>).</summary>
/// <remarks>Thread-safe: scene files are read on worker threads.</remarks>
internal static class ContentFile
{
    /// <summary>The text of the file, read only when it is within <paramref name="maxBytes"/>.</summary>
    /// <exception cref="SceneFormatException">The file is too large or cannot be read.</exception>
    public static string ReadText(string full, string contentPath, long maxBytes)
    {
        try
        {
            CheckSize(full, contentPath, maxBytes);
            return File.ReadAllText(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SceneFormatException(contentPath, e is FileNotFoundException or DirectoryNotFoundException
                ? "the file does not exist"
                : "cannot be read: " + e.Message);
        }
    }

    /// <summary>Refuses a file larger than <paramref name="maxBytes"/> before anything reads it.</summary>
    /// <exception cref="SceneFormatException">The file is too large.</exception>
    /// <exception cref="IOException">The file cannot be inspected.</exception>
    public static void CheckSize(string full, string contentPath, long maxBytes)
    {
        long length = new FileInfo(full).Length;
        if (length > maxBytes)
        {
            throw new SceneFormatException(contentPath,
                $"the file is {length} bytes, more than the {maxBytes} a content file may have (\"content.maxFileBytes\" in content/project.json); it was not read");
        }
    }
}
