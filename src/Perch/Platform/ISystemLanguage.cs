namespace Perch.Platform;

/// <summary>Where the device's language comes from; tests put a fixed one in its place.</summary>
public interface ISystemLanguage
{
    /// <summary>
    /// The user's language as the operating system names it: a POSIX locale ("de_DE.UTF-8", "C") or a
    /// language tag ("zh-Hant-TW"); null or empty when the system names none.
    /// </summary>
    string? LocaleName { get; }
}
