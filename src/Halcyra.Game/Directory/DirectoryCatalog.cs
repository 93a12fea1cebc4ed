using System.Text.Json;
using Halcyra.Engine;
using Halcyra.Localization;
using Halcyra.LOOM;

namespace Halcyra.Game;

/// <summary>A document of the directory as authored in "directory/Directory.json".</summary>
public sealed record ReadableEntry(string Id, List<string>? NodeIds, [property: LocalizationId] string? HeaderLocalizationId,
    [property: LocalizationId] string? BodyLocalizationId,
    string? UnlockedSprite, string? LockedSprite, string? LeftImage, string? BackgroundImage);

/// <summary>An object of the directory as authored in "directory/Directory.json"; <see cref="Model"/> is a glTF file.</summary>
public sealed record ObjectEntry(string Id, List<string>? NodeIds, [property: LocalizationId] string? HeaderLocalizationId, string? UnlockedSprite, string? LockedSprite, string? Model);

/// <summary>How the inspection viewer frames one object, as authored in "directory/ObjectViews.json": the camera's
/// distance and height, its vertical field of view in degrees, and the light's direction (x, y, z).</summary>
public sealed record ObjectView(string Id, float Distance, float Height, float FieldOfView, float[]? Light);

/// <summary>One picture of a story board page as authored in "directory/StoryBoard.json".</summary>
public sealed record StoryBoardPicture(string? Film, List<string>? NodeIds, string? UnlockedSprite, string? LockedSprite,
    [property: LocalizationId] string? CaptionLocId);

/// <summary>One story board page.</summary>
public sealed record StoryBoardPage(string Name, [property: LocalizationId] string? HeadingLocId, List<StoryBoardPicture>? Pictures);

/// <summary>The directory's authored entries and story board pages. Entries naming nodes the story does not have
/// are kept (they simply never unlock) and reported.</summary>
public sealed class DirectoryCatalog
{
    private const string TAG = "[Directory]";

    public const string DIRECTORY_FILE = "directory/Directory.json";
    public const string STORY_BOARD_FILE = "directory/StoryBoard.json";
    public const string VIEWS_FILE = "directory/ObjectViews.json";

    public List<ReadableEntry> Readables { get; init; } = new();
    public List<ObjectEntry> Objects { get; init; } = new();
    public List<StoryBoardPage> Pages { get; init; } = new();

    /// <summary>The inspection viewer's framing by object id; an object without one keeps the viewer's defaults.</summary>
    public Dictionary<string, ObjectView> Views { get; init; } = new(StringComparer.Ordinal);

    private sealed record DirectoryJson(List<ReadableEntry>? Readables, List<ObjectEntry>? Objects);

    private sealed record StoryBoardJson(List<StoryBoardPage>? Pages);

    private sealed record ViewsJson(List<ObjectView>? Views);

    /// <summary>Reads the catalogue's files under <paramref name="contentRoot"/> on a worker thread and drops them, so
    /// that the overlay's build, which reads them, finds their converters made.</summary>
    public static void WarmUp(string contentRoot)
    {
        ContentJson.WarmUp<DirectoryJson>(Path.Combine(contentRoot, DIRECTORY_FILE));
        ContentJson.WarmUp<StoryBoardJson>(Path.Combine(contentRoot, STORY_BOARD_FILE));
        ContentJson.WarmUp<ViewsJson>(Path.Combine(contentRoot, VIEWS_FILE));
        ContentJson.WarmUp<InterfacePictures>(Path.Combine(contentRoot, InterfacePictures.FILE));
    }

    /// <summary>Reads both files from the content folder; what cannot be read is logged and left empty.</summary>
    public static DirectoryCatalog Load(Document? story)
    {
        var directory = ContentJson.Read<DirectoryJson>(DIRECTORY_FILE, TAG);
        var board = ContentJson.Read<StoryBoardJson>(STORY_BOARD_FILE, TAG);
        var views = ContentJson.Read<ViewsJson>(VIEWS_FILE, TAG, optional: true);
        var catalog = new DirectoryCatalog
        {
            Readables = (directory?.Readables ?? []).Where(e => e is not null && !string.IsNullOrEmpty(e.Id)).ToList(),
            Objects = (directory?.Objects ?? []).Where(e => e is not null && !string.IsNullOrEmpty(e.Id)).ToList(),
            Pages = (board?.Pages ?? []).Where(p => p is not null && !string.IsNullOrEmpty(p.Name)).ToList(),
            Views = (views?.Views ?? []).Where(v => v is not null && !string.IsNullOrEmpty(v.Id))
                .GroupBy(v => v.Id, StringComparer.Ordinal).ToDictionary(g => g.Key, g => g.Last(), StringComparer.Ordinal),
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
}
