using System.Reflection;
using Perch.Core;

namespace Perch.Scenes;

/// <summary>
/// Finds component classes by the names files use: the short class name, or the full name where two
/// loaded assemblies share a short one. Thread-safe; the scan runs once and again only for a name it
/// has not seen (an assembly may have loaded since).
/// </summary>
internal static class ComponentTypes
{
    private static readonly object s_sync = new();
    private static readonly Dictionary<string, List<Type>> s_byShortName = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Type> s_byFullName = new(StringComparer.Ordinal);
    private static readonly HashSet<Assembly> s_scanned = [];

    /// <summary>The component type for a written name, or null with the reason.</summary>
    public static Type? Resolve(string name, out string? problem)
    {
        lock (s_sync)
        {
            var type = Find(name, out problem);
            if (type == null && problem == null)
            {
                ScanNewAssemblies();
                type = Find(name, out problem);
            }

            problem ??= type == null ? $"unknown component type \"{name}\"" : null;
            return type;
        }
    }

    /// <summary>Every component type of the loaded assemblies that build on Perch, scanning any not seen yet.</summary>
    public static List<Type> All()
    {
        lock (s_sync)
        {
            ScanNewAssemblies();
            var all = new List<Type>(s_byFullName.Count);
            foreach (List<Type> types in s_byShortName.Values)
            {
                all.AddRange(types);
            }

            return all;
        }
    }

    private static Type? Find(string name, out string? problem)
    {
        problem = null;
        if (s_scanned.Count == 0)
        {
            ScanNewAssemblies();
        }

        if (s_byFullName.TryGetValue(name, out var full))
        {
            return full;
        }

        if (!s_byShortName.TryGetValue(name, out var candidates))
        {
            return null;
        }

        if (candidates.Count == 1)
        {
            return candidates[0];
        }

        var names = new List<string>();
        foreach (var candidate in candidates)
        {
            names.Add(candidate.FullName!);
        }

        problem = $"component type \"{name}\" is ambiguous; write the full name ({string.Join(" or ", names)})";
        return null;
    }

    private static void ScanNewAssemblies()
    {
        var perch = typeof(Component).Assembly;
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (assembly.IsDynamic || !s_scanned.Add(assembly) || !References(assembly, perch))
            {
                continue;
            }

            foreach (var type in LoadableTypes(assembly))
            {
                if (type is { IsAbstract: false, IsGenericTypeDefinition: false, FullName: not null } && typeof(Component).IsAssignableFrom(type))
                {
                    s_byFullName[type.FullName.Replace('+', '.')] = type;
                    if (!s_byShortName.TryGetValue(type.Name, out var list))
                    {
                        s_byShortName[type.Name] = list = [];
                    }

                    list.Add(type);
                }
            }
        }
    }

    /// <summary>Only Perch and assemblies built on it can hold components; skipping the rest keeps the scan short.</summary>
    internal static bool References(Assembly assembly, Assembly perch)
    {
        if (assembly == perch)
        {
            return true;
        }

        var perchName = perch.GetName().Name;
        foreach (var reference in assembly.GetReferencedAssemblies())
        {
            if (reference.Name == perchName)
            {
                return true;
            }
        }

        return false;
    }

    internal static IEnumerable<Type> LoadableTypes(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return e.Types.Where(t => t != null)!;
        }
    }
}
