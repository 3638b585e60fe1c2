using System.Reflection;
using System.Runtime.InteropServices;

namespace Peckish.Desktop;

/// <summary>The version the build stamped on the executable (from the VERSION file), for --version, the log and the title.</summary>
internal static class GameVersion
{
    private const int SHORT_COMMIT_LENGTH = 7;

    /// <summary>The version with the short commit it was built from when the build knew it, e.g. "0.9.0+1a2b3c4".</summary>
    public static string Text { get; } = ReadText();

    /// <summary>True for the players' downloads made by scripts/package.sh; false for every development build.</summary>
    public static bool IsRelease { get; } = ReadIsRelease();

    /// <summary>The window title: the game's name, and for development builds its version too.</summary>
    public static string WindowTitle(string gameName) => IsRelease ? gameName : gameName + " " + Text + " (development build)";

    /// <summary>The log's first line: name, version, platform and kind of build.</summary>
    public static string LogLine(string gameName) =>
        gameName + " " + Text + " (" + RuntimeInformation.RuntimeIdentifier + ", " + (IsRelease ? "release" : "development") + " build)";

    private static string ReadText()
    {
        Assembly assembly = typeof(GameVersion).Assembly;
        string version = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
            ?? assembly.GetName().Version?.ToString(3)
            ?? "unknown";

        // The build appends the full commit id after a '+'; seven characters are enough to find it.
        int plus = version.IndexOf('+', StringComparison.Ordinal);
        if (plus >= 0 && version.Length > plus + 1 + SHORT_COMMIT_LENGTH)
        {
            version = version[..(plus + 1 + SHORT_COMMIT_LENGTH)];
        }

        return version;
    }

    private static bool ReadIsRelease()
    {
        foreach (AssemblyMetadataAttribute metadata in typeof(GameVersion).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>())
        {
            if (metadata.Key == "IsReleaseBuild")
            {
                return string.Equals(metadata.Value, "true", StringComparison.OrdinalIgnoreCase);
            }
        }

        return false;
    }
}
