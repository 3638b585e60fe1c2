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
        Type = field.FieldType;
    }

    public DesignerMember(PropertyInfo property)
    {
        _property = property;
        Name = property.Name;
        Type = property.PropertyType;
    }

    public string Name { get; }

    public Type Type { get; }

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
