using Halcyra.Achievements;
using Halcyra.Engine;
using Halcyra.Game;
using Halcyra.LOOM;
using Halcyra.Localization;

namespace Halcyra.Desktop;

/// <summary>Reads the content's records once on a worker thread while the window opens, and drops what it read:
/// the first reading of each kind of record builds the JSON converter's description of the type by reflection,
/// which took a good part of the overlay's first frame (and so of the first film's start). The game reads these
/// files again itself; only the story's reading is kept, for the game to take (<see cref="ShippedStory"/>).</summary>
public static class ContentWarmUp
{
    public static Task Begin(string? contentRoot)
    {
        if (contentRoot is null) return Task.CompletedTask;
        // Kept, unlike the rest: the game takes this reading.
        ShippedStory.BeginReading(contentRoot);
        return Task.Run(() => Read(contentRoot));
    }

    private static void Read(string root)
    {
        // A file that cannot be read is the game's business to report when it reads it; here it just costs nothing.
        Try(() => JsonRecords.TryFromJson<AchievementDatabase>(File.ReadAllText(Path.Combine(root, "achievements", "AchievementDatabase.json")), out _, out _));
        // The picture decoder's own first use (sprites and content pictures are PNG).
        var sprites = Path.Combine(root, "sprites");
        if (Directory.Exists(sprites))
            foreach (var file in Directory.EnumerateFiles(sprites, "*.png", SearchOption.AllDirectories).Take(1))
                Try(() => SkiaSharp.SKBitmap.Decode(file)?.Dispose());
        // The directory's first 3D object: the model reader's own first use.
        var models = Path.Combine(root, "build", "directory", "models");
        if (Directory.Exists(models))
            foreach (var file in Directory.EnumerateFiles(models, "*.glb").Take(1))
                Try(() => ModelFile.TryLoad(file, out _));
        var localization = Path.Combine(root, "localization");
        if (Directory.Exists(localization))
        {
            foreach (var file in Directory.EnumerateFiles(localization, "*.json").Take(1))
                Try(() => JsonRecords.TryFromJson<LocalizationDatabase>(File.ReadAllText(file), out _, out _));
            foreach (var file in Directory.EnumerateFiles(Path.Combine(localization, "languages"), "*.json").Take(1))
                Try(() => JsonRecords.TryFromJson<LanguageDefinition>(File.ReadAllText(file), out _, out _));
        }
    }

    private static void Try(Action read)
    {
        try
        {
            read();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
