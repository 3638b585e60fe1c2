using Perch.Core;

namespace Perch.Scenes;

/// <summary>
/// Scenes by build index: the build list from content/project.json, synchronous and asynchronous additive
/// loads, asynchronous unloads, the active scene, and the designer assets (<see cref="Resources"/>).
/// </summary>
/// <remarks>
/// <para>Main thread only. Asynchronous loads read and check their file on a worker thread; the frame loop
/// creates their objects at the start of later frames (never the frame the load began in, a budget a frame),
/// lets them all come alive in the last and only then reports them done. Unloads stop the scene's objects at
/// the end of the frame, destroy them then or over the next frames (a budget a frame) and then report done.</para>
/// <para>A scene file with a problem is reported in one log line naming file, object, component and field; it
/// loads nothing and the game goes on. See content/README.md for the file format.</para>
/// </remarks>
public sealed partial class SceneManager
{
    private readonly Engine _engine;
    private readonly List<Scene> _loaded = new();
    private readonly Lazy<ProjectSettings> _settings;
    private Scene? _active;
    private bool _hasLoadedFirstScene;

    internal SceneManager(Engine engine)
    {
        _engine = engine;
        PrototypeScene = new Scene("(prototypes)", -1, string.Empty);
        _settings = new Lazy<ProjectSettings>(LoadSettings, LazyThreadSafetyMode.ExecutionAndPublication);
        Resources = new Resources(engine, () => _settings.Value);
    }

    /// <summary>Raised after a scene from the build has loaded: its objects exist and ran their creation calls.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>The project settings (content/project.json under the content root; defaults when there is none).</summary>
    /// <exception cref="InvalidDataException">On first use, when the settings file is broken.</exception>
    public ProjectSettings Settings => _settings.Value;

    /// <summary>Data assets, text files and templates by path, cached for this engine.</summary>
    public Resources Resources { get; }

    /// <summary>Number of scenes in the build list.</summary>
    public int SceneCountInBuild => Settings.BuildList.Count;

    /// <summary>The scene that receives objects created at run time.</summary>
    /// <remarks>The first scene loaded from the build becomes active unless one was set; with none at all an
    /// empty "Untitled" scene is made on first use.</remarks>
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

    /// <summary>The first loaded scene with this build index, or null.</summary>
    public Scene? GetSceneByBuildIndex(int buildIndex)
    {
        for (int i = 0; i < _loaded.Count; i++)
        {
            if (_loaded[i].BuildIndex == buildIndex && buildIndex >= 0)
            {
                return _loaded[i];
            }
        }

        return null;
    }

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

    /// <summary>Whether <paramref name="buildIndex"/> names a scene of the build list.</summary>
    public bool CanLoad(int buildIndex) => buildIndex >= 0 && buildIndex < SceneCountInBuild;

    /// <summary>
    /// Loads a scene of the build next to the loaded ones; its objects exist and ran their creation calls when
    /// this returns. Returns null (and logs why) when the index is outside the build or the file has a problem.
    /// </summary>
    public Scene? LoadScene(int buildIndex)
    {
        if (!CanLoad(buildIndex))
        {
            _engine.Log.Error(OutsideBuild(buildIndex));
            return null;
        }

        string path = Settings.BuildList[buildIndex];
        CompiledFile compiled;
        try
        {
            compiled = ReadAndCompile(path);
        }
        catch (SceneFormatException e)
        {
            _engine.Log.Error(e.Message);
            return null;
        }

        return BringIn(buildIndex, path, compiled);
    }

    /// <summary>
    /// Loads a scene file that is not part of the build (a showcase or tool scene) next to the loaded ones,
    /// with build index −1; null (and a logged reason) when the path or the file has a problem.
    /// </summary>
    public Scene? LoadScene(string contentPath)
    {
        ArgumentNullException.ThrowIfNull(contentPath);
        CompiledFile compiled;
        try
        {
            compiled = ReadAndCompile(contentPath);
        }
        catch (SceneFormatException e)
        {
            _engine.Log.Error(e.Message);
            return null;
        }

        return BringIn(-1, contentPath, compiled);
    }

    /// <summary>Frame stage 1: bring in asynchronous loads whose files were parsed.</summary>
    internal void ProcessFinishedLoads()
    {
        if (_pendingLoads.Count > 0)
        {
            FinishLoads();
        }
    }

