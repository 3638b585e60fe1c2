using Perch.Core;

namespace Perch.Scenes;

/// <summary>
/// Creates the objects of compiled plans on the main thread: first every object and component, then every
/// field (so references may point forwards), all while suspended; the caller then resumes the roots so
/// creation callbacks see bound fields.
/// </summary>
/// <remarks>
/// A build may be spread over frames (<see cref="Continue"/> with a budget): until it is resumed nothing it made
/// is alive, so no callback of the scene runs and nothing of it is drawn in between.
/// </remarks>
internal sealed class SceneBuilder
{
    private readonly Engine _engine;
    private readonly Scene _scene;
    private readonly CompiledFile _file;
    private readonly Transform? _parent;
    private readonly BuildScopes _scopes;
    private readonly List<PendingComponent> _pending = [];
    private readonly List<SceneObject> _roots;
    private int _nextRoot;
    private int _nextField;
    private int _work;

    private SceneBuilder(Engine engine, Scene scene, CompiledFile file, Transform? parent)
    {
        _engine = engine;
        _scene = scene;
        _file = file;
        _parent = parent;
        _scopes = new BuildScopes(file.Scope, new BuildScope(), null);
        _roots = new List<SceneObject>(file.Roots.Count);
    }

    /// <summary>The scene the objects are made in.</summary>
    public Scene Scene => _scene;

    /// <summary>Set by the loader when a step of the build threw and its objects were destroyed.</summary>
    public bool HasFailed { get; set; }

    /// <summary>Units of work the last <see cref="Continue"/> did.</summary>
    public int WorkDone => _work;

    /// <summary>The top-level objects made so far, suspended.</summary>
    public List<SceneObject> Roots => _roots;

    /// <summary>Builds a whole file's top-level objects, suspended, in <paramref name="scene"/>.</summary>
    public static List<SceneObject> BuildFile(Engine engine, Scene scene, CompiledFile file, Transform? parent)
    {
        SceneBuilder builder = Begin(engine, scene, file, parent);
        builder.Continue(int.MaxValue);
        return builder.Roots;
    }

    /// <summary>A build of a file's top-level objects that <see cref="Continue"/> carries out.</summary>
    public static SceneBuilder Begin(Engine engine, Scene scene, CompiledFile file, Transform? parent) =>
        new(engine, scene, file, parent);

    /// <summary>
    /// Goes on with the build for about <paramref name="budget"/> units of work (an object or a component made,
    /// a component's fields bound); at least one top-level object or one component per call. True once done.
    /// </summary>
    /// <remarks>The budget counts work, not time, so a run makes the same objects in the same frames on any machine.</remarks>
    public bool Continue(int budget)
    {
        _work = 0;
        while (_nextRoot < _file.Roots.Count)
        {
            if (_work >= budget)
            {
                return false;
            }

            _roots.Add(Create(_file.Roots[_nextRoot], _parent, _scopes));
            _nextRoot++;
        }

        // Fields wait for every object, so that a reference may point to one made later in the file.
        while (_nextField < _pending.Count)
        {
            if (_work >= budget)
            {
                return false;
            }

            var (component, plan, scopes) = _pending[_nextField];
            foreach (var (member, value) in plan.Fields)
            {
                member.SetValue(component, value.Create(scopes));
            }

            _nextField++;
            _work++;
        }

        return true;
    }

    private SceneObject Create(NodePlan plan, Transform? parent, BuildScopes scopes)
    {
        _work++;
        var created = _engine.CreateSuspendedObject(_scene, plan.Name);
        created.Tag = plan.Tag;
        created.Layer = plan.Layer;
        if (!plan.Active)
        {
            created.SetActive(false);
        }

        if (parent != null)
        {
            created.Transform.SetParent(parent, keepWorldPlacement: false);
        }

        created.Transform.LocalPosition = plan.Position + plan.Offset;
        created.Transform.LocalRotation = plan.Rotation;
        created.Transform.LocalScale = plan.Scale;

        foreach (var opened in plan.OpensScopes)
        {
            scopes = scopes.Push(opened);
        }

        foreach (var entry in plan.Registrations)
        {
            scopes.Find(entry.Scope)?.Add(entry, created);
        }

        foreach (var component in plan.Components)
        {
            var instance = (Component)Activator.CreateInstance(component.Type)!;
            // Switched off before it joins the object, so it never sees an enable call it should not get.
            instance.Enabled = component.Enabled;
            created.AddComponentInstance(instance);
            _pending.Add(new PendingComponent(instance, component, scopes));
            _work++;
        }

        foreach (var child in plan.Children)
        {
            Create(child, created.Transform, scopes);
        }

        return created;
    }

    private readonly record struct PendingComponent(Component Component, ComponentPlan Plan, BuildScopes Scopes);
}
