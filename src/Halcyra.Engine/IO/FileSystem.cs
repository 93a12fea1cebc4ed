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
        if (pending.Length > 0) Task.WaitAll(pending, limit);
    }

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
        lock (m_Pending) m_Pending.Add(task);
    }
}
