namespace Perch.Core;

/// <summary>
/// Keeps every live component of an engine: the per-type registry for lookups, the lists of components that
/// override a per-step hook, the start queue and the destroy queue. The frame loop drives it.
/// </summary>
/// <remarks>
/// Lists only grow during a frame; destroyed entries are removed at the end of the frame, so the stages can
/// walk them by index while callbacks add components.
/// </remarks>
internal sealed partial class Lifecycle
{
    private readonly Engine _engine;
    private readonly Dictionary<Type, List<Component>> _byType = new();
    private readonly Dictionary<Type, Type[]> _lookupKeys = new();
    private readonly List<Component> _stepList = new(256);
    private readonly List<Component> _frameList = new(256);
    private readonly List<Component> _lateList = new(256);
    private readonly List<Component> _startQueue = new(256);
    private readonly List<Component> _startCarry = new(64);
    private readonly List<SceneObject> _destroyQueue = new(64);
    private readonly List<Component> _componentDestroyQueue = new(16);
    private long _creationCounter;
    private bool _hasRemovals;

    public Lifecycle(Engine engine) => _engine = engine;

    public void Register(Component component)
    {
        component.CreationOrder = ++_creationCounter;
        component.Hooks = ComponentHookTable.For(component.GetType());
        Type[] keys = LookupKeysFor(component.GetType());
        for (int i = 0; i < keys.Length; i++)
        {
            if (!_byType.TryGetValue(keys[i], out List<Component>? list))
            {
                list = new List<Component>();
                _byType[keys[i]] = list;
            }

            list.Add(component);
        }

        if ((component.Hooks & ComponentHooks.Step) != 0)
        {
            _stepList.Add(component);
        }

        if ((component.Hooks & ComponentHooks.Frame) != 0)
        {
            _frameList.Add(component);
        }

        if ((component.Hooks & ComponentHooks.LateFrame) != 0)
        {
            _lateList.Add(component);
        }
    }

    /// <summary>Runs creation (once) and enable calls for a component whose object just became active.</summary>
    public void Activate(Component component)
    {
        if (component.IsDestroyed)
        {
            return;
        }

        if (!component.IsCreated)
        {
            component.IsCreated = true;
            try
            {
                component.OnCreate();
            }
            catch (Exception e)
            {
                _engine.Log.Exception(e, component.Describe(nameof(Component.OnCreate)));
            }
        }

        if (component.Enabled && !component.IsEnabledCalled && component.SceneObject.ActiveInHierarchy)
        {
            Enable(component);
        }
    }

    /// <summary>Runs the disable call of a component whose object just became inactive, and stops its routines.</summary>
    public void Deactivate(Component component)
    {
        component.StopAllRoutines();
        if (component.IsEnabledCalled)
        {
            Disable(component);
        }
    }

    public void OnEnabledChanged(Component component)
    {
        if (!component.IsCreated || !component.SceneObject.ActiveInHierarchy)
        {
            return;
        }

        if (component.Enabled && !component.IsEnabledCalled)
        {
            Enable(component);
        }
        else if (!component.Enabled && component.IsEnabledCalled)
        {
            Disable(component);
        }
    }

    /// <summary>First component of a kind that is alive on an active object, in creation order.</summary>
    public T? FindFirst<T>()
        where T : class
    {
        if (!_byType.TryGetValue(typeof(T), out List<Component>? list))
        {
            return null;
        }

        for (int i = 0; i < list.Count; i++)
        {
            Component c = list[i];
            if (!c.IsDestroyed && c.SceneObject.ActiveInHierarchy)
            {
                return c as T;
            }
        }

        return null;
    }

    /// <summary>Every component of a kind that is alive on an active object, in creation order.</summary>
    public void FindAll<T>(List<T> results)
        where T : class
    {
        if (!_byType.TryGetValue(typeof(T), out List<Component>? list))
        {
            return;
        }

        for (int i = 0; i < list.Count; i++)
        {
            Component c = list[i];
            if (!c.IsDestroyed && c.SceneObject.ActiveInHierarchy && c is T match)
            {
                results.Add(match);
            }
        }
    }

    /// <summary>Stage 3: before-first-frame calls, repeated until no new component is waiting.</summary>
    public void RunStarts()
    {
        // Components that are not yet enabled stay queued and start in the first frame they are.
        int index = 0;
        while (index < _startQueue.Count)
        {
            Component c = _startQueue[index++];
            if (c.IsDestroyed || c.IsStarted)
            {
                c.IsQueuedForStart = false;
                continue;
            }

            if (!c.IsEnabledCalled)
            {
                _startCarry.Add(c);
                continue;
            }

            c.IsQueuedForStart = false;
            c.IsStarted = true;
            try
            {
                c.OnStart();
            }
            catch (Exception e)
            {
                _engine.Log.Exception(e, c.Describe(nameof(Component.OnStart)));
            }
        }

        _startQueue.Clear();
        _startQueue.AddRange(_startCarry);
        _startCarry.Clear();
    }

    /// <summary>Stage 4a: per-physics-step calls.</summary>
    public void RunSteps() => RunPass(_stepList, Pass.Step);

    /// <summary>Stage 5: per-frame calls.</summary>
    public void RunFrames() => RunPass(_frameList, Pass.Frame);

    /// <summary>Stage 8: late calls.</summary>
    public void RunLateFrames() => RunPass(_lateList, Pass.LateFrame);

    private void Enable(Component component)
    {
        component.IsEnabledCalled = true;
        try
        {
            component.OnEnable();
        }
        catch (Exception e)
        {
            _engine.Log.Exception(e, component.Describe(nameof(Component.OnEnable)));
        }

        if (!component.IsStarted && !component.IsQueuedForStart)
        {
            component.IsQueuedForStart = true;
            _startQueue.Add(component);
        }
    }

    private void Disable(Component component)
    {
        component.IsEnabledCalled = false;
        try
        {
            component.OnDisable();
        }
        catch (Exception e)
        {
            _engine.Log.Exception(e, component.Describe(nameof(Component.OnDisable)));
        }
    }

    private Type[] LookupKeysFor(Type type)
    {
        if (_lookupKeys.TryGetValue(type, out Type[]? keys))
        {
            return keys;
        }

        var list = new List<Type>();
        for (Type? t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            list.Add(t);
        }

        list.AddRange(type.GetInterfaces());
        keys = list.ToArray();
        _lookupKeys[type] = keys;
        return keys;
    }

    // The one loop of the step, frame and late passes: started, enabled components only, each call guarded so
    // one component's fault costs only its own call.
    private void RunPass(List<Component> list, Pass pass)
    {
        for (int i = 0; i < list.Count; i++)
        {
            Component c = list[i];
            if (!c.IsStarted || !c.IsEnabledCalled)
            {
                continue;
            }

            try
            {
                switch (pass)
                {
                    case Pass.Step:
                        c.OnStep();
                        break;
                    case Pass.Frame:
                        c.OnFrame();
                        break;
                    default:
                        c.OnLateFrame();
                        break;
                }
            }
            catch (Exception e)
            {
                _engine.Log.Exception(e, c.Describe(HookName(pass)));
            }
        }
    }

    private static string HookName(Pass pass) => pass switch
    {
        Pass.Step => nameof(Component.OnStep),
        Pass.Frame => nameof(Component.OnFrame),
        _ => nameof(Component.OnLateFrame),
    };

    private enum Pass
    {
        Step,
        Frame,
        LateFrame,
    }
}
