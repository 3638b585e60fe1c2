namespace Perch.Platform;

/// <summary>
/// Identifiers and keys of the analytics services. They come from the host's settings (command line, environment
/// or a settings file), never from the source code.
/// </summary>
/// <remarks>The secret is used only to sign uploads; it is never logged and never written to the outbox.</remarks>
public sealed class AnalyticsSettings
{
    /// <summary>The application id for app events; empty when not set.</summary>
    public string AppId { get; init; } = string.Empty;

    /// <summary>The game key for progression events; empty when not set.</summary>
    public string GameKey { get; init; } = string.Empty;

    /// <summary>The secret key for progression uploads; empty when not set.</summary>
    public string SecretKey { get; init; } = string.Empty;

    /// <inheritdoc />
    /// <remarks>Names which values are set without showing any of them.</remarks>
    public override string ToString() =>
        "AnalyticsSettings(AppId " + (AppId.Length > 0 ? "set" : "unset") + ", GameKey " + (GameKey.Length > 0 ? "set" : "unset")
        + ", SecretKey " + (SecretKey.Length > 0 ? "set" : "unset") + ")";
}
