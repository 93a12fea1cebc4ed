/*
 * Keeps saves in a dictionary and plays a slow or failing store. Each file operation first goes
 * through Begin, which notes the call, and then returns a Work task that waits Frames frames
 * before touching Files and calling back. Failure picks the point at which it breaks, and
 * MostRunning lets a test prove that operations did not overlap.
 */
using System.Collections;
using Halcyra.Save.Internal;

namespace Halcyra.Core.Tests.Save;

/// <summary>An in-memory store that takes a few frames per operation and records how many run at once.</summary>
public sealed class FakeSavePlatform : ISaveSystemPlatform
{
    public Dictionary<string, byte[]> Files { get; } = new(StringComparer.Ordinal);
    public List<string> Calls { get; } = new();
    public int Frames { get; set; } = 2;
    public int Running { get; private set; }
    public int MostRunning { get; private set; }

    /// <summary>"call" throws when the operation is called, "task" throws from inside its task, "silent" ends
    /// without calling back.</summary>
    public string? Failure { get; set; }

    public IEnumerator Initialize()
    {
        yield break;
    }

    public void Update() { }

    public IEnumerator GetFileList(Action<List<string>> callback)
    {
        // The method is not an iterator, so Begin runs, and may throw, at the call itself, before
        // there is a task.
        Begin("GetFileList");
        return Work(() => callback(Files.Keys.ToList()));
    }

    public IEnumerator SaveToFile(string filename, string title, byte[] data, Action<bool> callback)
    {
        Begin("SaveToFile " + filename);
        return Work(() =>
        {
            // Storing happens only on completion, so a failed or silent operation leaves Files
            // unchanged.
            Files[filename] = data;
            callback(true);
        });
    }

    public IEnumerator LoadFromFile(string filename, Action<byte[]?> callback)
    {
        Begin("LoadFromFile " + filename);
        // A missing file yields null, not an empty array.
        return Work(() => callback(Files.GetValueOrDefault(filename)));
    }

    public IEnumerator DeleteFile(string filename, Action callback)
    {
        Begin("DeleteFile " + filename);
        return Work(() =>
        {
            Files.Remove(filename);
            callback();
        });
    }

    private void Begin(string call)
    {
        Calls.Add(call);
        if (Failure == "call") throw new IOException("The store refused the call");
    }

    private IEnumerator Work(Action complete)
    {
        // Counting starts when the task is first advanced; created but unstarted tasks do not
        // count as running.
        Running++;
        MostRunning = Math.Max(MostRunning, Running);
        try
        {
            for (var i = 0; i < Frames; i++) yield return null;
            if (Failure == "task") throw new IOException("The store failed mid-way");
            if (Failure != "silent") complete();
        }
        finally
        {
            // The finally block brings the count down after a thrown failure too.
            Running--;
        }
    }
}
