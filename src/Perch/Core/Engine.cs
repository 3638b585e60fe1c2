using System.Numerics;
using Perch.Scenes;

namespace Perch.Core;

/// <summary>
/// One running game: its clocks, log, random numbers, scenes, systems and every scene object and component.
/// </summary>
/// <remarks>
/// Everything here is main-thread only, except <see cref="Log"/>. Several engines may live side by side
/// (tests do this); nothing in the engine layer is static state.
/// </remarks>
public sealed class Engine : IDisposable
{
    private readonly List<EngineSystem> _systems = new();
    private readonly Dictionary<Type, EngineSystem> _systemsByType = new();

    /// <summary>Creates an engine; nothing runs until the frame loop ticks.</summary>
    public Engine(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        Options = options;
        Log.MinimumLevel = options.LogLevel;
        for (int i = 0; i < options.LogSinks.Count; i++)
        {
            Log.AddSink(options.LogSinks[i]);
        }

        Device = options.Device ?? new HeadlessDevice();

        // The device reports its own start-up problems (no audio device, missing fonts) through our log.
        Device.AttachLog(Log);
        Random = new SeededRandom(options.Seed);
        ContentRoot = options.ContentRoot;
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineScheduler(this);
        Scenes = new SceneManager(this);
        Loop = new FrameLoop(this);
        Audio.AudioAssets.RegisterLoaders(this);

        // The project's physics timing is designer data; a broken settings file stops start-up with its reason.
        ProjectSettings settings = Scenes.Settings;
        Time.FixedDeltaTime = settings.FixedStepSeconds;
        Time.MaxStepsPerFrame = settings.MaxStepsPerFrame;
    }

    /// <summary>The options the engine was made with.</summary>
    public EngineOptions Options { get; }

    /// <summary>The folder that holds <c>content/</c>.</summary>
    public string ContentRoot { get; }

    /// <summary>The engine's clocks.</summary>
    public GameTime Time { get; } = new();

    /// <summary>The engine's log.</summary>
    public EngineLog Log { get; } = new();

    /// <summary>The engine's random numbers.</summary>
    public SeededRandom Random { get; }

    /// <summary>The device the engine runs on.</summary>
    public IDevice Device { get; }

    /// <summary>Scenes by build index, loading and unloading.</summary>
    public SceneManager Scenes { get; }

    /// <summary>Data assets by content path.</summary>
    public Resources Resources => Scenes.Resources;

    /// <summary>The <c>content</c> folder itself.</summary>
    public string ContentFolder => Path.Combine(ContentRoot, "content");

    /// <summary>The frame loop.</summary>
    public FrameLoop Loop { get; }

    /// <summary>
    /// Changes whenever the list <see cref="GetActiveObjects"/> would give may have changed: an object coming alive,
    /// going inactive or being destroyed, moving in the hierarchy or to another scene, or taking another tag.
    /// </summary>
    /// <remarks>Lets code that keeps a list of objects by tag build it again only when objects come or go.</remarks>
    public long HierarchyVersion { get; private set; }

    /// <summary>Number of routines currently running.</summary>
    public int RunningRoutineCount => Routines.RunningCount;

    internal Lifecycle Lifecycle { get; }

    internal RoutineScheduler Routines { get; }

    internal IReadOnlyList<EngineSystem> Systems => _systems;

    /// <summary>The engine's system of a kind, made on first request.</summary>
    /// <remarks>Whenever it is made, the stages call it in the engine's one system order (see <c>SystemOrder</c>).</remarks>
    public T GetSystem<T>()
        where T : EngineSystem, new()
    {
        if (_systemsByType.TryGetValue(typeof(T), out EngineSystem? existing))
        {
            return (T)existing;
        }

        var system = new T();
        system.Attach(this);
        _systemsByType[typeof(T)] = system;
        SystemOrder.Insert(_systems, system);
        system.OnAttach();
        return system;
    }

    /// <summary>The system of a kind if it was made already, otherwise null.</summary>
    public T? TryGetSystem<T>()
        where T : EngineSystem =>
        _systemsByType.TryGetValue(typeof(T), out EngineSystem? existing) ? (T)existing : null;

    /// <summary>The first alive component of a kind on an active object, in creation order.</summary>
    public T? FindFirst<T>()
        where T : class => Lifecycle.FindFirst<T>();

