using System.Reflection;
using Perch.Core;

namespace Perch.Scenes;

/// <summary>
/// Finds the component types, the fields files may set on them and the start-up hooks on a worker thread, prepares the
/// animator file reader, and reads and checks the first scenes there once (starting the renders of the synth sounds
/// they name, which the game's own reading then takes over), so that the first loads bind from the caches and run
/// code that is already prepared instead of reflecting and preparing it while the player waits.
/// </summary>
/// <remarks>
/// A host starts it before work that keeps the main thread busy without the thread pool (opening the window).
/// Loads never wait for it: they share its thread-safe caches, and whatever it has not reached yet they find
/// themselves as before. The scenes are read in an engine of the warm-up's own, with no device, no log and no
/// start-up hooks, and nothing of them is built: the game's engine reads them again for real, so a scene changed
/// on disk in the meantime is still seen as it is.
/// </remarks>
public static class SceneWarmUp
{
    /// <summary>Starts the warm-up; <paramref name="assemblies"/> are the host's component assemblies, loaded now so they are scanned.</summary>
    public static Task Begin(params Assembly[] assemblies) => Begin(null, [], assemblies);

    /// <summary>
    /// Starts the warm-up, then reads and checks the scenes of the build at <paramref name="buildIndices"/> under
    /// <paramref name="contentRoot"/> (the folder holding <c>content/</c>) on the same worker.
    /// </summary>
    /// <remarks>A scene that cannot be read is passed over in silence: the real load reports it.</remarks>
    public static Task Begin(string? contentRoot, IReadOnlyList<int> buildIndices, params Assembly[] assemblies)
    {
        ArgumentNullException.ThrowIfNull(buildIndices);
        ArgumentNullException.ThrowIfNull(assemblies);
        int[] scenes = [.. buildIndices];
        return Task.Run(() =>
        {
            foreach (Type type in ComponentTypes.All())
            {
                DesignerMembers.ForComponent(type);
            }

            AfterFirstSceneLoadHooks.Find();
            Animation.AnimatorController.WarmUp();
            if (contentRoot is not null && scenes.Length > 0)
            {
                ReadScenes(contentRoot, scenes);
            }
        });
    }

    private static void ReadScenes(string contentRoot, int[] buildIndices)
    {
        // The warm-up must never be what stops a start: a broken project file is the real engine's to report.
        try
        {
            using var engine = new Engine(new EngineOptions { ContentRoot = contentRoot, RunsStartupHooks = false });

            // The systems the first scenes bring in, made once here so that their code is ready when the real ones are.
            engine.GetSystem<Input.InputSystem>();
            engine.GetSystem<UI.UISystem>();
            engine.GetSystem<Rendering.RenderSystem>();
            engine.GetSystem<Animation.AnimationSystem>();
            engine.GetSystem<Particles.ParticleEmitterSystem>();
            engine.GetSystem<Audio.AudioSystem>();
            engine.GetSystem<Physics.PhysicsSystem>();

            // The synth sounds they name start rendering now, for the game's engine to take over when it reads them.
            Audio.SynthRendersAhead.Run(() =>
            {
                foreach (int buildIndex in buildIndices)
                {
                    engine.Scenes.TryReadAndCompile(buildIndex);
                }
            });
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
        }

        // What the warm-up left behind is collected now, while the main thread is still in native code opening the
        // window, instead of in a pause during the real loads.
        GC.Collect();
    }
}
