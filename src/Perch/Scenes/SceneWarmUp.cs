using System.Reflection;

namespace Perch.Scenes;

/// <summary>
/// Finds the component types and the fields files may set on them on a worker thread, so that the first scene
/// load binds from the caches instead of reflecting while the player waits.
/// </summary>
/// <remarks>
/// A host starts it before work that keeps the main thread busy without the thread pool (opening the window).
/// Loads never wait for it: they share its thread-safe caches, and whatever it has not reached yet they find
/// themselves as before.
/// </remarks>
public static class SceneWarmUp
{
    /// <summary>Starts the warm-up; <paramref name="assemblies"/> are the host's component assemblies, loaded now so they are scanned.</summary>
    public static Task Begin(params Assembly[] assemblies)
    {
        ArgumentNullException.ThrowIfNull(assemblies);
        return Task.Run(() =>
        {
            foreach (Type type in ComponentTypes.All())
            {
                DesignerMembers.ForComponent(type);
            }
        });
    }
}
