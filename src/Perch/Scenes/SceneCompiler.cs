using System.Numerics;
using System.Text.Json;
using Perch.Core;

namespace Perch.Scenes;

/// <summary>
/// Checks parsed file data against the component types and project settings and turns it into plans:
/// templates expanded, overrides applied, values converted, references checked. Runs off the main thread.
/// </summary>
/// <remarks>
/// Everything that can be wrong with a file is found here, before any object exists, so a bad file loads
/// nothing. The first problem ends the compile with one <see cref="SceneFormatException"/>.
/// </remarks>
internal sealed class SceneCompiler
{
    private readonly Resources _resources;
    private readonly ProjectSettings _settings;
    private readonly SceneData _data;
    private readonly FileScope _scope;
    private readonly List<PendingReference> _references = [];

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
            roots.Add(compiler.CompileNode(root, topLevel: true));
        }

        if (isTemplate)
        {
            // The root opens the template's scope so every instance resolves its references to its own objects.
            roots[0] = roots[0] with { OpensScopes = [.. roots[0].OpensScopes, compiler._scope] };
        }

        compiler.CheckReferences();
        return new CompiledFile(data.Path, compiler._scope, roots);
    }

    private NodePlan CompileNode(ObjectData data, bool topLevel)
    {
        NodePlan node;
        if (data.TemplatePath != null)
        {
            node = InstanceTemplate(data);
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
                children.Add(CompileNode(child, topLevel: false));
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

    private NodePlan InstanceTemplate(ObjectData data)
    {
        var template = _resources.GetTemplateForCompile(data.TemplatePath!, out var problem);
        if (template == null)
        {
            throw problem as SceneFormatException ?? Error(data.Path, null, "template", problem!.Message);
        }

        var root = template.Root;
        var node = root with
        {
            Name = data.Name ?? root.Name,
            Components = CompileComponents(data, root.Components),
            SourcePath = data.Path,
        };

        foreach (var change in data.ChildOverrides)
        {
            var relative = change.Path[(data.Path.Length + 1)..];
            node = OverrideChild(node, relative.Split('/'), 0, change, data.Path);
        }

        return node;
    }

    private NodePlan OverrideChild(NodePlan parent, string[] path, int depth, ObjectData change, string instancePath)
    {
        for (var i = 0; i < parent.Children.Count; i++)
        {
            var child = parent.Children[i];
            if (child.Name != path[depth])
            {
                continue;
            }

            var changed = depth == path.Length - 1
                ? ApplyPlacement(change, child with { Components = CompileComponents(change, child.Components) })
                : OverrideChild(child, path, depth + 1, change, instancePath);
            var children = new List<NodePlan>(parent.Children) { [i] = changed };
            return parent with { Children = children };
        }

        throw Error(instancePath, null, "overrides", $"the template has no object \"{string.Join('/', path)}\" (no \"{path[depth]}\" under \"{parent.Name}\")");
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
            Active = data.Active ?? node.Active,
            Position = data.Position ?? node.Position,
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
                var existing = fields.FindIndex(f => f.Key.Name == name);
                if (existing >= 0)
                {
                    fields[existing] = new(member, plan);
                }
                else
                {
                    fields.Add(new(member, plan));
                }
            }

            var component = new ComponentPlan(type, entry.TypeName, fields);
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

    private void CheckReferences()
    {
        foreach (var pending in _references)
        {
            var reference = pending.Reference;
            var node = reference.ById ? _scope.FindId(reference.Target[0]) : _scope.FindTopLevel(reference.Target[0]);
            if (node == null)
            {
                throw Error(pending.ObjectPath, pending.Component, pending.Field,
                    $"\"{pending.Text}\" names nothing: this file has no {(reference.ById ? "id" : "top-level object")} \"{reference.Target[0]}\"");
            }

            for (var i = 1; i < reference.Target.Length; i++)
            {
                var child = FindChild(node, reference.Target[i]) ?? throw Error(pending.ObjectPath, pending.Component, pending.Field,
                    $"\"{pending.Text}\" names nothing: no \"{reference.Target[i]}\" under \"{node.Name}\"");
                node = child;
            }

            var wanted = reference.WantedComponent;
            if (wanted != null && !node.Components.Any(c => wanted.IsAssignableFrom(c.Type)))
            {
                throw Error(pending.ObjectPath, pending.Component, pending.Field,
                    $"\"{pending.Text}\": the object \"{node.Name}\" has no {wanted.Name} component");
            }
        }
    }

    private static NodePlan? FindChild(NodePlan node, string name)
    {
        foreach (var child in node.Children)
        {
            if (child.Name == name)
            {
                return child;
            }
        }

        return null;
    }

    private ReferenceValuePlan ParseReference(string text, Type fieldType)
    {
        if (text.Length < 2 || (text[0] != '#' && text[0] != '@'))
        {
            throw new DesignerValueException($"expected a reference \"#Path/To/Object\" or \"@id\" (optionally with \":Component\"), got \"{text}\"");
        }

        var body = text[1..];
        Type? componentType = null;
        var colon = body.IndexOf(':');
        if (colon >= 0)
        {
            var typeName = body[(colon + 1)..];
            body = body[..colon];
            if (!typeof(Component).IsAssignableFrom(fieldType))
            {
                throw new DesignerValueException($"\"{text}\" names a component but the field holds a {fieldType.Name}");
            }

            componentType = ComponentTypes.Resolve(typeName, out var problem) ?? throw new DesignerValueException($"\"{text}\": {problem}");
            if (!fieldType.IsAssignableFrom(componentType))
            {
                throw new DesignerValueException($"\"{text}\": a {componentType.Name} does not fit a {fieldType.Name} field");
            }
        }

        var target = text[0] == '@' ? [body] : body.Split('/');
        if (Array.Exists(target, string.IsNullOrEmpty))
        {
            throw new DesignerValueException($"\"{text}\" has an empty name in it");
        }

        return new ReferenceValuePlan(_scope, text[0] == '@', target, componentType, fieldType);
    }

    private SceneFormatException Error(string objectPath, string? component, string? field, string problem) =>
        new(_data.Path, objectPath, component, field, problem);

    private sealed record PendingReference(ReferenceValuePlan Reference, string Text, string ObjectPath, string Component, string Field);

    /// <summary>Where a value is being read, so references and assets can report against it.</summary>
    private sealed class FieldContext(SceneCompiler compiler, string objectPath, string component, string field) : IDesignerValueContext
    {
        public ValuePlan Reference(string text, Type fieldType)
        {
            var reference = compiler.ParseReference(text, fieldType);
            compiler._references.Add(new PendingReference(reference, text, objectPath, component, field));
            return reference;
        }

        public object Asset(string path, Type fieldType) => compiler._resources.GetAssetForField(path, fieldType);

        public bool HasAssetLoader(Type fieldType) => compiler._resources.HasLoader(fieldType);
    }
}
