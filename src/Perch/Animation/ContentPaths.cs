namespace Perch.Animation;

/// <summary>Turns a designer-written relative path into a full path that is sure to stay inside the content root.</summary>
internal static class ContentPaths
{
    /// <summary>The full path, or null when the path is empty, rooted, or climbs out of <paramref name="root"/>.</summary>
    public static string? Resolve(string root, string relativePath)
    {
        // Designer data must never reach files outside the game's own folder, whatever the path says.
        if (string.IsNullOrWhiteSpace(relativePath) || Path.IsPathRooted(relativePath))
        {
            return null;
        }

        string fullRoot = Path.GetFullPath(root);
        string full = Path.GetFullPath(Path.Combine(fullRoot, relativePath));
        string prefix = Path.EndsInDirectorySeparator(fullRoot) ? fullRoot : fullRoot + Path.DirectorySeparatorChar;
        return full.StartsWith(prefix, StringComparison.Ordinal) ? full : null;
    }
}
