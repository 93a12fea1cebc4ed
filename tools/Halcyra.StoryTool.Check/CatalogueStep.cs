using System.Text.Json;
using System.Text.RegularExpressions;
using Halcyra.Core;
using Halcyra.Engine;
using Halcyra.Game;
using Halcyra.LOOM;

namespace Halcyra.StoryTool.Check;

/// <summary>The directory, the story board and the achievement catalogue: the node ids that unlock their entries,
/// the text keys, language ids and object ids, the pictures and models they name, and the films of the story board.
/// Their fields are found by name ("NodeIds", "Film", file paths, and the names the game's records mark as holding a
/// key, a language or an object), so new entries are checked as they come.</summary>
internal static partial class CatalogueStep
{
    public static readonly string[] Folders = ["directory", "achievements", "settings"];

    public const string NOTIFICATION_EVENT = "Notification";

    [GeneratedRegex(@"\.(png|jpe?g|glb|gltf|wav|ogg|mp4|srt)$", RegexOptions.IgnoreCase)]
    private static partial Regex FilePath();

    [GeneratedRegex(@"\.(glb|gltf)$", RegexOptions.IgnoreCase)]
    private static partial Regex Model();

    [GeneratedRegex(@"\.png$", RegexOptions.IgnoreCase)]
    private static partial Regex Picture();

    public static void Run(CheckContext context, GameRuntime runtime)
    {
        var directory = ReadAsTheGameDoes(context, runtime);
        var pictures = new ContentPictures();
        foreach (var folder in Folders)
        {
            var dir = Path.Combine(context.Root, folder);
            if (!Directory.Exists(dir)) continue;
            foreach (var path in Directory.GetFiles(dir, "*.json").Order(StringComparer.Ordinal))
            {
                var json = JsonFile.Read(context, path, "catalogue-unreadable");
                if (json is null) continue;
                context.Count("catalogue files");
                Walk(new Walker(context, runtime, pictures, context.Relative(path)), json.RootElement, "", null);
            }
        }
        CheckNotifications(context, directory);
    }

    private sealed record Walker(CheckContext Context, GameRuntime Runtime, ContentPictures Pictures, string File);

    // The directory's own reader; unknown nodes it logs are reported below, entry by entry, with the rest.
    private static DirectoryCatalog? ReadAsTheGameDoes(CheckContext context, GameRuntime runtime)
    {
        if (!Directory.Exists(Path.Combine(context.Root, "directory"))) return null;
        DirectoryCatalog? directory = null;
        foreach (var e in runtime.Errors(() => directory = DirectoryCatalog.Load(context.Story)))
        {
            if (e.Message.Contains("names an unknown node", StringComparison.Ordinal)) continue;
            var file = e.Message.Contains(DirectoryCatalog.STORY_BOARD_FILE, StringComparison.Ordinal) ? DirectoryCatalog.STORY_BOARD_FILE : DirectoryCatalog.DIRECTORY_FILE;
            if (file == DirectoryCatalog.DIRECTORY_FILE) context.DirectoryRefused = true;
            context.Findings.Fault("catalogue-unreadable", file, GameRuntime.Text(e, Path.Combine(context.Root, file)),
                "correct the file; the game logs the same error and shows none of its entries");
        }
        return directory;
    }

