using Perch.Core;

namespace Perch.Platform;

/// <summary>The device's language for the engine's game: the operating system's unless a host or test sets another source.</summary>
/// <remarks>One per engine, through <see cref="Engine.GetSystem{T}"/>. Main thread only.</remarks>
public sealed class DeviceLanguage : EngineSystem
{
    private ISystemLanguage _source = new OperatingSystemLanguage();

    /// <summary>Where the language is read from.</summary>
    public ISystemLanguage Source
    {
        get => _source;
        set => _source = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The locale name the source reports now (see <see cref="ISystemLanguage.LocaleName"/>).</summary>
    public string? LocaleName => _source.LocaleName;
}
