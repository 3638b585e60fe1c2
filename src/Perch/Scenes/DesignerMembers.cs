using System.Collections.Concurrent;
using System.Reflection;

namespace Perch.Scenes;

/// <summary>
/// The members of a type that files may set, found once per type and cached. Thread-safe.
/// </summary>
/// <remarks>
/// Fields marked <see cref="DesignerAttribute"/> bind, whatever their visibility, including those
/// declared on base classes. Files write a field by its designer name: the code name without a leading
/// underscore, starting lower-case (<c>_size</c> and <c>Size</c> are both written <c>size</c>); the code name
/// itself is still understood, so older files keep loading. A plain record type with no marked field at all (a curve key, a sound
/// entry written by hand) binds its public fields and public settable properties instead.
/// </remarks>
internal static class DesignerMembers
{
    private static readonly ConcurrentDictionary<Type, IReadOnlyDictionary<string, DesignerMember>> s_componentCache = new();
    private static readonly ConcurrentDictionary<Type, IReadOnlyDictionary<string, DesignerMember>> s_recordCache = new();

    /// <summary>Members of a component type: its [Designer] fields only.</summary>
    public static IReadOnlyDictionary<string, DesignerMember> ForComponent(Type type) =>
        s_componentCache.GetOrAdd(type, static t => Collect(t, allowPublicFallback: false));

    /// <summary>Members of a nested value or data-asset type.</summary>
    public static IReadOnlyDictionary<string, DesignerMember> ForRecord(Type type) =>
        s_recordCache.GetOrAdd(type, static t => Collect(t, allowPublicFallback: true));

    /// <summary>The name files use for a code member: no leading underscore, first letter lower-case.</summary>
    public static string DesignerName(string codeName)
    {
        var name = codeName.TrimStart('_');
        return name.Length == 0 ? codeName : System.Text.Json.JsonNamingPolicy.CamelCase.ConvertName(name);
    }

    private static Dictionary<string, DesignerMember> Collect(Type type, bool allowPublicFallback)
    {
        var members = new Dictionary<string, DesignerMember>(StringComparer.Ordinal);
        var publicMembers = new Dictionary<string, DesignerMember>(StringComparer.OrdinalIgnoreCase);
        const BindingFlags DECLARED = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

        // Walk from the most derived type up, so a derived field hides a base field of the same name.
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            foreach (var field in t.GetFields(DECLARED))
            {
                if (field.IsDefined(typeof(DesignerAttribute), inherit: false) && !field.IsInitOnly && !field.IsLiteral)
                {
                    var member = new DesignerMember(field);
                    if (members.TryAdd(member.DesignerName, member))
                    {
                        members.TryAdd(field.Name, member);
                    }
                }
            }
        }

        if (members.Count > 0 || !allowPublicFallback)
        {
            return members;
        }

        // Plain records are written by hand in data files, so their member names match ignoring case ("time" sets Time).
        foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.Public))
        {
            if (!field.IsInitOnly)
            {
                publicMembers.TryAdd(field.Name, new DesignerMember(field));
            }
        }

        foreach (var property in type.GetProperties(BindingFlags.Instance | BindingFlags.Public))
        {
            if (property.SetMethod is { IsPublic: true } && property.GetIndexParameters().Length == 0)
            {
                publicMembers.TryAdd(property.Name, new DesignerMember(property));
            }
        }

        return publicMembers;
    }
}
