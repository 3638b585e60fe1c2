using System.Globalization;

namespace Perch.Platform;

/// <summary>
/// The user's language the way desktop programs read it: the first set one of the POSIX variables LC_ALL,
/// LC_MESSAGES and LANG on Linux and macOS, the user's UI language on Windows.
/// </summary>
/// <remarks>Read anew on every call; the environment lookup can be replaced for tests.</remarks>
public sealed class OperatingSystemLanguage : ISystemLanguage
{
    // The precedence POSIX gives them for the language of messages.
    private static readonly string[] s_localeVariables = ["LC_ALL", "LC_MESSAGES", "LANG"];

    private readonly Func<string, string?> _environment;
    private readonly bool _isWindows;

    /// <summary>Reads the real environment of this process.</summary>
    public OperatingSystemLanguage()
        : this(Environment.GetEnvironmentVariable, OperatingSystem.IsWindows())
    {
    }

    /// <summary>Reads variables through <paramref name="environment"/>; <paramref name="isWindows"/> picks the rule.</summary>
    public OperatingSystemLanguage(Func<string, string?> environment, bool isWindows)
    {
        ArgumentNullException.ThrowIfNull(environment);
        _environment = environment;
        _isWindows = isWindows;
    }

    /// <inheritdoc />
    public string? LocaleName => _isWindows ? CultureInfo.CurrentUICulture.Name : FirstSetLocaleVariable();

    private string? FirstSetLocaleVariable()
    {
        // A variable set to the empty string counts as unset; "C" set in LC_ALL still wins over LANG.
        foreach (string name in s_localeVariables)
        {
            string? value = _environment(name);
            if (!string.IsNullOrEmpty(value))
            {
                return value;
            }
        }

        return null;
    }
}
