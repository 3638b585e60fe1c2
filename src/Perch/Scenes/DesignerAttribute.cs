namespace Perch.Scenes;

/// <summary>
/// Marks a field that level designers set in scene, template and data-asset files.
/// </summary>
/// <remarks>
/// Only marked fields bind when a file is loaded; public and private fields both count, and fields
/// inherited from base classes bind too. A file that names an unmarked or unknown field is rejected
/// with an error naming the field. See content/README.md for the file format.
/// </remarks>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false, Inherited = true)]
public sealed class DesignerAttribute : Attribute
{
}
