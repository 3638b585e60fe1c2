using System.Collections.Concurrent;
using System.Reflection;
using Perch.Scenes;

namespace Perch.Core;

/// <summary>The designer-marked fields of a type, base classes included, found once per type.</summary>
public static class DesignerFields
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> s_cache = new();

    /// <summary>Every field marked <see cref="DesignerAttribute"/> on the type and its base classes.</summary>
    public static FieldInfo[] Of(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        return s_cache.GetOrAdd(type, Collect);
    }

    private static FieldInfo[] Collect(Type type)
    {
        var fields = new List<FieldInfo>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (Type? t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (FieldInfo field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (field.IsDefined(typeof(DesignerAttribute), inherit: true) && seen.Add(field.Name))
                {
                    fields.Add(field);
                }
            }
        }

        return fields.ToArray();
    }
}
