using Perch.Core;

namespace Perch.Scenes;

public sealed partial class SceneManager
{
    private readonly List<PendingUnload> _pendingUnloads = new();

    /// <summary>
    /// Unloads a loaded scene: its objects are destroyed at the end of this frame (or of the next frame when
    /// called between frames), then the scene leaves the loaded list and the operation is done.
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
            DestroyRoots(scene);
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

    private void DestroyRoots(Scene scene)
    {
        IReadOnlyList<SceneObject> roots = scene.Roots;
        for (int i = roots.Count - 1; i >= 0; i--)
        {
            _engine.Destroy(roots[i]);
        }
    }

    private void FinishUnloads()
    {
        for (int i = 0; i < _pendingUnloads.Count; i++)
        {
            PendingUnload unload = _pendingUnloads[i];
            Scene? scene = unload.Scene;
            if (!unload.Operation.HasFailed && scene is not null)
            {
                // Objects made in the scene after the unload began go too, one frame later.
                if (scene.Roots.Count > 0)
                {
                    DestroyRoots(scene);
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
    }

    private sealed record PendingUnload(SceneOperation Operation, Scene? Scene);
}
