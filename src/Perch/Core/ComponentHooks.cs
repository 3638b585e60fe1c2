/*
 * Uses reflection to find which hooks a component type overrides and keeps the answer as combined
 * flags. For looks the type up in a static table shared by all callers. On a miss, Inspect tests
 * the hooks through Overrides and the result is stored.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Perch.Core;

/// <summary>Which per-step hooks a component type overrides, so only those get called.</summary>
[Flags]
internal enum ComponentHooks
{
    None = 0,
    Step = 1,
    Frame = 2,
    LateFrame = 4,
    Trigger = 8,
}

/// <summary>Finds, once per component type, the hooks it overrides.</summary>
internal static class ComponentHookTable
{
    private static readonly ConcurrentDictionary<Type, ComponentHooks> s_table = new();

    /// <summary>
    /// Threads racing on a new type may each run Inspect, but they get equal flags and one result
    /// is kept.
    /// </summary>
    public static ComponentHooks For(Type type) => s_table.GetOrAdd(type, Inspect);

    private static ComponentHooks Inspect(Type type)
    {
        ComponentHooks hooks = ComponentHooks.None;
        if (Overrides(type, nameof(Component.OnStep), Type.EmptyTypes))
        {
            hooks |= ComponentHooks.Step;
        }

        if (Overrides(type, nameof(Component.OnFrame), Type.EmptyTypes))
        {
            hooks |= ComponentHooks.Frame;
        }

        if (Overrides(type, nameof(Component.OnLateFrame), Type.EmptyTypes))
        {
            hooks |= ComponentHooks.LateFrame;
        }

        Type[] trigger = [typeof(Physics.Collider)];
        // One flag covers three hooks: overriding just OnStep and OnTriggerStay gives 1 | 8 = 9.
        if (Overrides(type, nameof(Component.OnTriggerEnter), trigger)
            || Overrides(type, nameof(Component.OnTriggerStay), trigger)
            || Overrides(type, nameof(Component.OnTriggerLeave), trigger))
        {
            hooks |= ComponentHooks.Trigger;
        }

        return hooks;
    }

    private static bool Overrides(Type type, string name, Type[] parameters)
    {
        MethodInfo? method = type.GetMethod(
            name,
            BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic,
            binder: null,
            parameters,
            modifiers: null);
        // An override inherited from a class between this type and Component also counts, because
        // DeclaringType is then that class.
        return method is not null && method.DeclaringType != typeof(Component);
    }
}
