namespace Halcyra.Engine;

/// <summary>Asynchronous whole-file reads and writes. The work runs on the thread pool and completes
/// on the main thread at the start of a frame.</summary>
public sealed class FileSystem
{
    private readonly GameEngine m_Engine;
    private readonly List<Task> m_Pending = new();

    internal FileSystem(GameEngine engine) => m_Engine = engine;

    /// <summary>Blocks until every operation started so far has finished its work, so that it completes in the
    /// next frame. The headless host calls this each frame, which makes file timing repeatable.</summary>
    public void WaitForPending(TimeSpan limit)
    {
        Task[] pending;
        lock (m_Pending)
        {
            m_Pending.RemoveAll(t => t.IsCompleted);
            pending = m_Pending.ToArray();
        }
        if (pending.Length == 0) return;
        try
        {
            Task.WaitAll(pending, limit);
        }
        catch (AggregateException)
        {
            // A failed piece of work is its owner's to report.
        }
    }

    /// <summary>Runs other file work on the thread pool, counted with the operations here (so the headless host
    /// waits for it each frame as well); the caller looks at the task from the main thread.</summary>
    public Task<T> Run<T>(Func<T> work)
    {
        ArgumentNullException.ThrowIfNull(work);
        return Track(Task.Run(work));
    }

    /// <summary>Counts file work started elsewhere (a client's own task) with the operations here.</summary>
    public T Track<T>(T task) where T : Task
    {
        ArgumentNullException.ThrowIfNull(task);
        Finish(task);
        lock (m_Pending) m_Pending.Add(task);
        return task;
    }

    private void Finish(Task task)
    {
        if (!FinishAtOnce) return;
        // A failed task is its owner's to report.
        try { Task.WaitAll([task], s_FinishLimit); }
        catch (AggregateException) { }
    }

    private static readonly TimeSpan s_FinishLimit = TimeSpan.FromSeconds(30);

    /// <summary>Let file work finish before the call that starts it returns, so code that looks at a task right away
    /// finds it done in the same frame, and the next frame has nothing to wait for, however busy the machine is. The
    /// headless host turns it on, which keeps its frame counts (and what each frame allocates) the same from run to
    /// run.</summary>
    public bool FinishAtOnce { get; set; }

    public FileOperation ReadAllBytesAsync(string path)
    {
        var op = new FileOperation(path);
        Run(op, () => op.Bytes = File.ReadAllBytes(path));
        return op;
    }

    /// <summary>Writes the whole file: to a temporary file in the same folder, flushed, then renamed over the old one.</summary>
    public FileOperation WriteAllBytesAsync(string path, byte[] bytes)
    {
        var op = new FileOperation(path);
        Run(op, () => AtomicFile.Write(path, bytes));
        return op;
    }

    private void Run(FileOperation op, Action work)
    {
        var task = Task.Run(() =>
        {
            string? error = null;
            try
            {
                work();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                error = e.Message;
            }
            m_Engine.Post(() =>
            {
                op.Error = error;
                if (error is not null) op.Bytes = null;
                op.Complete();
            });
        });
        // The operation still completes at the start of the next frame; finished now, that frame waits for nothing.
        Finish(task);
        lock (m_Pending) m_Pending.Add(task);
    }
}
