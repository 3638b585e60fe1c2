using Perch.Core;
using Perch.Scenes;

namespace Perch.Audio;

/// <summary>The ears of the scene: its volume scales everything the sources play. Usually on the main camera.</summary>
/// <remarks>
/// The first enabled listener counts; with none, sources are heard at full level (tests and tools need no camera).
/// Main thread only.
/// </remarks>
public sealed class AudioListener : Component
{
    [Designer]
    private float _volume = 1f;

    /// <summary>Level of everything heard, 0..1 (default 1).</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <inheritdoc />
    protected internal override void OnEnable() => Engine.GetSystem<AudioSystem>().Register(this);

    /// <inheritdoc />
    protected internal override void OnDisable() => Engine.TryGetSystem<AudioSystem>()?.Unregister(this);
}