    private static void Walk(Walker walker, JsonElement element, string path, string? entry)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
                entry = EntryName(element, path) ?? entry;
                foreach (var property in element.EnumerateObject())
                {
                    var at = path.Length == 0 ? property.Name : path + "." + property.Name;
                    Field(walker, property, entry ?? at);
                    Walk(walker, property.Value, at, entry);
                }
                break;
            case JsonValueKind.Array:
                var i = 0;
                foreach (var item in element.EnumerateArray()) Walk(walker, item, $"{path}[{i++}]", entry);
                break;
        }
    }

    // An entry is named by its path and its own id, for example "Readables[2] (Diary)".
    private static string? EntryName(JsonElement element, string path)
    {
        var id = JsonFile.String(element, "Id") ?? JsonFile.String(element, "m_Id") ?? JsonFile.String(element, "Name");
        if (path.Length == 0) return null;
        return id is null ? path : $"{path} ({id})";
    }

    private static void Field(Walker walker, JsonProperty property, string entry)
    {
        var (context, file) = (walker.Context, walker.File);
        var value = property.Value;
        if (property.Name is "NodeIds" or "NodeId")
        {
            var ids = value.ValueKind == JsonValueKind.Array ? value.EnumerateArray().Where(v => v.ValueKind == JsonValueKind.String).Select(v => v.GetString()!)
                : value.ValueKind == JsonValueKind.String ? [value.GetString()!] : [];
            foreach (var node in ids.Where(n => context.Story is not null && !context.NodeExists(n)))
            {
                context.Findings.Fault("catalogue-node", file, "the entry names a node the story does not have, so it never unlocks",
                    "correct the node id", Id.Entry(entry), Id.Node(node));
            }
            return;
        }
        if (value.ValueKind != JsonValueKind.String || value.GetString() is not { Length: > 0 } text) return;
        if (MarkedFields.Keys.Contains(property.Name))
        {
            context.UseKey(text, file, Id.Entry(entry));
        }
        else if (MarkedFields.Languages.Contains(property.Name))
        {
            if (context.Languages.Count > 0 && !context.Languages.Contains(text))
                context.Findings.Fault("language-unknown", file, $"'{text}' is not a language the game offers ({string.Join(", ", context.Languages)})",
                    "name one of them, or add the language to the interface database", Id.Entry(entry), Id.Language(text));
        }
        else if (MarkedFields.Objects.TryGetValue(property.Name, out var kind))
        {
            CheckObject(context, file, entry, text, kind);
        }
        else if (property.Name == "Film")
        {
            if (context.Packs.Count > 0 && context.PackOf(text + FilmStep.FILM_EXTENSION) is null)
                context.Findings.Fault("catalogue-film", file, $"the film '{text}' is in no asset pack", "correct the film name", Id.Entry(entry), Id.Film(text));
        }
        else if (FilePath().IsMatch(text))
        {
            CheckFile(walker, entry, property.Name, text);
        }
    }

    // A per-language object is looked up in the language shown, so every language the game offers needs its own.
    private static void CheckObject(CheckContext context, string file, string entry, string id, Type kind)
    {
        if (context.Texts is not { } system) return;
        var missing = context.Languages.Where(l => !system.TryGetObject(kind, id, l, out _)).ToList();
        if (missing.Count == 0) return;
        context.Findings.Fault("object-missing", file,
            $"no localisation database holds a {kind.Name} '{id}' in {string.Join(", ", missing.Select(l => "'" + l + "'"))}; the game logs \"Localized object not found\" and shows nothing there",
            $"add the {kind.Name} to a database in localization/ for every language, or correct the id", Id.Entry(entry), Id.Key(id));
    }

    // Paths are relative to the content folder and must stay inside it; pictures and models are read by the game's
    // own readers, so a file that is there but cannot be decoded is found too.
    private static void CheckFile(Walker walker, string entry, string field, string path)
    {
        var (context, file) = (walker.Context, walker.File);
        var ids = new[] { Id.Entry(entry), new FindingId("field", field) };
        var full = ContentPictures.ContentPath(path);
        if (full is null || path.Replace('\\', '/').Split('/').Any(p => p is ".." or "."))
        {
            context.Findings.Fault("catalogue-path", file, $"'{path}' points outside the content folder; the game refuses it", "give the path relative to content/", ids);
            return;
        }
        if (!File.Exists(full))
        {
            context.Findings.Fault("catalogue-file", file, $"'{path}' does not exist", "build the content (scripts/setup), or correct the path", ids);
            return;
        }
        string? problem = null;
        if (Model().IsMatch(path))
        {
            context.Count("models");
            // A .glb carries its JSON inside binary chunks, where a line number means nothing.
            if (ModelFile.TryLoad(full, out var error) is null)
                problem = "the model cannot be loaded: " + (path.EndsWith(".glb", StringComparison.OrdinalIgnoreCase) ? JsonErrorText.WithoutPosition(error) : JsonErrorText.Rewrite(error, File.ReadAllBytes(full)));
        }
        else if (Picture().IsMatch(path))
        {
            context.Count("pictures");
            var errors = walker.Runtime.Errors(() => walker.Pictures.Load(path));
            if (errors.Count > 0) problem = GameRuntime.Untagged(errors[0].Message);
        }
        if (problem is not null) context.Findings.Fault("catalogue-file", file, problem, "export the file again", ids);
    }

    // A "Notification" event of kind Readable or Object offers a shortcut into the directory page of the node's entry;
    // the entries are the game's reader's.
    private static void CheckNotifications(CheckContext context, DirectoryCatalog? directory)
    {
        // A directory the game refuses has no entries at all, which its own fault says already.
        if (context.Story is null || directory is null || context.DirectoryRefused) return;
        var pages = new Dictionary<string, (string List, string Panel, IEnumerable<List<string>?> NodeIds)>(StringComparer.Ordinal)
        {
            ["Readable"] = ("Readables", "ReadableMenu", directory.Readables.Select(r => r.NodeIds)),
            ["Object"] = ("Objects", "InspectionMenu", directory.Objects.Select(o => o.NodeIds)),
        };
        foreach (var (chapter, node) in context.Nodes())
        {
            foreach (var e in (node.Events ?? []).Where(e => e.Event == NOTIFICATION_EVENT && e.Type == NodeEventType.String))
            {
                if (!pages.TryGetValue(e.StringValue ?? "", out var page) || page.NodeIds.Any(ids => ids?.Contains(node.Id) == true)) continue;
                context.Findings.Fault("notification-entry", DirectoryCatalog.DIRECTORY_FILE,
                    $"the node raises a \"{e.StringValue}\" notification, but no entry of \"{page.List}\" lists the node; its shortcut opens the page's list instead of the entry ({page.Panel} logs \"Couldn't find\")",
                    $"add the node's id to the NodeIds of its entry in \"{page.List}\"", Id.Chapter(chapter.Id), Id.Node(node.Id), Id.Event(NOTIFICATION_EVENT));
            }
        }
    }
}
