using System.Reflection;

namespace Peckish.Tests;

/// <summary>Sets a designer field by name, as a scene file would.</summary>
internal static class DesignerSetter
{
    public static T Set<T>(this T component, string field, object? value)
        where T : class
    {
        FieldInfo info = Perch.Core.DesignerFields.Of(component.GetType()).Single(f => f.Name == field);
        info.SetValue(component, value);
        return component;
    }
}
