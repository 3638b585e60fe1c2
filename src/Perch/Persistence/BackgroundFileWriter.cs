namespace Perch.Persistence;

/// <summary>
/// Writes whole files through <see cref="AtomicFile"/> on a worker thread, one at a time and in the order they
/// were asked for, so that the caller does not wait for the disk (flushing a file to it can take a frame or more).
/// </summary>
/// <remarks>
/// The worker is a foreground thread started when writes are queued and ended when none are left, so a process
/// that quits right after asking still finishes the write before it exits; a process killed mid-write leaves the
/// old file or the new one whole, as <see cref="AtomicFile"/> promises. Any thread may queue and wait.
/// </remarks>
public sealed class BackgroundFileWriter
{
    private readonly object _gate = new();
    private readonly Queue<(string Path, byte[] Bytes, Action<string>? OnProblem)> _pending = new();
    private bool _isWorkerRunning;

    /// <summary>True while a write is queued or under way.</summary>
    public bool IsBusy
    {
        get
        {
            lock (_gate)
            {
                return _isWorkerRunning;
            }
        }
    }

    /// <summary>Queues <paramref name="bytes"/> to replace the file at <paramref name="path"/> after every write queued before.</summary>
    /// <param name="path">The target file; its folder is created if missing.</param>
    /// <param name="bytes">The new content; the queue keeps the array, so the caller must not change it.</param>
    /// <param name="onProblem">Called on the worker with one sentence when the write failed (the old file is then unchanged).</param>
    public void Enqueue(string path, byte[] bytes, Action<string>? onProblem)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        ArgumentNullException.ThrowIfNull(bytes);
        lock (_gate)
        {
            _pending.Enqueue((path, bytes, onProblem));
            if (_isWorkerRunning)
            {
                return;
            }

            _isWorkerRunning = true;
        }

        new Thread(WriteAll) { IsBackground = false, Name = "File writes" }.Start();
    }

    /// <summary>Blocks until every write queued so far is done.</summary>
    public void WaitUntilWritten()
    {
        lock (_gate)
        {
            while (_isWorkerRunning)
            {
                Monitor.Wait(_gate);
            }
        }
    }

    private void WriteAll()
    {
        bool isDone = false;
        try
        {
            while (TryTakeNext(out (string Path, byte[] Bytes, Action<string>? OnProblem) next))
            {
                try
                {
                    AtomicFile.WriteAllBytes(next.Path, next.Bytes);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    next.OnProblem?.Invoke($"'{next.Path}' was not saved ({e.Message})");
                }
            }

            isDone = true;
        }
        finally
        {
            // A problem report that threw ends the worker early: the writes left go to a new one, and no waiter
            // waits for a worker that is gone.
            if (!isDone)
            {
                bool isLeft;
                lock (_gate)
                {
                    isLeft = _pending.Count > 0;
                    _isWorkerRunning = isLeft;
                    Monitor.PulseAll(_gate);
                }

                if (isLeft)
                {
                    new Thread(WriteAll) { IsBackground = false, Name = "File writes" }.Start();
                }
            }
        }
    }

    // Taking the last write and marking the worker stopped happen under one lock, so a write queued meanwhile
    // always finds either a running worker that will take it or none, and starts one.
    private bool TryTakeNext(out (string Path, byte[] Bytes, Action<string>? OnProblem) next)
    {
        lock (_gate)
        {
            if (_pending.TryDequeue(out next))
            {
                return true;
            }

            _isWorkerRunning = false;
            Monitor.PulseAll(_gate);
            return false;
        }
    }
}