    /// <summary>Adds every alive component of a kind on an active object to <paramref name="results"/>.</summary>
    public void FindAll<T>(List<T> results)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(results);
        Lifecycle.FindAll(results);
    }

    /// <summary>The first active object with this name: scenes in load order, then depth first.</summary>
    public SceneObject? FindObject(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        for (int s = 0; s < Scenes.LoadedSceneCount; s++)
        {
            IReadOnlyList<SceneObject> roots = Scenes.GetLoadedScene(s).Roots;
            for (int i = 0; i < roots.Count; i++)
            {
                SceneObject? found = FindActive(roots[i], name);
                if (found is not null)
                {
                    return found;
                }
            }
        }

        return null;
    }

    /// <summary>Adds every active object to <paramref name="results"/>: scenes in load order, then depth first.</summary>
    public void GetActiveObjects(List<SceneObject> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        for (int s = 0; s < Scenes.LoadedSceneCount; s++)
        {
            IReadOnlyList<SceneObject> roots = Scenes.GetLoadedScene(s).Roots;
            for (int i = 0; i < roots.Count; i++)
            {
                CollectActive(roots[i], results);
            }
        }
    }

    /// <summary>Creates an empty active object in the active scene, or under <paramref name="parent"/>.</summary>
    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        Scene scene = parent?.SceneObject.Scene ?? Scenes.ActiveScene;
        var created = new SceneObject(this, scene, name, isSuspended: false);
        if (parent is not null)
        {
            created.Transform.SetParent(parent, keepWorldPlacement: false);
        }

        created.RefreshActive();
        return created;
    }

    internal void NoteHierarchyChanged() => HierarchyVersion++;

    /// <summary>Creates an object whose callbacks wait until <see cref="ResumeBuiltObject"/>; for loaders.</summary>
    internal SceneObject CreateSuspendedObject(Scene scene, string name) => new(this, scene, name, isSuspended: true);

    /// <summary>Lets a suspended object tree come alive: creation and enable calls run, parents first.</summary>
    internal void ResumeBuiltObject(SceneObject root)
    {
        ClearSuspension(root);
        root.RefreshActive();
    }

    /// <summary>A copy of an object tree (components and their designer fields), in the active scene or under a parent.</summary>
    public SceneObject Instantiate(SceneObject original, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(original);
        return Instantiate(original, original.Transform.Position, original.Transform.Rotation, parent, keepLocal: parent is not null);
    }

    /// <summary>A copy of an object tree placed at a world position and rotation.</summary>
    public SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(original);
        return Instantiate(original, position, rotation, parent, keepLocal: false);
    }

    /// <summary>A new object tree built from a template, in the active scene or under a parent (keeping its local placement).</summary>
    public SceneObject Instantiate(Template template, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        SceneObject built = template.Build(this, parent?.SceneObject.Scene ?? Scenes.ActiveScene, parent);
        ResumeBuiltObject(built);
        return built;
    }

    /// <summary>A new object tree built from a template at a world position and rotation, raised by the template's offset as in a scene.</summary>
    public SceneObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);

        // Built fresh from the template's data, so no two copies share a mutable designer value.
        SceneObject built = template.Build(this, parent?.SceneObject.Scene ?? Scenes.ActiveScene, parent);
        built.Transform.SetPositionAndRotation(position + template.Offset, rotation);
        ResumeBuiltObject(built);
        return built;
    }

    /// <summary>Marks an object and its children for destruction at the end of this frame.</summary>
    public void Destroy(SceneObject? target)
    {
        if (target is not null)
        {
            Lifecycle.QueueDestroy(target);
        }
    }

    /// <summary>Marks one component for destruction at the end of this frame.</summary>
    public void Destroy(Component? component)
    {
        if (component is not null)
        {
            Lifecycle.QueueDestroy(component);
        }
    }

    /// <summary>Runs <paramref name="frames"/> frames.</summary>
    public void RunFrames(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            Loop.Tick();
        }
    }

    /// <summary>Shuts the systems down and releases the device.</summary>
    public void Dispose()
    {
        for (int i = 0; i < _systems.Count; i++)
        {
            try
            {
                _systems[i].OnShutdown();
            }
            catch (Exception e)
            {
                Log.Exception(e, "shutdown of " + _systems[i].GetType().Name);
            }
        }

        Device.Dispose();
    }

    private static void ClearSuspension(SceneObject o)
    {
        o.IsSuspended = false;
        for (int i = 0; i < o.Transform.ChildCount; i++)
        {
            ClearSuspension(o.Transform.GetChild(i).SceneObject);
        }
    }

    private static SceneObject? FindActive(SceneObject o, string name)
    {
        if (!o.ActiveInHierarchy)
        {
            return null;
        }

        if (string.Equals(o.Name, name, StringComparison.Ordinal))
        {
            return o;
        }

        for (int i = 0; i < o.Transform.ChildCount; i++)
        {
            SceneObject? found = FindActive(o.Transform.GetChild(i).SceneObject, name);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    private static void CollectActive(SceneObject o, List<SceneObject> results)
    {
        if (!o.ActiveInHierarchy)
        {
            return;
        }

        results.Add(o);
        for (int i = 0; i < o.Transform.ChildCount; i++)
        {
            CollectActive(o.Transform.GetChild(i).SceneObject, results);
        }
    }

    private SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation, Transform? parent, bool keepLocal)
    {
        Scene scene = parent?.SceneObject.Scene ?? Scenes.ActiveScene;
        SceneObject copy = ObjectCloner.CloneSuspended(this, original, scene);
        if (parent is not null)
        {
            copy.Transform.SetParent(parent, keepWorldPlacement: false);
        }

        if (keepLocal)
        {
            copy.Transform.LocalPosition = original.Transform.LocalPosition;
            copy.Transform.LocalRotation = original.Transform.LocalRotation;
        }
        else
        {
            copy.Transform.SetPositionAndRotation(position, rotation);
        }

        ResumeBuiltObject(copy);
        return copy;
    }
}
