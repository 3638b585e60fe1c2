using Perch.Core;

namespace Perch.Scenes;

public sealed partial class SceneManager
{
    private readonly List<PendingUnload> _pendingUnloads = new();
    private int _destroyWorkPerFrame = 150;
    private int _buildWorkPerFrame = 250;

    /// <summary>
    /// How many components of an unloading scene are destroyed in one frame; a bigger scene goes over several
    /// frames (its objects stop acting in the first).
    /// </summary>
    /// <remarks>Counted in components rather than time, so a run unloads each scene in the same frames on any machine.</remarks>
    public int DestroyWorkPerFrame
    {
        get => _destroyWorkPerFrame;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            _destroyWorkPerFrame = value;
        }
    }

    /// <summary>
    /// Unloads a loaded scene. At the end of this frame (or of the next frame when called between frames) every
    /// object of the scene stops: disable calls run, routines stop, bodies, renderers and sounds leave their
    /// systems. A scene of up to <see cref="DestroyWorkPerFrame"/> components is destroyed then too; a bigger one
    /// from the next frame on, that many components a frame. Once the last is gone the scene leaves the loaded
    /// list and the operation is done.
    /// </summary>
    /// <remarks>When the active scene goes, the first scene still loaded becomes active. Unloading a scene that
    /// is not loaded is logged and reports done with <see cref="SceneOperation.HasFailed"/> set.</remarks>
    public SceneOperation UnloadSceneAsync(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var operation = new SceneOperation { Scene = scene };
        if (!scene.IsLoaded || !_loaded.Contains(scene))
        {
            _engine.Log.Warning("SCENES: " + scene.Name + " is not loaded; nothing to unload.");
            operation.HasFailed = true;
        }
        else
        {
            // Game code asking about the scene's objects from now on sees them going.
            IReadOnlyList<SceneObject> roots = scene.Roots;
            for (int i = 0; i < roots.Count; i++)
            {
                Lifecycle.MarkTree(roots[i]);
            }
        }

        _pendingUnloads.Add(new PendingUnload(operation, scene));
        return operation;
    }

    /// <summary>Unloads the loaded scene with this build index; see <see cref="UnloadSceneAsync(Scene)"/>.</summary>
    public SceneOperation UnloadSceneAsync(int buildIndex)
    {
        Scene? scene = GetSceneByBuildIndex(buildIndex);
        if (scene is null)
        {
            _engine.Log.Warning("SCENES: no loaded scene has build index " + buildIndex + "; nothing to unload.");
            var operation = new SceneOperation { HasFailed = true };
            _pendingUnloads.Add(new PendingUnload(operation, null));
            return operation;
        }

        return UnloadSceneAsync(scene);
    }

    private void FinishUnloads()
    {
        int budget = _destroyWorkPerFrame;
        for (int i = 0; i < _pendingUnloads.Count; i++)
        {
            PendingUnload unload = _pendingUnloads[i];
            Scene? scene = unload.Scene;
            if (!unload.Operation.HasFailed && scene is not null)
            {
                // Everything stops at once, objects made in the scene since too, so that nothing of it acts or is
                // drawn while the rest is destroyed over the following frames. A scene small enough for one frame's
                // budget goes whole in the frame it stops.
                SuspendRoots(scene);
                if (!unload.HasStopped)
                {
                    unload.HasStopped = true;
                    if (CountComponents(scene) > budget)
                    {
                        continue;
                    }
                }

                budget = DestroyRoots(scene, budget);
                if (scene.Roots.Count > 0)
                {
                    continue;
                }

                if (scene.IsLoaded)
                {
                    scene.IsLoaded = false;
                    _loaded.Remove(scene);
                    if (_active == scene)
                    {
                        _active = _loaded.Count > 0 ? _loaded[0] : null;
                    }
                }
            }

            unload.Operation.Progress = 1f;
            unload.Operation.IsDone = true;
            _pendingUnloads.RemoveAt(i);
            i--;
        }

        _engine.Lifecycle.RemoveDestroyed();
    }

    private static void SuspendRoots(Scene scene)
    {
        IReadOnlyList<SceneObject> roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            SceneObject root = roots[i];
            if (!root.IsSuspended)
            {
                Lifecycle.MarkTree(root);
                root.IsSuspended = true;
                root.RefreshActive();
            }
        }
    }

    // Whole trees from the last root back, until the frame's budget of components is spent; returns what is left.
    private int DestroyRoots(Scene scene, int budget)
    {
        IReadOnlyList<SceneObject> roots = scene.Roots;
        while (roots.Count > 0 && budget > 0)
        {
            SceneObject root = roots[^1];
            budget -= CountComponents(root);
            _engine.Lifecycle.DestroyTree(root);
        }

        return budget;
    }

    private static int CountComponents(Scene scene)
    {
        int count = 0;
        IReadOnlyList<SceneObject> roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            count += CountComponents(roots[i]);
        }

        return count;
    }

    private static int CountComponents(SceneObject root)
    {
        int count = root.Components.Count;
        Transform transform = root.Transform;
        for (int i = 0; i < transform.ChildCount; i++)
        {
            count += CountComponents(transform.GetChild(i).SceneObject);
        }

        return count;
    }

    private sealed class PendingUnload(SceneOperation operation, Scene? scene)
    {
        public SceneOperation Operation { get; } = operation;

        public Scene? Scene { get; } = scene;

        // Set once the scene's objects were stopped, a frame before the first of them is destroyed.
        public bool HasStopped { get; set; }
    }
}
