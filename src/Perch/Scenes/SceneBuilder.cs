using Perch.Core;

namespace Perch.Scenes;

/// <summary>
/// Creates the objects of compiled plans on the main thread: first every object and component, then every
/// field (so references may point forwards), all while suspended; the caller then resumes the roots so
/// creation callbacks see bound fields.
/// </summary>
internal sealed class SceneBuilder
{
    private readonly Engine _engine;
    private readonly Scene _scene;
    private readonly List<PendingComponent> _pending = [];

    private SceneBuilder(Engine engine, Scene scene)
    {
        _engine = engine;
        _scene = scene;
    }

    /// <summary>Builds a whole file's top-level objects, suspended, in <paramref name="scene"/>.</summary>
    public static List<SceneObject> BuildFile(Engine engine, Scene scene, CompiledFile file, Transform? parent)
    {
        var builder = new SceneBuilder(engine, scene);
        var scopes = new BuildScopes(file.Scope, new BuildScope(), null);
        var roots = new List<SceneObject>(file.Roots.Count);
        foreach (var root in file.Roots)
        {
            roots.Add(builder.Create(root, parent, scopes));
        }

        builder.BindFields();
        return roots;
    }

    private SceneObject Create(NodePlan plan, Transform? parent, BuildScopes scopes)
    {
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
        }

        foreach (var child in plan.Children)
        {
            Create(child, created.Transform, scopes);
        }

        return created;
    }

    private void BindFields()
    {
        foreach (var (component, plan, scopes) in _pending)
        {
            foreach (var (member, value) in plan.Fields)
            {
                member.SetValue(component, value.Create(scopes));
            }
        }
    }

    private readonly record struct PendingComponent(Component Component, ComponentPlan Plan, BuildScopes Scopes);
}
