/*
 * CompileNode calls InstanceTemplate for an object that names a template. The template's compiled
 * root comes from the Resources cache and is shared by its instances, so changes are made on
 * copies: first the root's name and components, then each child override through OverrideChild.
 */
namespace Perch.Scenes;

// Template instances: a template's objects copied in, with the instance's overrides applied to its children.
internal sealed partial class SceneCompiler
{
    private NodePlan? InstanceTemplate(ObjectData data)
    {
        var template = _resources.GetTemplateForCompile(data.TemplatePath!, out var problem);
        if (template == null)
        {
            // A path that names no file is this file's own mistake; a template that is there and broken
            // costs only its instances.
            if (problem is not SceneFormatException located)
            {
                throw Error(data.Path, null, "template", problem!.Message);
            }

            // The error text is the key, so objects stopped by the same error share one list and
            // are reported in one line.
            string because = Unprefixed(located.Message);
            if (!_leftOut.TryGetValue(because, out var objects))
            {
                _leftOut[because] = objects = [];
            }

            objects.Add(data.Path);
            return null;
        }

        var root = template.Root;
        // The root's placement is not set here; CompileNode applies it to the returned node.
        var node = root with
        {
            Name = data.Name ?? root.Name,
            Components = CompileComponents(data, root.Components),
            SourcePath = data.Path,
        };

        foreach (var change in data.ChildOverrides)
        {
            // Drops the instance's own path and the separator: for the instance "Room/Lamp",
            // "Room/Lamp/Bulb" becomes "Bulb".
            var relative = change.Path[(data.Path.Length + 1)..];
            node = OverrideChild(node, relative.Split('/'), 0, change, data.Path);
        }

        return node;
    }

    /// <summary>
    /// Returns a copy of parent in which only the nodes along the path are new; siblings stay
    /// shared with the template.
    /// </summary>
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
            // The list is copied too, since writing into parent.Children would change the cached
            // template.
            var children = new List<NodePlan>(parent.Children) { [i] = changed };
            return parent with { Children = children };
        }

        throw Error(instancePath, null, "overrides", $"the template has no object \"{string.Join('/', path)}\" (no \"{path[depth]}\" under \"{parent.Name}\")");
    }
}
