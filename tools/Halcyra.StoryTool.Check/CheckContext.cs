using Halcyra.Engine;
using Halcyra.Engine.Film;
using Halcyra.Localization;
using Halcyra.LOOM;
using Halcyra.Video;

namespace Halcyra.StoryTool.Check;

/// <summary>What one check run has read so far and what it has found: the steps share it.</summary>
internal sealed class CheckContext : IDisposable
{
    public CheckContext(string contentFolder) => Root = Path.GetFullPath(contentFolder);

    /// <summary>The content folder (the game's data folder; the built content is in its "build" folder).</summary>
    public string Root { get; }

    public Findings Findings { get; } = new();

    /// <summary>The story document, when it could be read.</summary>
    public Document? Story { get; set; }

    /// <summary>The story file, as findings name it.</summary>
    public string StoryFile => Relative(Path.Combine(Root, Game.GameScene.STORY_FILE));

    /// <summary>The packs the game would register, in its order (the first pack holding an asset serves it).</summary>
    public List<ZipAssetPack> Packs { get; } = [];

    /// <summary>Films the probe has read (by film name; null when the film could not be opened).</summary>
    public Dictionary<string, FilmInfo?> Films { get; } = new(StringComparer.Ordinal);

    /// <summary>The localisation service as the game builds it from the content's databases; null when it failed.</summary>
    public LocalizationSystem? Texts { get; set; }

    /// <summary>The languages the game offers (the primary database's enabled languages).</summary>
    public List<string> Languages { get; } = [];

    /// <summary>Text keys the content uses, with where each use is (checked once everything is read).</summary>
    public List<(string Key, string File, FindingId[] Ids)> UsedKeys { get; } = [];

    /// <summary>The game's directory reader refused the directory file.</summary>
    public bool DirectoryRefused { get; set; }

    /// <summary>Counts shown in the summary: films, subtitle files, texts and so on.</summary>
    public SortedDictionary<string, int> Counts { get; } = new(StringComparer.Ordinal);

    /// <summary>Content JSON files read so far, by full path (null for a file that could not be read).</summary>
    public Dictionary<string, System.Text.Json.JsonDocument?> JsonFiles { get; } = new(StringComparer.Ordinal);

    public void Dispose()
    {
        foreach (var json in JsonFiles.Values) json?.Dispose();
        JsonFiles.Clear();
    }

    public string Relative(string path) => Path.GetRelativePath(Root, path).Replace('\\', '/');

    public void Count(string what, int n = 1) => Counts[what] = Counts.GetValueOrDefault(what) + n;

    public void UseKey(string? key, string file, params FindingId[] ids)
    {
        if (string.IsNullOrEmpty(key) || key.StartsWith('@')) return;
        UsedKeys.Add((key, file, ids));
    }

    /// <summary>The first pack (in the game's order) holding the asset, as the loaders find it.</summary>
    public ZipAssetPack? PackOf(string asset) => Packs.FirstOrDefault(p => p.TryGetAssetLocation(asset, out _));

    /// <summary>Every node of every chapter, with its chapter.</summary>
    public IEnumerable<(Chapter Chapter, NodeData Node)> Nodes()
        => Story is null ? [] : Story.Chapters.Values.SelectMany(c => c.Nodes.Values.Select(n => (c, n)));

    public bool NodeExists(string id) => Story?.Chapters.Values.Any(c => c.Nodes.ContainsKey(id)) == true;

    /// <summary>A node's film name as the game opens it: no folder, no extension.</summary>
    public static string FilmName(NodeData node) => Path.GetFileNameWithoutExtension(node.VideoFile ?? "");
}
