/*
 * Collects the methods marked with the attribute by reflection and invokes them for an engine. The
 * first call to Run or Find triggers Search, which walks the loaded assemblies and sorts what it
 * finds; later calls from any engine share that array. Search takes marked methods of any
 * signature, and Run checks each one, where an engine's log is at hand to report a misfit.
 */
using System.Reflection;
using Perch.Core;

namespace Perch.Scenes;

/// <summary>Finds the <see cref="AfterFirstSceneLoadAttribute"/> methods once and runs them for an engine.</summary>
internal static class AfterFirstSceneLoadHooks
{
    /// <summary>
    /// Kept for the life of the process, so an assembly loaded after the first use adds no hooks.
    /// Threads racing on first use wait for a single search.
    /// </summary>
    private static readonly Lazy<MethodInfo[]> s_methods = new(Search, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>Runs every hook once for <paramref name="engine"/>; a hook that throws is logged and the rest still run.</summary>
    public static void Run(Engine engine)
    {
        foreach (MethodInfo method in s_methods.Value)
        {
            ParameterInfo[] parameters = method.GetParameters();
            bool takesEngine = parameters.Length == 1 && parameters[0].ParameterType == typeof(Engine);
            // Invoke gets a null target and no type arguments, so instance methods and open
            // generics cannot be called.
            if (!method.IsStatic || method.ContainsGenericParameters || (parameters.Length != 0 && !takesEngine))
            {
                engine.Log.Error("SCENES: [AfterFirstSceneLoad] method " + method.DeclaringType?.FullName + "." + method.Name
                    + " must be static with no parameters or one Engine parameter; skipped.");
                continue;
            }

            try
            {
                method.Invoke(null, takesEngine ? [engine] : null);
            }
            catch (TargetInvocationException e)
            {
                // Reflection wraps what the hook threw, so the inner exception is logged to show
                // the real failure.
                engine.Log.Exception(e.InnerException ?? e, method.DeclaringType?.Name + "." + method.Name);
            }
        }
    }

    /// <summary>The hooks in a stable order, found on first use; thread-safe.</summary>
    public static MethodInfo[] Find() => s_methods.Value;

    private static MethodInfo[] Search()
    {
        var found = new List<MethodInfo>();
        Assembly perch = typeof(Engine).Assembly;
        foreach (Assembly assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            // The reference test avoids listing the types of assemblies that cannot name the
            // attribute.
            if (assembly.IsDynamic || !ComponentTypes.References(assembly, perch))
            {
                continue;
            }

            foreach (Type type in ComponentTypes.LoadableTypes(assembly))
            {
                // Instance methods are included so that a wrongly declared hook reaches Run's
                // error instead of vanishing silently. DeclaredOnly keeps an inherited method from
                // being listed again for derived types.
                foreach (MethodInfo method in type.GetMethods(BindingFlags.Static | BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (method.IsDefined(typeof(AfterFirstSceneLoadAttribute), inherit: false))
                    {
                        found.Add(method);
                    }
                }
            }
        }

        // A stable order, so runs repeat exactly.
        found.Sort((a, b) =>
        {
            // Ordinal comparison keeps the order independent of the machine's culture: "B" (66)
            // sorts before "a" (97).
            int byAssembly = string.CompareOrdinal(a.DeclaringType!.Assembly.GetName().Name, b.DeclaringType!.Assembly.GetName().Name);
            if (byAssembly != 0)
            {
                return byAssembly;
            }

            int byType = string.CompareOrdinal(a.DeclaringType.FullName, b.DeclaringType.FullName);
            return byType != 0 ? byType : string.CompareOrdinal(a.Name, b.Name);
        });
        return found.ToArray();
    }
}
