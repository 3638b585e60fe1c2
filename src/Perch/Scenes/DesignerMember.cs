/*
 * Lets code that fills in an object treat a field and a property alike. Each constructor sets
 * exactly one of the two reflection handles, and SetValue picks by which one is non-null.
 */
using System.Reflection;

namespace Perch.Scenes;

/// <summary>One field or settable property that a file may set.</summary>
internal sealed class DesignerMember
{
    private readonly FieldInfo? _field;
    private readonly PropertyInfo? _property;

    public DesignerMember(FieldInfo field)
    {
        _field = field;
        Name = field.Name;
        DesignerName = DesignerMembers.DesignerName(field.Name);
        Type = field.FieldType;
    }

    public DesignerMember(PropertyInfo property)
    {
        _property = property;
        Name = property.Name;
        DesignerName = DesignerMembers.DesignerName(property.Name);
        Type = property.PropertyType;
    }

    /// <summary>The name in code.</summary>
    public string Name { get; }

    /// <summary>The name files write (see <see cref="DesignerMembers.DesignerName"/>).</summary>
    public string DesignerName { get; }

    public Type Type { get; }

    /// <summary>
    /// For a struct, the write lands in the boxed object passed as target, so the caller must keep
    /// using that same box.
    /// </summary>
    public void SetValue(object target, object? value)
    {
        if (_field != null)
        {
            _field.SetValue(target, value);
        }
        else
        {
            _property!.SetValue(target, value);
        }
    }
}
