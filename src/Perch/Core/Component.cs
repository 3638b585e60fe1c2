using System.Collections;

namespace Perch.Core;

/// <summary>
/// A behaviour attached to a scene object. The engine calls it at fixed moments of its life and of every frame.
/// </summary>
/// <remarks>
/// <para>Lifecycle, in order (override only what you need):</para>
/// <list type="number">
/// <item><see cref="OnCreate"/>: once, when its object is first active in the hierarchy (even if this component is disabled).</item>
/// <item><see cref="OnEnable"/>: each time it becomes enabled on an active object.</item>
/// <item><see cref="OnStart"/>: once, at the start of the first frame in which it is enabled, before any step or frame call.</item>
/// <item><see cref="OnStep"/>: every fixed physics step, before the physics world steps.</item>
/// <item><see cref="OnTriggerEnter"/>, <see cref="OnTriggerStay"/>, <see cref="OnTriggerLeave"/>: after each physics step, for trigger contacts.</item>
/// <item><see cref="OnFrame"/>: every frame, after the physics steps.</item>
/// <item><see cref="OnLateFrame"/>: every frame, after routines and animation.</item>
/// <item><see cref="OnDisable"/>: when it is disabled, its object deactivated, or before it is destroyed.</item>
/// <item><see cref="OnDestroy"/>: at the end of the frame in which it or its object was destroyed.</item>
/// </list>
/// <para>Across a tree, parents are called before their children, except destruction, which frees children
/// first. Components of one object are called in the order they were added. A disabled component gets no step,
/// frame or late calls but keeps its routines; a deactivated or destroyed object stops them.</para>
/// <para>An exception thrown from any hook is caught, logged with the object's name, and the frame goes on.</para>
/// </remarks>
public abstract class Component
{
    private bool _enabled = true;
    private SceneObject? _sceneObject;

    // The owner's transform, kept here so the many per-frame reads skip a hop through the scene object.
    private Transform? _transform;

    // Set by the first routine started on this component; only then has StopAllRoutines anything to look for.
    private bool _hasStartedRoutines;

    internal bool IsCreated;
    internal bool IsEnabledCalled;
    internal bool IsStarted;
    internal bool IsQueuedForStart;
    internal bool IsMarkedForDestroy;
    internal ComponentHooks Hooks;
    internal long CreationOrder;

    /// <summary>The scene object this component is attached to.</summary>
    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException("The component is not attached to a scene object.");

    /// <summary>The object's transform.</summary>
    public Transform Transform => _transform ?? throw new InvalidOperationException("The component is not attached to a scene object.");

    /// <summary>The engine running this component.</summary>
    public Engine Engine => SceneObject.Engine;

    /// <summary>The engine's clocks.</summary>
    public GameTime Time => SceneObject.Engine.Time;

    /// <summary>The engine's log.</summary>
    public EngineLog Log => SceneObject.Engine.Log;

    /// <summary>The object's name.</summary>
    public string Name => SceneObject.Name;

    /// <summary>The object's tag.</summary>
    public string Tag => SceneObject.Tag;

