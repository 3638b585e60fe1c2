using Perch.Core;

namespace Perch.Particles;

/// <summary>
/// Steps every enabled <see cref="ParticleEmitter"/> once per frame, in the animation stage, and lists them
/// for the renderer.
/// </summary>
/// <remarks>
/// Made on first use by <see cref="Engine.GetSystem{T}"/>. Emitters register themselves while enabled.
/// Stepping uses the scaled frame time, so pausing the game (time scale 0) freezes particles. Main thread only.
/// </remarks>
public sealed class ParticleEmitterSystem : EngineSystem
{
    private readonly List<ParticleEmitter> _emitters = new(32);

    /// <summary>The enabled emitters, in the order they were enabled; the renderer draws their <see cref="ParticleEmitter.Particles"/>.</summary>
    /// <remarks>Owned by the system; read it, do not keep it across frames' changes.</remarks>
    public IReadOnlyList<ParticleEmitter> Emitters => _emitters;

    /// <inheritdoc />
    protected internal override void OnAnimate()
    {
        float deltaSeconds = Engine.Time.DeltaTime;
        for (int i = 0; i < _emitters.Count; i++)
        {
            _emitters[i].Simulate(deltaSeconds);
        }
    }

    internal void Register(ParticleEmitter emitter)
    {
        if (!_emitters.Contains(emitter))
        {
            _emitters.Add(emitter);
        }
    }

    internal void Unregister(ParticleEmitter emitter) => _emitters.Remove(emitter);
}
