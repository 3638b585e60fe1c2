/*
 * Duplicates an object tree in two passes that share one map from each original to its copy.
 * CopyTree first builds the new objects, transforms and components top-down and records each pair.
 * Only then does CopyFields fill the components' designer fields, passing each value through
 * Remap, because a field may refer to an object that comes later in the tree.
 */
using System.Collections;
using Perch.Scenes;

namespace Perch.Core;

/// <summary>
/// Copies an object tree with its components' designer fields; references into the copied tree are pointed at
/// the copies, references outside it are kept.
/// </summary>
internal static class ObjectCloner
{
    public static SceneObject CloneSuspended(Engine engine, SceneObject original, Scene scene)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        SceneObject root = CopyTree(engine, original, scene, null, map);
        // Remap only reads the map, so this enumeration stays valid while fields are copied.
        foreach (KeyValuePair<object, object> pair in map)
        {
            if (pair.Key is Component source)
            {
                CopyFields(source, (Component)pair.Value, map);
            }
        }

        return root;
    }

    private static SceneObject CopyTree(Engine engine, SceneObject source, Scene scene, Transform? parent, Dictionary<object, object> map)
    {
        SceneObject copy = engine.CreateSuspendedObject(scene, source.Name);
        copy.Tag = source.Tag;
        copy.Layer = source.Layer;
        if (!source.ActiveSelf)
        {
            copy.SetActive(false);
        }

        // The root copy stays unparented, yet still takes the original's local placement below,
        // not its world placement.
        if (parent is not null)
        {
            copy.Transform.SetParent(parent, keepWorldPlacement: false);
        }

        copy.Transform.LocalPosition = source.Transform.LocalPosition;
        copy.Transform.LocalRotation = source.Transform.LocalRotation;
        copy.Transform.LocalScale = source.Transform.LocalScale;
        map[source] = copy;
        map[source.Transform] = copy.Transform;

        IReadOnlyList<Component> components = source.Components;
        for (int i = 0; i < components.Count; i++)
        {
            // A destroyed component gets no map entry, so a field that refers to it keeps the
            // original reference.
            if (components[i].IsDestroyed)
            {
                continue;
            }

            var component = (Component)Activator.CreateInstance(components[i].GetType())!;
            // Set before the component joins the object, so AddComponentInstance already sees the
            // final value.
            component.Enabled = components[i].Enabled;
            copy.AddComponentInstance(component);
            map[components[i]] = component;
        }

        for (int i = 0; i < source.Transform.ChildCount; i++)
        {
            CopyTree(engine, source.Transform.GetChild(i).SceneObject, scene, copy.Transform, map);
        }

        return copy;
    }

    private static void CopyFields(Component source, Component target, Dictionary<object, object> map)
    {
        foreach (System.Reflection.FieldInfo field in DesignerFields.Of(source.GetType()))
        {
            field.SetValue(target, Remap(field.GetValue(source), map));
        }
    }

    /// <summary>
    /// Rebuilds arrays and generic lists element by element, so the copy can change its own without
    /// touching the source's. For example, an array holding a child of the tree and an outside
    /// object becomes a new array with the child's copy and the same outside object.
    /// </summary>
    private static object? Remap(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null:
                return null;
            case SceneObject or Transform or Component:
                return map.TryGetValue(value, out object? mapped) ? mapped : value;
            case Array array:
                var arrayCopy = Array.CreateInstance(array.GetType().GetElementType()!, array.Length);
                for (int i = 0; i < array.Length; i++)
                {
                    arrayCopy.SetValue(Remap(array.GetValue(i), map), i);
                }

                return arrayCopy;
            case IList list when value.GetType().IsGenericType:
                var listCopy = (IList)Activator.CreateInstance(value.GetType())!;
                for (int i = 0; i < list.Count; i++)
                {
                    listCopy.Add(Remap(list[i], map));
                }

                return listCopy;
            // Other values pass through unchanged, so a reference type landing here is shared by
            // source and copy.
            default:
                return value;
        }
    }
}