    /// <summary>Frame stage 10: finish unloads whose objects were destroyed.</summary>
    internal void ProcessUnloads()
    {
        if (_pendingUnloads.Count > 0)
        {
            FinishUnloads();
        }
    }

    /// <summary>Reads, parses and checks a scene of the build without building it; false when it has a problem.</summary>
    /// <remarks>Safe on any thread, for warming up the code and the caches a load goes through; logs nothing.</remarks>
    internal bool TryReadAndCompile(int buildIndex)
    {
        if (!CanLoad(buildIndex))
        {
            return false;
        }

        try
        {
            ReadAndCompile(Settings.BuildList[buildIndex]);
            return true;
        }
        catch (SceneFormatException)
        {
            return false;
        }
    }

    /// <summary>Reads, parses and checks a scene file; safe on any thread.</summary>
    /// <exception cref="SceneFormatException">The file is missing or has a problem.</exception>
    private CompiledFile ReadAndCompile(string path)
    {
        string full = ContentPath.Resolve(_engine, path, out string? problem)
            ?? throw new SceneFormatException(path, problem!);
        string text;
        try
        {
            text = ContentFile.ReadText(full, path, Settings.MaxContentFileBytes);
        }
        catch (SceneFormatException) when (!File.Exists(full))
        {
            throw new SceneFormatException(path, "the scene file does not exist");
        }

        SceneData data = SceneFileReader.ReadScene(path, text);
        return SceneCompiler.Compile(Resources, Settings, data, isTemplate: false);
    }

    /// <summary>Creates a compiled scene's objects, then lets them come alive; main thread.</summary>
    private Scene? BringIn(int buildIndex, string path, CompiledFile compiled)
    {
        SceneBuilder builder = BeginBringIn(buildIndex, path, compiled);
        return ContinueBringIn(builder, path, int.MaxValue) ? FinishBringIn(builder) : null;
    }

    private SceneBuilder BeginBringIn(int buildIndex, string path, CompiledFile compiled)
    {
        foreach (string problem in compiled.Problems)
        {
            _engine.Log.Error(problem);
        }

        var scene = new Scene(System.IO.Path.GetFileNameWithoutExtension(path), buildIndex, path);
        return SceneBuilder.Begin(_engine, scene, compiled, null);
    }

    /// <summary>Builds up to <paramref name="budget"/> more of the scene; false when it is done or has failed.</summary>
    /// <remarks>On a failure nothing of the scene stays behind and <see cref="SceneBuilder.Scene"/> is left unloaded.</remarks>
    private bool ContinueBringIn(SceneBuilder builder, string path, int budget)
    {
        try
        {
            return builder.Continue(budget);
        }
        catch (Exception e)
        {
            // A component constructor or property setter threw: nothing of the scene may stay behind.
            _engine.Log.Exception(e, "SCENES: " + path + " could not be built");
            builder.HasFailed = true;
            var leftovers = new List<SceneObject>(builder.Scene.Roots);
            foreach (SceneObject leftover in leftovers)
            {
                _engine.Destroy(leftover);
            }

            return false;
        }
    }

    /// <summary>Lets a built scene come alive: it joins the loaded scenes, its objects run their creation calls.</summary>
    private Scene FinishBringIn(SceneBuilder builder)
    {
        Scene scene = builder.Scene;
        scene.IsLoaded = true;
        _loaded.Add(scene);
        _active ??= scene;
        foreach (SceneObject root in builder.Roots)
        {
            _engine.ResumeBuiltObject(root);
        }

        // Creation steps have run, so components that change their renderers in play have opted them out.
        _engine.TryGetSystem<Rendering.RenderSystem>()?.MergeStatic(scene);

        try
        {
            SceneLoaded?.Invoke(scene);
        }
        catch (Exception e)
        {
            _engine.Log.Exception(e, "SceneLoaded handler");
        }

        if (!_hasLoadedFirstScene)
        {
            _hasLoadedFirstScene = true;
            if (_engine.Options.RunsStartupHooks)
            {
                AfterFirstSceneLoadHooks.Run(_engine);
            }
        }

        return scene;
    }

    private ProjectSettings LoadSettings()
    {
        string? full = ContentPath.Resolve(_engine, ProjectSettings.FILE_PATH, out _);
        return full != null && File.Exists(full) ? ProjectSettings.Load(full) : ProjectSettings.Default;
    }

    private string OutsideBuild(int buildIndex) =>
        "SCENES: build index " + buildIndex + " is not in the build (it has " + SceneCountInBuild + " scenes).";
}
