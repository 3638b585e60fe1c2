namespace Perch.Persistence;

/// <summary>
/// The per-user folder where the game keeps what must survive a restart (save file, outboxes).
/// </summary>
/// <remarks>
/// By default this is the operating system's local application data folder joined with the
/// application name (<c>~/.local/share/&lt;name&gt;</c> on Linux, <c>%LOCALAPPDATA%\&lt;name&gt;</c> on
/// Windows); a host may pass an explicit folder instead, for example from the command line or a test.
/// The folder is created, with its parents, when the instance is made. Main thread only.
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

    /// <summary>The absolute path of the folder.</summary>
    public string FullPath { get; }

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
