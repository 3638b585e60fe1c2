using Perch.Core;

namespace Perch.Scenes;

/// <summary>Scenes by build index: loading, unloading and the active scene.</summary>
/// <remarks>Main thread only; asynchronous loads parse on a worker thread and are brought in by the frame loop.</remarks>
public sealed partial class SceneManager
{
    private readonly Engine _engine;
    private readonly List<Scene> _loaded = new();
    private Scene? _active;

    internal SceneManager(Engine engine)
    {
        _engine = engine;
        PrototypeScene = new Scene("(prototypes)", -1, string.Empty);
    }

    /// <summary>The scene that receives objects created at run time.</summary>
    public Scene ActiveScene
    {
        get
        {
            if (_active is null)
            {
                _active = new Scene("Untitled", -1, string.Empty) { IsLoaded = true };
                _loaded.Add(_active);
            }

            return _active;
        }
    }

    /// <summary>Number of loaded scenes.</summary>
    public int LoadedSceneCount => _loaded.Count;

    // Holds never-activated template prototypes; not a loaded scene.
    internal Scene PrototypeScene { get; }

    /// <summary>A loaded scene by position in load order.</summary>
    public Scene GetLoadedScene(int index) => _loaded[index];

    /// <summary>Makes a loaded scene the one that receives run-time objects.</summary>
    public void SetActiveScene(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (!scene.IsLoaded)
        {
            throw new ArgumentException("Only a loaded scene can be made active.", nameof(scene));
        }

        _active = scene;
    }

    /// <summary>Makes an empty scene at run time (tests, tools) and loads it.</summary>
    public Scene CreateScene(string name)
    {
        var scene = new Scene(name, -1, string.Empty) { IsLoaded = true };
        _loaded.Add(scene);
        _active ??= scene;
        return scene;
    }

    /// <summary>Frame stage 1: bring in asynchronous loads whose files were parsed.</summary>
    internal void ProcessFinishedLoads()
    {
    }

    /// <summary>Frame stage 10: finish unloads whose objects were destroyed.</summary>
    internal void ProcessUnloads()
    {
    }
}
