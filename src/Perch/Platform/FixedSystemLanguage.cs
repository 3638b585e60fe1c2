namespace Perch.Platform;

/// <summary>A device language that is always the same locale name: for tests, bots and a language forced from the command line.</summary>
public sealed class FixedSystemLanguage(string? localeName) : ISystemLanguage
{
    /// <inheritdoc />
    public string? LocaleName { get; } = localeName;
}
