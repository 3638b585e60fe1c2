using System.Diagnostics.CodeAnalysis;

namespace Perch.Core;

/// <summary>The one null-safe "missing" test for engine references.</summary>
public static class ObjectExtensions
{
    /// <summary>False when the reference is null or its component or object was destroyed.</summary>
    public static bool IsAlive([NotNullWhen(true)] this Component? component) =>
        component is not null && !component.IsDestroyed && !component.SceneObject.IsDestroyed;

    /// <summary>False when the reference is null or the object was destroyed.</summary>
    public static bool IsAlive([NotNullWhen(true)] this SceneObject? sceneObject) =>
        sceneObject is not null && !sceneObject.IsDestroyed;

    /// <summary>False when the reference is null or its object was destroyed.</summary>
    public static bool IsAlive([NotNullWhen(true)] this Transform? transform) =>
        transform is not null && !transform.SceneObject.IsDestroyed;
}
