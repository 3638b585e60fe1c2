namespace Perch.Core;

/// <summary>
/// An engine-wide subsystem (physics, animation, rendering, audio ...) that the frame loop calls at its stages.
/// </summary>
/// <remarks>
/// One instance per engine, made on first request by <see cref="Engine.GetSystem{T}"/>. Every stage calls the
/// engine's systems in one written order (input, UI, physics, animation, particles, audio, render), whatever
/// order they were made in; a game's own systems come after them. Override only the stages you need.
/// </remarks>
public abstract class EngineSystem
{
    private Engine? _engine;

    /// <summary>The engine this system belongs to.</summary>
    public Engine Engine => _engine ?? throw new InvalidOperationException("The system is not attached to an engine.");

    /// <summary>Called once right after the system is made.</summary>
    protected internal virtual void OnAttach()
    {
    }

    /// <summary>Stage 2: read the device's input for this frame.</summary>
    protected internal virtual void OnInput()
    {
    }

    /// <summary>Stage 4: after the components' step calls of one fixed step.</summary>
    protected internal virtual void OnFixedStep(float stepSeconds)
    {
    }

    /// <summary>Stage 7: evaluate animation.</summary>
    protected internal virtual void OnAnimate()
    {
    }

    /// <summary>Stage 9: draw.</summary>
    protected internal virtual void OnRender()
    {
    }

    /// <summary>Stage 10: after destroyed objects were freed.</summary>
    protected internal virtual void OnEndFrame()
    {
    }

    /// <summary>Called when the engine shuts down.</summary>
    protected internal virtual void OnShutdown()
    {
    }

    internal void Attach(Engine engine) => _engine = engine;
}
