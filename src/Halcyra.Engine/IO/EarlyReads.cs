using System.Collections.Concurrent;

namespace Halcyra.Engine;

/// <summary>Files read and decoded on worker threads ahead of the frame that needs them (while the window opens, say),
/// so that frame only takes the result. Each reading is taken once; what is taken again, or was changed on disk since,
/// or failed, is read by the caller as if nothing had been begun, so its faults are reported where they always were.</summary>
public static class EarlyReads
{
    private sealed record Entry(FileStamp Stamp, Task<object?> Reading);

    private static readonly ConcurrentDictionary<(string Kind, string Path), Entry> s_Entries = new();

    // A few at a time: the main thread opens the window and draws the first frames meanwhile, and on a busy machine a
    // reading per core would crowd it out.
    private static readonly TaskScheduler s_Workers = new ConcurrentExclusiveSchedulerPair(TaskScheduler.Default, Math.Clamp(Environment.ProcessorCount / 4, 1, 3)).ConcurrentScheduler;

    /// <summary>Starts <paramref name="read"/> of the file on a worker thread, unless one of that kind is already begun,
    /// and returns the reading. <paramref name="read"/> must touch no engine: it may run before there is one.</summary>
    public static Task Begin<T>(string kind, string path, Func<string, T?> read) where T : class
    {
        ArgumentNullException.ThrowIfNull(kind);
        ArgumentNullException.ThrowIfNull(read);
        var full = Path.GetFullPath(path);
        return s_Entries.GetOrAdd((kind, full), key => new Entry(FileStamp.Of(key.Path),
            Task.Factory.StartNew(object? () => read(key.Path), CancellationToken.None, TaskCreationOptions.DenyChildAttach, s_Workers))).Reading;
    }

    /// <summary>The result of the reading begun for this file, waiting for it to end if it still runs; false when none
    /// was begun, it failed or gave nothing, or the file has changed since.</summary>
    public static bool TryTake<T>(string kind, string path, out T value) where T : class
    {
        value = null!;
        if (s_Entries.IsEmpty || !s_Entries.TryRemove((kind, Path.GetFullPath(path)), out var entry)) return false;
        try
        {
            if (entry.Reading.GetAwaiter().GetResult() is not T read || FileStamp.Of(Path.GetFullPath(path)) != entry.Stamp) return false;
            value = read;
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return false;
        }
    }
}