    /// <summary>True once this component has been destroyed (at the end of the frame it was destroyed in).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Switches the step, frame and late calls of this component on and off.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            if (_sceneObject is not null && !IsDestroyed)
            {
                _sceneObject.Engine.Lifecycle.OnEnabledChanged(this);
            }
        }
    }

    /// <summary>True when enabled on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => IsEnabledCalled;

    /// <summary>True when the object's tag equals <paramref name="tag"/>.</summary>
    public bool CompareTag(string tag) => SceneObject.CompareTag(tag);

    /// <summary>The first component of a kind on this object.</summary>
    public T? GetComponent<T>()
        where T : class => SceneObject.GetComponent<T>();

    /// <summary>The first component of a kind on this object, as an out value.</summary>
    public bool TryGetComponent<T>(out T component)
        where T : class => SceneObject.TryGetComponent(out component);

    /// <summary>The first component of a kind on this object or its active descendants.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>The first component of a kind on this object or its parents.</summary>
    public T? GetComponentInParent<T>()
        where T : class => SceneObject.GetComponentInParent<T>();

    /// <summary>
    /// Starts a routine: it runs at once up to its first wait, then resumes in the routine stage of later frames.
    /// </summary>
    /// <remarks>On an inactive object nothing runs and a finished handle is returned.</remarks>
    public Routine StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        return SceneObject.Engine.Routines.Start(this, routine);
    }

    /// <summary>
    /// Starts a routine nobody waits for or stops by handle; unlike <see cref="StartRoutine"/> it allocates no
    /// record once earlier ones have ended.
    /// </summary>
    /// <remarks>
    /// It runs and ends as <see cref="StartRoutine"/> does. When it ends (finished, stopped, or its object
    /// deactivated or destroyed) an iterator that is <see cref="IDisposable"/> is disposed, so a reusable
    /// iterator object can then be handed out again. On an inactive object nothing runs and it is disposed at once.
    /// </remarks>
    public void RunRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        SceneObject.Engine.Routines.Run(this, routine);
    }

    /// <summary>
    /// Starts a routine nobody waits for, written as a step function over a state instead of an iterator method;
    /// once earlier ones of the same state type have ended, starting it allocates nothing.
    /// </summary>
    /// <remarks>
    /// The step runs at once (step 0), then once per frame or after the wait it names, until it returns false or
    /// the routine ends as <see cref="RunRoutine(IEnumerator)"/> does. Keep <paramref name="step"/> a static method
    /// or a lambda that captures nothing, so the delegate is made once; the state is copied in and owned by the routine.
    /// </remarks>
    public void RunRoutine<TState>(in TState state, RoutineStep<TState> step) => RunRoutine(state, step, null);

    /// <summary>
    /// Starts a routine as <see cref="RunRoutine{TState}(in TState, RoutineStep{TState})"/> does, and calls
    /// <paramref name="end"/> once when it ends, whatever ends it.
    /// </summary>
    /// <remarks>
    /// The end runs when the last step returns false or throws, when the routine is stopped
    /// (<see cref="StopAllRoutines"/>), when its object is deactivated or destroyed, when this component is
    /// destroyed, and at once when the routine cannot start on an inactive object (then no step has run). A
    /// disabled component keeps its routines, so switching it off ends nothing. An end that comes during the
    /// routine's own step (the step deactivated its object) waits until that step returns. The end may start
    /// routines; an exception it throws is logged. Nothing is called for routines still running when the engine
    /// itself is disposed. Keep <paramref name="end"/> a static method or a lambda that captures nothing.
    /// </remarks>
    public void RunRoutine<TState>(in TState state, RoutineStep<TState> step, RoutineEnd<TState>? end)
    {
        ArgumentNullException.ThrowIfNull(step);
        SceneObject.Engine.Routines.Run(this, state, step, end);
    }

    /// <summary>Stops a routine started on this component; a finished or foreign one is ignored.</summary>
    public void StopRoutine(Routine? routine)
    {
        if (routine is not null && routine.Owner == this)
        {
            routine.Stop();
        }
    }

    /// <summary>Stops every routine started on this component.</summary>
    public void StopAllRoutines()
    {
        if (_hasStartedRoutines)
        {
            SceneObject.Engine.Routines.StopAllOf(this);
        }
    }

    /// <summary>Called once, when the object is first active in the hierarchy.</summary>
    protected internal virtual void OnCreate()
    {
    }

    /// <summary>Called each time the component becomes enabled on an active object.</summary>
    protected internal virtual void OnEnable()
    {
    }

    /// <summary>Called once before the component's first step or frame call.</summary>
    protected internal virtual void OnStart()
    {
    }

    /// <summary>Called every fixed physics step; <see cref="GameTime.DeltaTime"/> is the step length here.</summary>
    protected internal virtual void OnStep()
    {
    }

    /// <summary>Called every frame.</summary>
    protected internal virtual void OnFrame()
    {
    }

    /// <summary>Called every frame after routines and animation (IK, billboards).</summary>
    protected internal virtual void OnLateFrame()
    {
    }

    /// <summary>Called after the physics step in which another collider first overlaps a trigger involving this object.</summary>
    protected internal virtual void OnTriggerEnter(Physics.Collider other)
    {
    }

    /// <summary>Called after every physics step while the overlap continues.</summary>
    protected internal virtual void OnTriggerStay(Physics.Collider other)
    {
    }

    /// <summary>Called after the physics step in which the overlap ended, or when a collider went away.</summary>
    protected internal virtual void OnTriggerLeave(Physics.Collider other)
    {
    }

    /// <summary>Called when the component stops being enabled on an active object.</summary>
    protected internal virtual void OnDisable()
    {
    }

    /// <summary>Called once at the end of the frame in which the component or its object was destroyed.</summary>
    protected internal virtual void OnDestroy()
    {
    }

    internal void Attach(SceneObject owner)
    {
        _sceneObject = owner;
        _transform = owner.Transform;
    }

    // The scheduler's running list is the one record of which routines are whose: a list per component would be
    // made at the first routine each one starts, often many frames into play (the first peck of a food).
    internal void TrackRoutine() => _hasStartedRoutines = true;

    internal string Describe(string hook) => SceneObject.Name + " (" + GetType().Name + "." + hook + ")";

    /// <inheritdoc />
    public override string ToString() => _sceneObject is null ? GetType().Name : _sceneObject.Name + " (" + GetType().Name + ")";
}
