using Halcyra.Localization;
using Halcyra.LOOM;
using Halcyra.LOOM.Script;

namespace Halcyra.Game;

/// <summary>What changed since the last look: whether a script did, the subtitle files (language, film) that did,
/// whether a game folder's texts did, the localisation databases (by name) of a content folder that did, and whether
/// the hotspot file did.</summary>
public sealed record ReloadChanges(bool Scripts, List<(string Language, string Film)> Subtitles, bool Texts, List<string> Databases, bool Hotspots);

/// <summary>Watches an author's story scripts, subtitles, texts and hotspots while the game runs in debug mode, and
/// compiles the story again when a script changes. Looks at file sizes and times a few times a second: a handful of
/// files, and nothing runs off the main thread.</summary>
public sealed class StoryReloader
{
    private readonly string _Scripts;
    private readonly string? _Subtitles;
    private readonly string? _Texts;
    private readonly string? _Databases;
    private Dictionary<string, (long Length, long Ticks)> _Seen;

    // A game folder's sources (texts, hotspots.json beside story/), or a content folder's own files, which are the
    // demo's sources (its localisation databases and story/Hotspots.json).
    private StoryReloader(string scripts, string? subtitles, string? texts, string? databases, string hotspots, string? gameRoot)
    {
        _Scripts = scripts;
        _Subtitles = subtitles;
        _Texts = texts;
        _Databases = databases;
        HotspotsFile = hotspots;
        GameRoot = gameRoot;
        _Seen = Snapshot();
    }

    /// <summary>The hotspot file the game's exploration panels are made from.</summary>
    public string HotspotsFile { get; }

    /// <summary>The author's game folder; null for a content folder of its own (the demo).</summary>
    public string? GameRoot { get; }

    /// <summary>The sources behind a content folder: a built game folder's own (its parent's story/ and subtitles/),
    /// or the demo's script files; null when the content has no sources beside it.</summary>
    public static StoryReloader? For(string gameDataPath)
    {
        var full = Path.GetFullPath(gameDataPath).TrimEnd(Path.DirectorySeparatorChar);
        var parent = Path.GetDirectoryName(full);
        if (Path.GetFileName(full) == "built" && parent is not null && Directory.Exists(Path.Combine(parent, "story")))
            return new StoryReloader(Path.Combine(parent, "story"), Path.Combine(parent, "subtitles"), Path.Combine(parent, "texts"), null, Path.Combine(parent, "hotspots.json"), parent);
        var demo = Path.Combine(full, "demo", "story");
        return Directory.Exists(demo)
            ? new StoryReloader(demo, null, null, Path.Combine(full, "localization"), Path.Combine(full, HotspotFile.FILE), null)
            : null;
    }

    /// <summary>What changed since the last look.</summary>
    public ReloadChanges Poll()
    {
        var now = Snapshot();
        var changed = now.Where(kv => !_Seen.TryGetValue(kv.Key, out var was) || was != kv.Value).Select(kv => kv.Key)
            .Concat(_Seen.Keys.Where(k => !now.ContainsKey(k))).ToList();
        _Seen = now;
        var scripts = changed.Any(f => f.EndsWith(StoryScript.EXTENSION, StringComparison.Ordinal));
        var subtitles = changed.Where(f => f.EndsWith(".srt", StringComparison.Ordinal) && File.Exists(f))
            .Select(f => (Path.GetFileName(Path.GetDirectoryName(f)!), Path.GetFileNameWithoutExtension(f))).ToList();
        var texts = _Texts is not null && changed.Any(f => IsIn(f, _Texts));
        var databases = _Databases is null ? [] : changed.Where(f => IsIn(f, _Databases) && File.Exists(f)).Select(f => Path.GetFileNameWithoutExtension(f)).ToList();
        var hotspots = changed.Contains(HotspotsFile, StringComparer.Ordinal);
        return new ReloadChanges(scripts, subtitles, texts, databases, hotspots);
    }

    private static bool IsIn(string file, string folder) => Path.GetDirectoryName(file) == folder && file.EndsWith(".json", StringComparison.Ordinal);

    /// <summary>The game folder's texts composed as they are now into the "Story" database, with the entries of
    /// <paramref name="more"/> (the achievements, which are not the text files'); null with the fault when a text
    /// file has one.</summary>
    public LocalizationDatabase? ComposeTexts(Document document, IEnumerable<GameTexts.Entry> more, Func<string, LanguageDefinition?> definition, out string? fault)
    {
        fault = null;
        if (_Texts is null || GameRoot is null) return null;
        try
        {
            return GameTexts.ToDatabase(GameTexts.Compose(_Texts, document, GameTexts.Title(GameRoot, document), more), definition);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            fault = e.Message;
            return null;
        }
    }

    /// <summary>A content folder's localisation database read again; null with the first fault when it has any.</summary>
    public LocalizationDatabase? LoadDatabase(string name, out string? fault)
    {
        fault = null;
        if (_Databases is null) return null;
        var faults = new List<string>();
        var database = new LocalizationDatabaseLoader(_Databases, faults.Add).Load(name);
        if (faults.Count == 0 && database is not null) return database;
        fault = faults.Count > 0 ? faults[0] : "the database " + name + " could not be read";
        return null;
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
                files[f] = Stamp(f);
            }
        }
        Add(_Scripts, "*" + StoryScript.EXTENSION);
        if (_Subtitles is not null) Add(_Subtitles, "*.srt");
        foreach (var folder in new[] { _Texts, _Databases })
        {
            if (folder is null || !Directory.Exists(folder)) continue;
            foreach (var f in Directory.GetFiles(folder, "*.json")) files[f] = Stamp(f);
        }
        if (File.Exists(HotspotsFile)) files[HotspotsFile] = Stamp(HotspotsFile);
        return files;
    }

    private static (long, long) Stamp(string file)
    {
        var info = new FileInfo(file);
        return (info.Length, info.LastWriteTimeUtc.Ticks);
    }
}
