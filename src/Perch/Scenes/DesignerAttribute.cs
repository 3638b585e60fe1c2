namespace Perch.Scenes;

/// <summary>
/// Marks a field that level designers set in scene and template files; private fields may carry it too.
/// Only marked fields are bound by the loaders and copied when an object is instantiated.
/// </summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false, Inherited = true)]
public sealed class DesignerAttribute : Attribute
{
}
