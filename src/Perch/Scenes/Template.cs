using System.Numerics;
using Perch.Core;

namespace Perch.Scenes;

/// <summary>A stored object tree for instantiation: a template file, or a tree built in code.</summary>
/// <remarks>
/// <para>Templates from files are parsed and checked once per engine and cached by path (see
/// <see cref="Resources"/>); get them from a <see cref="Template"/> field, <see cref="Resources.LoadTemplate"/> or
/// <see cref="Resources.Load{T}"/>. <see cref="Engine.Instantiate(Template, Transform?)"/> makes instances.</para>
/// <para>Each engine keeps its own never-activated prototype of the tree, which instantiation copies. Main thread
/// only, except that a file template's plan is immutable and may be read anywhere.</para>
/// </remarks>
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

    /// <summary>Creates a template from a compiled template file.</summary>
    internal Template(CompiledFile file)
        : this(Path.GetFileNameWithoutExtension(file.Path), (engine, scene) => BuildFromFile(engine, scene, file, null))
    {
        File = file;
        SourcePath = file.Path;
    }

    /// <summary>The template's name (its file name without extension).</summary>
    public string Name { get; }

    /// <summary>The content path of the template file, or null for a tree built in code.</summary>
    public string? SourcePath { get; }

    /// <summary>How far the template stands off the point it is placed at (its file's <c>offset</c>): food above the ground.</summary>
    public Vector3 Offset => File is { Roots.Count: > 0 } file ? file.Roots[0].Offset : Vector3.Zero;

    /// <summary>The compiled file, for templates that came from one.</summary>
    internal CompiledFile? File { get; }

    /// <summary>
    /// Builds a fresh, suspended copy of the tree in <paramref name="scene"/> (under <paramref name="parent"/>)
    /// and returns its root. Nothing has run yet; resume it with the engine to bring it alive.
    /// </summary>
    internal SceneObject Build(Engine engine, Scene scene, Transform? parent) =>
        File != null ? BuildFromFile(engine, scene, File, parent) : ObjectCloner.CloneSuspended(engine, GetPrototype(engine), scene);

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

    /// <inheritdoc />
    public override string ToString() => Name;

    private static SceneObject BuildFromFile(Engine engine, Scene scene, CompiledFile file, Transform? parent) =>
        SceneBuilder.BuildFile(engine, scene, file, parent)[0];
}
