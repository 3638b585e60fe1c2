using System.Text.Json;
using Perch.Core;

namespace Perch.Scenes;

/// <summary>
/// Checks parsed file data against the component types and project settings and turns it into plans:
/// templates expanded, overrides applied, values converted, references checked. Runs off the main thread.
/// </summary>
/// <remarks>
/// Everything that can be wrong with a file is found here, before any object exists, so a bad file loads
/// nothing. The first problem ends the compile with one <see cref="SceneFormatException"/>. Problems in other
/// files are contained instead: an instance of a template that does not load is left out (references to it
/// become null), and a field naming a clip, texture or font that does not load stays empty; each costs one
/// line in <see cref="CompiledFile.Problems"/>.
/// </remarks>
internal sealed partial class SceneCompiler
{
    private readonly Resources _resources;
    private readonly ProjectSettings _settings;
    private readonly SceneData _data;
    private readonly FileScope _scope;
    private readonly List<PendingReference> _references = [];
    private readonly List<string> _problems = [];
    // Objects left out, by the error of the template that stopped them: one log line per broken template.
    private readonly Dictionary<string, List<string>> _leftOut = new(StringComparer.Ordinal);
    private readonly HashSet<string> _leftOutNames = new(StringComparer.Ordinal);
    private readonly HashSet<string> _leftOutIds = new(StringComparer.Ordinal);

    private SceneCompiler(Resources resources, ProjectSettings settings, SceneData data)
    {
        _resources = resources;
        _settings = settings;
        _data = data;
        _scope = new FileScope(data.Path);
    }

    /// <exception cref="SceneFormatException">The file has a problem.</exception>
    public static CompiledFile Compile(Resources resources, ProjectSettings settings, SceneData data, bool isTemplate)
    {
        var compiler = new SceneCompiler(resources, settings, data);
        var roots = new List<NodePlan>(data.Roots.Count);
        foreach (var root in data.Roots)
        {
            if (compiler.CompileNode(root, topLevel: true) is { } node)
            {
                roots.Add(node);
            }
        }

        compiler.DescribeLeftOut();
        for (var i = 0; i < roots.Count; i++)
        {
            roots[i] = InheritLayers(roots[i]);
        }

        // A template is one object: without its root it has nothing to instance.
        if (isTemplate && roots.Count == 0)
        {
            throw new SceneFormatException(data.Path, compiler._problems.Count > 0 ? Unprefixed(compiler._problems[0]) : "the template has no object");
        }

        if (isTemplate)
        {
            // The root opens the template's scope so every instance resolves its references to its own objects.
            roots[0] = roots[0] with { OpensScopes = [.. roots[0].OpensScopes, compiler._scope] };
        }

        compiler.CheckReferences();
        return new CompiledFile(data.Path, compiler._scope, roots, compiler._problems);
    }

    /// <summary>Gives every child without a layer of its own its parent's layer, down the whole tree.</summary>
    private static NodePlan InheritLayers(NodePlan parent)
    {
        if (parent.Children.Count == 0)
        {
            return parent;
        }

        var children = new List<NodePlan>(parent.Children.Count);
        foreach (var child in parent.Children)
        {
            children.Add(InheritLayers(child.LayerWritten ? child : child with { Layer = parent.Layer }));
        }

        return parent with { Children = children };
    }

    /// <summary>The object's plan, or null when it is left out because its template does not load.</summary>
    private NodePlan? CompileNode(ObjectData data, bool topLevel)
    {
        NodePlan node;
        if (data.TemplatePath != null)
        {
            NodePlan? instance = InstanceTemplate(data);
            if (instance is null)
            {
                if (topLevel && data.Name != null)
                {
                    _leftOutNames.Add(data.Name);
                }

                if (data.Id != null)
                {
                    _leftOutIds.Add(data.Id);
                }

                return null;
            }

            node = instance;
        }
        else
        {
            node = new NodePlan
            {
                Name = data.Name ?? throw Error(data.Path, null, "name", "an object needs a \"name\" unless it instances a template"),
                Components = CompileComponents(data, []),
                Children = [],
                SourcePath = data.Path,
            };
        }

        node = ApplyPlacement(data, node);
        if (data.Children.Count > 0)
        {
            var children = new List<NodePlan>(node.Children);
            foreach (var child in data.Children)
            {
                if (CompileNode(child, topLevel: false) is { } compiledChild)
                {
                    children.Add(compiledChild);
                }
            }

            node = node with { Children = children };
        }

        var entry = new ScopeEntry(_scope, topLevel ? node.Name : null, data.Id);
        node = node with { Registrations = [.. node.Registrations, entry] };
        if (data.Id != null && !_scope.AddId(data.Id, node))
        {
            throw Error(data.Path, null, "id", $"the id \"{data.Id}\" is used twice in this file");
        }

        if (topLevel)
        {
            _scope.AddTopLevel(node.Name, node);
        }

        return node;
    }

