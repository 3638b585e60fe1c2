namespace Perch.Scenes;

public sealed partial class SceneManager
{
    private readonly List<PendingLoad> _pendingLoads = new();

    /// <summary>
    /// How much of an asynchronously loaded scene is made in one frame, in objects and components (each made and
    /// each bound counts one); a bigger scene is made over several frames and comes alive in the last.
    /// </summary>
    /// <remarks>Counted in work rather than time, so a run loads each scene in the same frames on any machine.</remarks>
    public int BuildWorkPerFrame
    {
        get => _buildWorkPerFrame;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            _buildWorkPerFrame = value;
        }
    }

    /// <summary>
    /// Starts loading a scene of the build next to the loaded ones. The file is read and checked on a worker
    /// thread; its objects are created at the start of later frames (<see cref="BuildWorkPerFrame"/> a frame), and
    /// once the last is made they come alive together and the operation is done.
    /// </summary>
    /// <remarks>
    /// Loads finish in the order they were started, and none starts making its objects while a scene is being
    /// unloaded (so a load started with an unload parses meanwhile and builds once the old scene is gone). A load that fails (index outside the build, a problem in
    /// the file) is logged and reports done with <see cref="SceneOperation.HasFailed"/> set, also in a later frame.
    /// </remarks>
    /// <param name="buildIndex">The scene's index in the build.</param>
    /// <param name="isBuiltAtOnce">True to make all of it in one frame, whatever the budget: for a scene built while
    /// nothing is on screen yet, where spreading it would only make the wait longer.</param>
    public SceneOperation LoadSceneAsync(int buildIndex, bool isBuiltAtOnce = false)
    {
        var operation = new SceneOperation();
        Task<CompiledFile>? work = null;
        string path = string.Empty;
        if (CanLoad(buildIndex))
        {
            path = Settings.BuildList[buildIndex];
            work = Task.Run(() => ReadAndCompile(path));
        }

        _pendingLoads.Add(new PendingLoad(operation, buildIndex, path, work, _engine.Time.FrameCount, isBuiltAtOnce));
        return operation;
    }

    /// <summary>Blocks until every started load has been parsed (not built); for tests and tools.</summary>
    internal bool WaitForParsing(TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        foreach (PendingLoad load in _pendingLoads)
        {
            var left = deadline - DateTime.UtcNow;
            if (load.Work != null && (left <= TimeSpan.Zero || !((IAsyncResult)load.Work).AsyncWaitHandle.WaitOne(left)))
            {
                return false;
            }
        }

        return true;
    }

    private void FinishLoads()
    {
        int frame = _engine.Time.FrameCount;
        int budget = BuildWorkPerFrame;
        while (_pendingLoads.Count > 0)
        {
            PendingLoad load = _pendingLoads[0];

            // Keep the start order, and never finish a load in the frame that started it.
            if (load.StartFrame >= frame)
            {
                return;
            }

            // The objects of a scene being unloaded go before any new ones come, so that the two never meet.
            if (load.Builder is null && _pendingUnloads.Count > 0)
            {
                return;
            }

            if (load.Builder is null)
            {
                // Headless frames take no real time, so a run would otherwise depend on how fast the worker parsed:
                // there the next frame waits for the parse, which keeps tests and bots repeatable. A recorded or
                // replayed windowed run does the same, so that the replay loads each level in the same frame.
                if (load.Work != null && !load.Work.IsCompleted && (_engine.Device.IsHeadless || _engine.Options.IsRepeatable))
                {
                    ((IAsyncResult)load.Work).AsyncWaitHandle.WaitOne();
                }

                if (load.Work != null && !load.Work.IsCompleted)
                {
                    return;
                }

                if (load.Work == null)
                {
                    _engine.Log.Error(OutsideBuild(load.BuildIndex));
                }
                else if (load.Work.IsCompletedSuccessfully)
                {
                    load.Builder = BeginBringIn(load.BuildIndex, load.Path, load.Work.Result);
                }
                else
                {
                    Exception error = load.Work.Exception!.InnerException ?? load.Work.Exception;
                    if (error is SceneFormatException)
                    {
                        _engine.Log.Error(error.Message);
                    }
                    else
                    {
                        _engine.Log.Exception(error, "SCENES: " + load.Path + " could not be loaded");
                    }
                }
            }

            Scene? scene = null;
            if (load.Builder is not null)
            {
                // A big scene is built over several frames so that no one frame pays for all of it; the scene
                // comes alive whole, in the frame its last part is made.
                if (budget <= 0 && !load.IsBuiltAtOnce)
                {
                    return;
                }

                bool isBuilt = ContinueBringIn(load.Builder, load.Path, load.IsBuiltAtOnce ? int.MaxValue : budget);
                budget -= load.Builder.WorkDone;
                if (!isBuilt && !load.Builder.HasFailed)
                {
                    return;
                }

                scene = isBuilt ? FinishBringIn(load.Builder) : null;
            }

            _pendingLoads.RemoveAt(0);
            load.Operation.Scene = scene;
            load.Operation.HasFailed = scene is null;
            load.Operation.Progress = 1f;
            load.Operation.IsDone = true;
        }
    }

    private sealed class PendingLoad(SceneOperation operation, int buildIndex, string path, Task<CompiledFile>? work, int startFrame, bool isBuiltAtOnce)
    {
        public bool IsBuiltAtOnce { get; } = isBuiltAtOnce;

        public SceneOperation Operation { get; } = operation;

        public int BuildIndex { get; } = buildIndex;

        public string Path { get; } = path;

        public Task<CompiledFile>? Work { get; } = work;

        public int StartFrame { get; } = startFrame;

        // Set once the file is parsed and its objects are being made.
        public SceneBuilder? Builder { get; set; }
    }
}
