/*
 * Object references are handled in two stages, because a reference may name an object that comes
 * later in the file. While fields are read, ParseReference checks the text and the field's type,
 * and its caller queues the result in _references. Once the roots are compiled, CheckReferences
 * looks each target up in _scope and walks down the plan tree, so a bad reference ends the compile
 * before any object exists.
 */
using Perch.Core;

namespace Perch.Scenes;

// References between objects: collected while compiling, resolved and checked once the whole file is read.
internal sealed partial class SceneCompiler
{
    private void CheckReferences()
    {
        foreach (var pending in _references)
        {
            var reference = pending.Reference;
            var node = reference.ById ? _scope.FindId(reference.Target[0]) : _scope.FindTopLevel(reference.Target[0]);
            // Looked at only when the lookup fails, so a compiled object with the same name or id
            // still wins over a left-out one.
            if (node == null && (reference.ById ? _leftOutIds : _leftOutNames).Contains(reference.Target[0]))
            {
                // Its object was left out with its own error line; the field stays empty.
                reference.PointsAtLeftOut = true;
                continue;
            }

            if (node == null)
            {
                throw Error(pending.ObjectPath, pending.Component, pending.Field,
                    $"\"{pending.Text}\" names nothing: this file has no {(reference.ById ? "id" : "top-level object")} \"{reference.Target[0]}\"");
            }

            // Target[0] is already found, so "#Player/Head/Eye" looks for Head under Player, then
            // Eye under Head. An id has one entry and skips the loop.
            for (var i = 1; i < reference.Target.Length; i++)
            {
                var child = FindChild(node, reference.Target[i]) ?? throw Error(pending.ObjectPath, pending.Component, pending.Field,
                    $"\"{pending.Text}\" names nothing: no \"{reference.Target[i]}\" under \"{node.Name}\"");
                node = child;
            }

            var wanted = reference.WantedComponent;
            // A component of a derived type also satisfies a field of its base type.
            if (wanted != null && !node.Components.Any(c => wanted.IsAssignableFrom(c.Type)))
            {
                throw Error(pending.ObjectPath, pending.Component, pending.Field,
                    $"\"{pending.Text}\": the object \"{node.Name}\" has no {wanted.Name} component");
            }
        }
    }

    /// <summary>
    /// The first child with the name wins, in the same order of search as ReferenceValuePlan uses
    /// on the built objects.
    /// </summary>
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

        // Only a path is split; a '/' in an id stays part of the id.
        var target = text[0] == '@' ? [body] : body.Split('/');
        // Catches texts such as "#Player//Head" and "#:Health", which pass the length check above.
        if (Array.Exists(target, string.IsNullOrEmpty))
        {
            throw new DesignerValueException($"\"{text}\" has an empty name in it");
        }

        return new ReferenceValuePlan(_scope, text[0] == '@', target, componentType, fieldType);
    }

    private sealed record PendingReference(ReferenceValuePlan Reference, string Text, string ObjectPath, string Component, string Field);
}
