using System.Collections.Concurrent;
using Halcyra.Engine;
using Halcyra.LOOM;

namespace Halcyra.Game;

/// <summary>The shipped story (<see cref="GameScene.STORY_FILE"/>), read once per start and shared by everything that
/// reads it (the overlay's directory pages, the game scene): it is a large file, and the game only reads the document,
/// its state lives in the running story. A reading begun on a worker thread before the engine starts is taken by the
/// first engine that asks for that file; a file changed since is read again.</summary>
public static class ShippedStory
{
    private static readonly ConcurrentDictionary<string, Early> s_Early = new(StringComparer.Ordinal);
    private static readonly EngineLocal<Kept?> s_Kept = new(null);

    private sealed record Early(FileStamp Stamp, Task<DocumentLoadResult> Reading);

    private sealed record Kept(string Path, FileStamp Stamp, DocumentLoadResult Result, int Parses);

    /// <summary>How many times this engine's start has had the story parsed (a reading begun early counts when taken).</summary>
    public static int Parses => s_Kept.Value?.Parses ?? 0;

    /// <summary>Starts reading the story under <paramref name="contentRoot"/> on a worker thread.</summary>
    public static Task BeginReading(string contentRoot)
    {
        ArgumentNullException.ThrowIfNull(contentRoot);
        var path = PathIn(contentRoot);
        return s_Early.GetOrAdd(path, p => new Early(FileStamp.Of(p), Task.Run(() => DocumentFile.TryLoad(p)))).Reading;
    }

    /// <summary>The story of the running game's content folder, with what is wrong with it when it cannot be used.</summary>
    public static DocumentLoadResult Load()
    {
        var path = PathIn(Application.GameDataPath);
        var stamp = FileStamp.Of(path);
        var kept = s_Kept.Value;
        if (kept is not null && kept.Path == path && kept.Stamp == stamp) return kept.Result;
        var result = s_Early.TryRemove(path, out var early) && early.Stamp == stamp ? early.Reading.GetAwaiter().GetResult() : DocumentFile.TryLoad(path);
        s_Kept.Value = new Kept(path, stamp, result, (kept?.Parses ?? 0) + 1);
        return result;
    }

    private static string PathIn(string contentRoot) => Path.GetFullPath(Path.Combine(contentRoot, GameScene.STORY_FILE));
}
