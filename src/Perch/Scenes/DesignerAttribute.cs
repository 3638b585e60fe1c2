namespace Perch.Scenes;

/// <summary>
/// Marks a field that level designers set in scene, template and data-asset files; private fields may carry
/// it too. Only marked fields are bound by the loaders and copied when an object is instantiated.
/// </summary>
/// <remarks>
/// Fields inherited from base classes bind too. A file that names an unmarked or unknown field is rejected
/// with an error naming the field. See content/README.md for the file format.
/// </remarks>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false, Inherited = true)]
public sealed class DesignerAttribute : Attribute
{
}
