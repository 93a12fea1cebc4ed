using System.Text.Json;
using Halcyra.Achievements;
using Halcyra.Core;
using Halcyra.Engine;
using Halcyra.Engine.Text;
using Halcyra.Game;
using Halcyra.Localization;
using Halcyra.UI;

namespace Halcyra.Desktop;

/// <summary>Reads what the overlay's first build needs on worker threads (from the splash film's first picture on, or
/// while the window opens when the game starts straight into another scene): the story, the directory's pictures and models, the input glyphs' pictures and the fonts are kept for the
/// game to take; the other records are read and dropped, since the first reading of each kind of record builds the
/// JSON converter's description of the type by reflection, which took a good part of the overlay's first frame.</summary>
public static class ContentWarmUp
{
    private const string DIRECTORY_FOLDER = "directory";

    public static Task Begin(string? contentRoot)
    {
        if (contentRoot is null) return Task.CompletedTask;
        // Side by side: one after another they took longer than the window takes to open. The task ends when every
        // reading has.
        return Task.WhenAll(
            ShippedStory.BeginReading(contentRoot),
            Task.Run(() => TextSystem.Preload(Path.Combine(contentRoot, "fonts"))),
            Task.Run(() => BeginPictures(contentRoot)),
            Task.Run(() => Records(contentRoot)),
            Task.Run(() => DirectoryCatalog.WarmUp(contentRoot)),
            MenuBackdrop.Prepare());
    }

    // The pictures and models the directory's files name, and the pictures of the input glyphs (the game scene's
    // prompts), each decoded on a worker of its own.
    private static Task BeginPictures(string root)
    {
        var directory = Path.Combine(root, DIRECTORY_FOLDER);
        var documents = new List<string> { Path.Combine(root, InterfacePictures.FILE) };
        if (Directory.Exists(directory)) documents.AddRange(Directory.EnumerateFiles(directory, "*.json"));
        var files = NamedFiles(root, documents);
        var sprites = Path.Combine(root, SpriteDatabaseLoader.FOLDER);
        if (Directory.Exists(sprites)) files.AddRange(NamedFiles(sprites, Directory.EnumerateFiles(sprites, "*.json")));
        return Task.WhenAll(SpriteDatabaseLoader.BeginDecoding(files.Where(f => f.EndsWith(".png", StringComparison.OrdinalIgnoreCase))),
            ModelFile.BeginLoading(files.Where(f => f.EndsWith(".glb", StringComparison.OrdinalIgnoreCase) || f.EndsWith(".gltf", StringComparison.OrdinalIgnoreCase)),
            SpriteDatabaseLoader.DecodePng));
    }

    // The existing files that the documents name, relative to (and inside) the folder.
    private static List<string> NamedFiles(string folder, IEnumerable<string> documents)
    {
        var named = new List<string>();
        foreach (var file in documents) Try(() => named.AddRange(NamedFiles(File.ReadAllBytes(file))));
        var inside = Path.GetFullPath(folder).TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;
        return named.Select(n => Path.GetFullPath(Path.Combine(folder, n))).Where(p => p.StartsWith(inside, StringComparison.Ordinal) && File.Exists(p))
            .Distinct(StringComparer.Ordinal).ToList();
    }

    // Every string of the document that names a file (a relative path with an extension, no other meaning is needed).
    private static IEnumerable<string> NamedFiles(byte[] json)
    {
        using var document = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        var found = new List<string>();
        void Walk(JsonElement e)
        {
            switch (e.ValueKind)
            {
                case JsonValueKind.Object:
                    foreach (var p in e.EnumerateObject()) Walk(p.Value);
                    break;
                case JsonValueKind.Array:
                    foreach (var item in e.EnumerateArray()) Walk(item);
                    break;
                case JsonValueKind.String when e.GetString() is { Length: > 0 } s && Path.HasExtension(s) && !Path.IsPathRooted(s):
                    found.Add(s);
                    break;
            }
        }
        Walk(document.RootElement);
        return found;
    }

    private static void Records(string root)
    {
        // A file that cannot be read is the game's business to report when it reads it; here it just costs nothing.
        Try(() => JsonRecords.TryFromJson<AchievementDatabase>(File.ReadAllText(Path.Combine(root, "achievements", "AchievementDatabase.json")), out _, out _));
        // Its description only: reading it could warn (a secret in the file), and the game reads it at once anyway.
        JsonRecords.Options.GetTypeInfo(typeof(PlatformSettings));
        var localization = Path.Combine(root, "localization");
        if (!Directory.Exists(localization)) return;
        foreach (var file in Directory.EnumerateFiles(localization, "*.json").Take(1))
            Try(() => JsonRecords.TryFromJson<LocalizationDatabase>(File.ReadAllText(file), out _, out _));
        var languages = Path.Combine(localization, "languages");
        if (Directory.Exists(languages))
            foreach (var file in Directory.EnumerateFiles(languages, "*.json").Take(1))
                Try(() => JsonRecords.TryFromJson<LanguageDefinition>(File.ReadAllText(file), out _, out _));
    }

    private static void Try(Action read)
    {
        try
        {
            read();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
        }
    }
}
