namespace Perch.Persistence;

/// <summary>
/// The per-user folder where the game keeps what must survive a restart (save file, outboxes).
/// </summary>
/// <remarks>
/// By default this is the operating system's local application data folder joined with the
/// application name (<c>~/.local/share/&lt;name&gt;</c> on Linux, <c>%LOCALAPPDATA%\&lt;name&gt;</c> on
/// Windows); a host may pass an explicit folder instead, for example from the command line or a test.
/// The folder is created, with its parents, when the instance is made. <see cref="OpenOrUnusable"/> gives an
/// instance even when that fails (a path naming a file, a parent that cannot be written), so that a game can go
/// on without saving instead of stopping. Main thread only.
/// </remarks>
public sealed class DataFolder
{
    /// <summary>Uses <paramref name="path"/> as the data folder and creates it if missing.</summary>
    /// <exception cref="IOException">The folder cannot be created.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder cannot be created.</exception>
    public DataFolder(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        FullPath = Path.GetFullPath(path);
        Directory.CreateDirectory(FullPath);
    }

    private DataFolder(string fullPath, string problem)
    {
        FullPath = fullPath;
        Problem = problem;
    }

    /// <summary>The absolute path of the folder.</summary>
    public string FullPath { get; }

    /// <summary>Whether the folder exists; false for an instance from <see cref="OpenOrUnusable"/> that could not make it.</summary>
    public bool IsUsable => Problem is null;

    /// <summary>Why the folder cannot be used, in one sentence; <see langword="null"/> when it can.</summary>
    public string? Problem { get; }

    /// <summary>
    /// As <see cref="ForApplication"/>, but a folder that cannot be created gives an instance whose
    /// <see cref="IsUsable"/> is false and whose <see cref="Problem"/> says why, instead of an exception.
    /// </summary>
    public static DataFolder OpenOrUnusable(string applicationName, string? overridePath = null)
    {
        try
        {
            return ForApplication(applicationName, overridePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or NotSupportedException)
        {
            string path = string.IsNullOrWhiteSpace(overridePath) ? applicationName : overridePath;
            string fullPath;
            try
            {
                fullPath = Path.GetFullPath(path);
            }
            catch (Exception inner) when (inner is ArgumentException or NotSupportedException or PathTooLongException)
            {
                fullPath = path;
            }

            return new DataFolder(fullPath, $"the data folder '{fullPath}' cannot be used ({e.Message})");
        }
    }

    /// <summary>
    /// The folder of <paramref name="applicationName"/> under the user's local application data,
    /// or <paramref name="overridePath"/> when that is given.
    /// </summary>
    /// <exception cref="InvalidOperationException">The OS reports no application data folder and no override was given.</exception>
    public static DataFolder ForApplication(string applicationName, string? overridePath = null)
    {
        RequirePlainFileName(applicationName, nameof(applicationName));
        if (!string.IsNullOrWhiteSpace(overridePath))
        {
            return new DataFolder(overridePath);
        }

        // An empty answer means no home folder is known (a stripped service account); guessing a
        // folder there could scatter saves, so the host has to name one.
        string root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(root))
        {
            throw new InvalidOperationException("The system reports no application data folder; pass an explicit data folder.");
        }

        return new DataFolder(Path.Combine(root, applicationName));
    }

    /// <summary>The full path of a file directly inside this folder.</summary>
    /// <exception cref="ArgumentException"><paramref name="fileName"/> is empty or would leave the folder (separators, "..", rooted).</exception>
    public string GetFilePath(string fileName)
    {
        RequirePlainFileName(fileName, nameof(fileName));
        return Path.Combine(FullPath, fileName);
    }

    private static void RequirePlainFileName(string name, string paramName)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name, paramName);

        // Both separators are refused everywhere so that a name valid on one OS stays valid on the other.
        if (name is "." or ".." || name.Contains('/') || name.Contains('\\')
            || name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || Path.IsPathRooted(name))
        {
            throw new ArgumentException($"'{name}' is not a plain file name.", paramName);
        }
    }
}
