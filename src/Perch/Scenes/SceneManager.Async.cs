namespace Perch.Scenes;

public sealed partial class SceneManager
{
    private readonly List<PendingLoad> _pendingLoads = new();

    /// <summary>
    /// Starts loading a scene of the build next to the loaded ones. The file is read and checked on a worker
    /// thread; its objects are created at the start of a later frame, after which the operation is done.
    /// </summary>
    /// <remarks>
    /// Loads finish in the order they were started. A load that fails (index outside the build, a problem in
    /// the file) is logged and reports done with <see cref="SceneOperation.HasFailed"/> set, also in a later frame.
    /// </remarks>
    public SceneOperation LoadSceneAsync(int buildIndex)
    {
        var operation = new SceneOperation();
        Task<CompiledFile>? work = null;
        string path = string.Empty;
        if (CanLoad(buildIndex))
        {
            path = Settings.BuildList[buildIndex];
            work = Task.Run(() => ReadAndCompile(path));
        }

        _pendingLoads.Add(new PendingLoad(operation, buildIndex, path, work, _engine.Time.FrameCount));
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
        while (_pendingLoads.Count > 0)
        {
            PendingLoad load = _pendingLoads[0];

            // Keep the start order, and never finish a load in the frame that started it.
            if (load.StartFrame >= frame)
            {
                return;
            }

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

            _pendingLoads.RemoveAt(0);
            Scene? scene = null;
            if (load.Work == null)
            {
                _engine.Log.Error(OutsideBuild(load.BuildIndex));
            }
            else if (load.Work.IsCompletedSuccessfully)
            {
                scene = BringIn(load.BuildIndex, load.Path, load.Work.Result);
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

            load.Operation.Scene = scene;
            load.Operation.HasFailed = scene is null;
            load.Operation.Progress = 1f;
            load.Operation.IsDone = true;
        }
    }

    private sealed record PendingLoad(SceneOperation Operation, int BuildIndex, string Path, Task<CompiledFile>? Work, int StartFrame);
}
