using Halcyra.Engine;
using Halcyra.Subtitles;
using Halcyra.Video;

namespace Halcyra.Game;

/// <summary>The built asset packs (zip files in the streaming assets' "packs" folder) as installed packs of both loaders.</summary>
public static class GamePacks
{
    public const string PACK_FOLDER = "packs";

    /// <summary>Registers every pack in <paramref name="folder"/>, in name order, with the film and subtitle loaders, each
    /// once per run; returns how many packs the loaders hold.</summary>
    public static int RegisterInstalledPacks(string folder)
    {
        var videos = VideoLoader.Instance;
        var subtitles = SubtitleLoader.Instance;
        if (videos is null || subtitles is null) return 0;
        if (!Directory.Exists(folder))
        {
            Debug.LogError("[GamePacks] No asset packs in " + folder);
            return subtitles.AssetPacks.Count;
        }
        foreach (var path in Directory.GetFiles(folder, "*.zip").Order(StringComparer.Ordinal))
        {
            var name = Path.GetFileNameWithoutExtension(path);
            if (subtitles.AssetPacks.Any(p => p.Name == name)) continue;
            var pack = ZipAssetPack.Open(name, path, out var error);
            if (pack is null)
            {
                Debug.LogError("[GamePacks] Asset pack " + name + " cannot be read: " + error);
                continue;
            }
            videos.AddAndroidAssetPack(pack);
            subtitles.AddAndroidAssetPack(pack);
        }
        return subtitles.AssetPacks.Count;
    }

    /// <summary>Registers the built packs unless some are registered already (by the streaming install, say).</summary>
    public static void EnsureInstalledPacks(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (SubtitleLoader.Instance is { AssetPacks.Count: > 0 }) return;
        RegisterInstalledPacks(Path.Combine(engine.Folders.StreamingAssetsPath, PACK_FOLDER));
    }
}
