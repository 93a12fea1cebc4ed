using Halcyra.LOOM;
using Halcyra.LOOM.Script;

namespace Halcyra.Game;

/// <summary>Watches an author's story scripts and subtitles while the game runs in debug mode, and compiles the story
/// again when a script changes. Looks at file sizes and times a few times a second: a handful of files, and nothing
/// runs off the main thread.</summary>
public sealed class StoryReloader
{
    private readonly string _Scripts;
    private readonly string? _Subtitles;
    private Dictionary<string, (long Length, long Ticks)> _Seen;

    private StoryReloader(string scripts, string? subtitles)
    {
        _Scripts = scripts;
        _Subtitles = subtitles;
        _Seen = Snapshot();
    }

    /// <summary>The sources behind a content folder: a built game folder's own (its parent's story/ and subtitles/),
    /// or the demo's script files; null when the content has no sources beside it.</summary>
    public static StoryReloader? For(string gameDataPath)
    {
        var full = Path.GetFullPath(gameDataPath).TrimEnd(Path.DirectorySeparatorChar);
        var parent = Path.GetDirectoryName(full);
        if (Path.GetFileName(full) == "built" && parent is not null && Directory.Exists(Path.Combine(parent, "story")))
            return new StoryReloader(Path.Combine(parent, "story"), Path.Combine(parent, "subtitles"));
        var demo = Path.Combine(full, "demo", "story");
        return Directory.Exists(demo) ? new StoryReloader(demo, null) : null;
    }

    /// <summary>What changed since the last look: whether a script did, and the subtitle files (language, film) that did.</summary>
    public (bool Scripts, List<(string Language, string Film)> Subtitles) Poll()
    {
        var now = Snapshot();
        var changed = now.Where(kv => !_Seen.TryGetValue(kv.Key, out var was) || was != kv.Value).Select(kv => kv.Key)
            .Concat(_Seen.Keys.Where(k => !now.ContainsKey(k))).ToList();
        _Seen = now;
        var scripts = changed.Any(f => f.EndsWith(StoryScript.EXTENSION, StringComparison.Ordinal));
        var subtitles = changed.Where(f => f.EndsWith(".srt", StringComparison.Ordinal) && File.Exists(f))
            .Select(f => (Path.GetFileName(Path.GetDirectoryName(f)!), Path.GetFileNameWithoutExtension(f))).ToList();
        return (scripts, subtitles);
    }

    /// <summary>The story compiled from the scripts as they are now.</summary>
    public ScriptCompileResult Compile() => StoryScript.CompileFolder(_Scripts);

    /// <summary>The text of a film's subtitle file in a language, or null.</summary>
    public string? SubtitleText(string language, string film)
    {
        if (_Subtitles is null) return null;
        var path = Path.Combine(_Subtitles, language, film + ".srt");
        return File.Exists(path) ? File.ReadAllText(path) : null;
    }

    private Dictionary<string, (long, long)> Snapshot()
    {
        var files = new Dictionary<string, (long, long)>(StringComparer.Ordinal);
        void Add(string folder, string pattern)
        {
            if (!Directory.Exists(folder)) return;
            foreach (var f in Directory.GetFiles(folder, pattern, SearchOption.AllDirectories))
            {
                var info = new FileInfo(f);
                files[f] = (info.Length, info.LastWriteTimeUtc.Ticks);
            }
        }
        Add(_Scripts, "*" + StoryScript.EXTENSION);
        if (_Subtitles is not null) Add(_Subtitles, "*.srt");
        return files;
    }
}
