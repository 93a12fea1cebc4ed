using System.Text.Json;
using Halcyra.Engine;
using Halcyra.LOOM;

namespace Halcyra.Game;

/// <summary>A document of the directory as authored in "directory/Directory.json".</summary>
public sealed record ReadableEntry(string Id, List<string>? NodeIds, string? HeaderLocalizationId, string? BodyLocalizationId,
    string? UnlockedSprite, string? LockedSprite, string? LeftImage, string? BackgroundImage);

/// <summary>An object of the directory as authored in "directory/Directory.json"; <see cref="Model"/> is a glTF file.</summary>
public sealed record ObjectEntry(string Id, List<string>? NodeIds, string? HeaderLocalizationId, string? UnlockedSprite, string? LockedSprite, string? Model);

/// <summary>One picture of a story board page as authored in "directory/StoryBoard.json".</summary>
public sealed record StoryBoardPicture(string? Film, List<string>? NodeIds, string? UnlockedSprite, string? LockedSprite, string? CaptionLocId);

/// <summary>One story board page.</summary>
public sealed record StoryBoardPage(string Name, string? HeadingLocId, List<StoryBoardPicture>? Pictures);

/// <summary>The directory's authored entries and story board pages. Entries naming nodes the story does not have
/// are kept (they simply never unlock) and reported.</summary>
public sealed class DirectoryCatalog
{
    public const string DIRECTORY_FILE = "directory/Directory.json";
    public const string STORY_BOARD_FILE = "directory/StoryBoard.json";

    private static readonly JsonSerializerOptions s_Options = new() { PropertyNameCaseInsensitive = true };

    public List<ReadableEntry> Readables { get; init; } = new();
    public List<ObjectEntry> Objects { get; init; } = new();
    public List<StoryBoardPage> Pages { get; init; } = new();

    private sealed record DirectoryJson(List<ReadableEntry>? Readables, List<ObjectEntry>? Objects);

    private sealed record StoryBoardJson(List<StoryBoardPage>? Pages);

    /// <summary>Reads both files from the content folder; what cannot be read is logged and left empty.</summary>
    public static DirectoryCatalog Load(Document? story)
    {
        var directory = Read<DirectoryJson>(DIRECTORY_FILE);
        var board = Read<StoryBoardJson>(STORY_BOARD_FILE);
        var catalog = new DirectoryCatalog
        {
            Readables = (directory?.Readables ?? []).Where(e => e is not null && !string.IsNullOrEmpty(e.Id)).ToList(),
            Objects = (directory?.Objects ?? []).Where(e => e is not null && !string.IsNullOrEmpty(e.Id)).ToList(),
            Pages = (board?.Pages ?? []).Where(p => p is not null && !string.IsNullOrEmpty(p.Name)).ToList(),
        };
        if (story is not null) catalog.ReportUnknownNodes(story);
        return catalog;
    }

    private void ReportUnknownNodes(Document story)
    {
        var known = new HashSet<string>(story.Chapters.Values.SelectMany(c => c.Nodes.Keys), StringComparer.Ordinal);
        void Check(string entry, IEnumerable<string>? ids)
        {
            foreach (var id in ids ?? [])
                if (!known.Contains(id)) Debug.LogError($"[Directory] Entry '{entry}' names an unknown node: {id}");
        }
        foreach (var e in Readables) Check(e.Id, e.NodeIds);
        foreach (var e in Objects) Check(e.Id, e.NodeIds);
        foreach (var p in Pages)
            foreach (var picture in p.Pictures ?? [])
                Check(p.Name + "/" + (picture?.Film ?? "?"), picture?.NodeIds);
    }

    private static T? Read<T>(string relative) where T : class
    {
        var path = Path.Combine(Application.GameDataPath, relative);
        try
        {
            if (File.Exists(path)) return JsonSerializer.Deserialize<T>(File.ReadAllText(path), s_Options);
            Debug.LogError("[Directory] Not found: " + relative);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Debug.LogError("[Directory] Could not be read: " + relative + ": " + e.Message);
        }
        return null;
    }
}
