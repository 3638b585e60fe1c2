namespace Perch.Scenes;

/// <summary>
/// Maps content paths as written in files ("content/templates/crumbs.json") to files under the content
/// root folder, and refuses anything that would leave it.
/// </summary>
/// <remarks>
/// Paths come from designer files and from game code, so they are treated as outside input: rooted
/// paths, drive letters, backslashes and ".." segments are rejected rather than resolved.
/// </remarks>
internal static class ContentPath
{
    /// <summary>The prefix every content path starts with in files.</summary>
    public const string PREFIX = "content/";

    /// <summary>
    /// Checks a content path and returns the full file path under <paramref name="contentFolder"/> (the
    /// <c>content</c> folder itself), or null with a reason when the path is not acceptable.
    /// </summary>
    public static string? Resolve(string contentFolder, string path, out string? problem)
    {
        ArgumentNullException.ThrowIfNull(contentFolder);
        ArgumentNullException.ThrowIfNull(path);
        if (!path.StartsWith(PREFIX, StringComparison.Ordinal))
        {
            problem = $"content paths start with \"{PREFIX}\", got \"{path}\"";
            return null;
        }

        return ResolveRelative(contentFolder, path[PREFIX.Length..], out problem);
    }

    /// <summary>Like <see cref="Resolve(string, string, out string?)"/> for an engine, whose content root holds <c>content/</c>.</summary>
    public static string? Resolve(Perch.Core.Engine engine, string path, out string? problem) =>
        Resolve(Path.Combine(engine.ContentRoot, "content"), path, out problem);

    /// <summary>Like <see cref="Resolve(string, string, out string?)"/> for a path already relative to <paramref name="folder"/>.</summary>
    public static string? ResolveRelative(string folder, string relative, out string? problem)
    {
        if (!IsSafeRelative(relative))
        {
            problem = $"\"{relative}\" is not a plain relative path (no leading '/', '\\', drive, '.' or '..' parts)";
            return null;
        }

        var root = Path.GetFullPath(folder);
        var full = Path.GetFullPath(Path.Combine(root, relative));

        // Belt and braces: after normalisation the file must still sit inside the folder.
        var rootWithSeparator = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        if (!full.StartsWith(rootWithSeparator, StringComparison.Ordinal))
        {
            problem = $"\"{relative}\" points outside the content folder";
            return null;
        }

        problem = null;
        return full;
    }

    private static bool IsSafeRelative(string relative)
    {
        if (relative.Length == 0 || relative.Contains('\\') || relative.Contains(':') || relative.Contains('\0') || relative[0] == '/')
        {
            return false;
        }

        foreach (var segment in relative.Split('/'))
        {
            if (segment.Length == 0 || segment == "." || segment == "..")
            {
                return false;
            }
        }

        return true;
    }
}
