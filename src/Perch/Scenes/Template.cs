using Perch.Core;

namespace Perch.Scenes;

/// <summary>A stored object tree for instantiation (a template file, or a tree built in code).</summary>
/// <remarks>Each engine keeps its own never-activated prototype of the tree, which instantiation copies.</remarks>
public sealed class Template
{
    private readonly Func<Engine, Scene, SceneObject> _build;
    private readonly Dictionary<Engine, SceneObject> _prototypes = new();

    /// <summary>Creates a template from a builder that makes the (suspended) tree in a given scene.</summary>
    internal Template(string name, Func<Engine, Scene, SceneObject> build)
    {
        Name = name;
        _build = build;
    }

    /// <summary>The template's name (its file name without extension).</summary>
    public string Name { get; }

    /// <summary>The engine's prototype of this tree, built on first use.</summary>
    internal SceneObject GetPrototype(Engine engine)
    {
        if (_prototypes.TryGetValue(engine, out SceneObject? prototype) && !prototype.IsDestroyed)
        {
            return prototype;
        }

        prototype = _build(engine, engine.Scenes.PrototypeScene);
        _prototypes[engine] = prototype;
        return prototype;
    }
}