    private NodePlan ApplyPlacement(ObjectData data, NodePlan node)
    {
        var tag = data.Tag ?? node.Tag;
        if (!_settings.HasTag(tag))
        {
            throw Error(data.Path, null, "tag", $"\"{tag}\" is not a tag of the project (add it to content/project.json)");
        }

        return node with
        {
            Tag = tag,
            Layer = data.Layer == null ? node.Layer : ResolveLayer(data),
            LayerWritten = data.Layer != null || node.LayerWritten,
            Active = data.Active ?? node.Active,
            Position = data.Position ?? node.Position,
            Offset = data.Offset ?? node.Offset,
            Rotation = data.Rotation.HasValue ? VectorMath.FromEuler(data.Rotation.Value) : node.Rotation,
            Scale = data.Scale ?? node.Scale,
        };
    }

    private int ResolveLayer(ObjectData data)
    {
        var written = data.Layer!;
        if (int.TryParse(written, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var number)
            && number < ProjectSettings.LAYER_COUNT)
        {
            return number;
        }

        var layer = _settings.NameToLayer(written);
        return layer >= 0 ? layer : throw Error(data.Path, null, "layer", $"\"{written}\" is not a layer of the project");
    }

    /// <summary>
    /// The object's components: the template's (if any) with this file's entries merged in. An entry whose
    /// type the template already has changes that component's fields; any other entry adds a component.
    /// </summary>
    private List<ComponentPlan> CompileComponents(ObjectData data, IReadOnlyList<ComponentPlan> inherited)
    {
        var objectPath = data.Path;
        var result = new List<ComponentPlan>(inherited);
        foreach (var entry in data.Components)
        {
            var type = ComponentTypes.Resolve(entry.TypeName, out var problem)
                ?? throw Error(objectPath, entry.TypeName, null, problem!);
            if (type.GetConstructor(Type.EmptyTypes) == null)
            {
                throw Error(objectPath, entry.TypeName, null, $"{type.Name} has no public parameterless constructor");
            }

            var index = result.FindIndex(c => c.Type == type);
            var fields = index >= 0 ? new List<KeyValuePair<DesignerMember, ValuePlan>>(result[index].Fields) : [];
            var members = DesignerMembers.ForComponent(type);
            foreach (var (name, value) in entry.Fields)
            {
                if (!members.TryGetValue(name, out var member))
                {
                    throw Error(objectPath, entry.TypeName, name, $"{type.Name} has no [Designer] field \"{name}\"");
                }

                var plan = ReadField(objectPath, entry.TypeName, name, value, member.Type);
                var existing = fields.FindIndex(f => f.Key.Name == member.Name);
                if (existing >= 0)
                {
                    fields[existing] = new(member, plan);
                }
                else
                {
                    fields.Add(new(member, plan));
                }
            }

            var enabled = entry.Enabled ?? (index >= 0 ? result[index].Enabled : true);
            var component = new ComponentPlan(type, entry.TypeName, fields, enabled);
            if (index >= 0)
            {
                result[index] = component;
            }
            else
            {
                result.Add(component);
            }
        }

        return result;
    }

    private ValuePlan ReadField(string objectPath, string component, string field, JsonElement value, Type type)
    {
        try
        {
            return DesignerValueReader.Read(value, type, new FieldContext(this, objectPath, component, field));
        }
        catch (DesignerValueException e)
        {
            throw Error(objectPath, component, field, e.Message);
        }
    }

    private void DescribeLeftOut()
    {
        const int NAMED = 3;
        foreach (var (because, objects) in _leftOut)
        {
            var names = string.Join(", ", objects.Take(NAMED).Select(o => "\"" + o + "\""));
            var more = objects.Count > NAMED ? $" and {objects.Count - NAMED} more" : string.Empty;
            var what = objects.Count == 1 ? "object" : "objects";
            Contain(new SceneFormatException(_data.Path, $"left out {objects.Count} {what} ({names}{more}) because {because}").Message);
        }
    }

    private void Contain(string problem)
    {
        if (!_problems.Contains(problem))
        {
            _problems.Add(problem);
        }
    }

    private static string Unprefixed(string message) =>
        (message.StartsWith("SCENES: ", StringComparison.Ordinal) ? message["SCENES: ".Length..] : message).TrimEnd('.');

    private SceneFormatException Error(string objectPath, string? component, string? field, string problem) =>
        new(_data.Path, objectPath, component, field, problem);

    /// <summary>Where a value is being read, so references and assets can report against it.</summary>
    private sealed class FieldContext(SceneCompiler compiler, string objectPath, string component, string field) : IDesignerValueContext
    {
        public ValuePlan Reference(string text, Type fieldType)
        {
            var reference = compiler.ParseReference(text, fieldType);
            compiler._references.Add(new PendingReference(reference, text, objectPath, component, field));
            return reference;
        }

        public object? Asset(string path, Type fieldType)
        {
            try
            {
                return compiler._resources.GetAssetForField(path, fieldType);
            }
            catch (DesignerValueException e) when (compiler._resources.HasLoader(fieldType) && IsWellFormed(path))
            {
                // A sound, texture or font that does not load leaves its field empty: silent, not a lost scene.
                compiler.Contain(compiler.Error(objectPath, component, field, e.Message + "; the field is left empty").Message);
                return null;
            }
        }

        // A malformed path is a typo in this file, not a broken asset.
        private static bool IsWellFormed(string path) => path.StartsWith(ContentPath.PREFIX, StringComparison.Ordinal) && !path.Contains("..", StringComparison.Ordinal);

        public bool HasAssetLoader(Type fieldType) => compiler._resources.HasLoader(fieldType);
    }
}
