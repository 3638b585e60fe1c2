using System.Collections;

namespace Perch.Scenes;

/// <summary>An immutable value (number, string, enum, vector, asset) assigned as it is.</summary>
internal sealed class ConstantValuePlan(object? value) : ValuePlan
{
    public object? Value { get; } = value;

    public override object? Create(BuildScopes? scopes) => Value;
}

/// <summary>An array of values.</summary>
internal sealed class ArrayValuePlan(Type elementType, ValuePlan[] items) : ValuePlan
{
    public override object? Create(BuildScopes? scopes)
    {
        var array = Array.CreateInstance(elementType, items.Length);
        for (var i = 0; i < items.Length; i++)
        {
            array.SetValue(items[i].Create(scopes), i);
        }

        return array;
    }
}

/// <summary>A list (anything with a parameterless constructor and IList) of values.</summary>
internal sealed class ListValuePlan(Type listType, ValuePlan[] items) : ValuePlan
{
    public override object? Create(BuildScopes? scopes)
    {
        var list = (IList)Activator.CreateInstance(listType)!;
        foreach (var item in items)
        {
            list.Add(item.Create(scopes));
        }

        return list;
    }
}

/// <summary>A nested plain class or struct: created with its defaults, then the written members set.</summary>
internal sealed class RecordValuePlan(Type type, IReadOnlyList<KeyValuePair<DesignerMember, ValuePlan>> members) : ValuePlan
{
    public Type Type { get; } = type;

    public IReadOnlyList<KeyValuePair<DesignerMember, ValuePlan>> Members { get; } = members;

    public override object? Create(BuildScopes? scopes)
    {
        var record = Activator.CreateInstance(Type, nonPublic: true)!;
        foreach (var (member, value) in Members)
        {
            member.SetValue(record, value.Create(scopes));
        }

        return record;
    }
}

/// <summary>A value built through a constructor from its written arguments.</summary>
internal sealed class ConstructedValuePlan(System.Reflection.ConstructorInfo constructor, ValuePlan[] arguments) : ValuePlan
{
    public override object? Create(BuildScopes? scopes)
    {
        var values = new object?[arguments.Length];
        for (var i = 0; i < arguments.Length; i++)
        {
            values[i] = arguments[i].Create(scopes);
        }

        return constructor.Invoke(values);
    }
}
