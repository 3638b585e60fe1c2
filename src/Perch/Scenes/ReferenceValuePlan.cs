using Perch.Core;

namespace Perch.Scenes;

/// <summary>
/// A reference to an object or component of the same file ("#Player/Head", "@player", with an optional
/// ":Component"). Checked when compiled; resolved against the built instance's objects.
/// </summary>
internal sealed class ReferenceValuePlan(FileScope scope, bool byId, string[] target, Type? componentType, Type fieldType) : ValuePlan
{
    public FileScope Scope { get; } = scope;

    /// <summary>True for "@id", false for a "#path".</summary>
    public bool ById { get; } = byId;

    /// <summary>The id (one entry), or the path's names.</summary>
    public string[] Target { get; } = target;

    /// <summary>The component type named after ':', or null.</summary>
    public Type? ComponentType { get; } = componentType;

    public Type FieldType { get; } = fieldType;

    /// <summary>True when the target was left out of the file (its template does not load): the value is null.</summary>
    public bool PointsAtLeftOut { get; set; }

    /// <summary>The component type to look for on the target, or null for object and transform fields.</summary>
    public Type? WantedComponent => ComponentType ?? (typeof(Component).IsAssignableFrom(FieldType) ? FieldType : null);

    public override object? Create(BuildScopes? scopes)
    {
        if (PointsAtLeftOut)
        {
            return null;
        }

        var found = scopes?.Find(Scope);
        var target = found == null ? null : ById ? found.FindId(Target[0]) : found.FindTopLevel(Target[0]);
        for (var i = 1; target != null && i < Target.Length; i++)
        {
            target = FindChild(target, Target[i]);
        }

        if (target == null)
        {
            // Compiling checked this reference; missing here means the built tree differs from its plan.
            System.Diagnostics.Debug.Fail("A checked reference did not resolve: " + string.Join("/", Target));
            return null;
        }

        if (FieldType == typeof(SceneObject))
        {
            return target;
        }

        if (FieldType == typeof(Transform))
        {
            return target.Transform;
        }

        var wanted = WantedComponent!;
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (wanted.IsInstanceOfType(components[i]))
            {
                return components[i];
            }
        }

        return null;
    }

    private static SceneObject? FindChild(SceneObject parent, string name)
    {
        var transform = parent.Transform;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            var child = transform.GetChild(i).SceneObject;
            if (child.Name == name)
            {
                return child;
            }
        }

        return null;
    }
}
