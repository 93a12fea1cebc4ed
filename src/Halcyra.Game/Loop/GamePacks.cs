using System.Runtime.CompilerServices;
using Halcyra.Engine;
using Halcyra.Engine.Services.Delivery;
using Halcyra.Engine.Services.Online;
using Halcyra.Subtitles;
using Halcyra.Video;

namespace Halcyra.Game;

/// <summary>The built asset packs (zip files in the streaming assets' "packs" folder) as installed packs of both loaders.</summary>
public static class GamePacks
{
    public const string PACK_FOLDER = "packs";

    // Packs refused in this run, by path, kept with the loader so that a fresh engine starts with none: a broken
    // pack is reported once, not at every scene that looks for packs.
    private static readonly ConditionalWeakTable<VideoLoader, HashSet<string>> s_Refused = new();

    /// <summary>Registers every pack in <paramref name="folder"/>, in name order, with the film and subtitle loaders, each
    /// once per run; returns how many packs the loaders hold.</summary>
    public static int RegisterInstalledPacks(string folder, Func<string, bool>? include = null)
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
            if (subtitles.AssetPacks.Any(p => p.Name == name) || include?.Invoke(name) == false) continue;
            var refused = s_Refused.GetOrCreateValue(videos);
            if (refused.Contains(path)) continue;
            var pack = ZipAssetPack.Open(name, path, out var error);
            if (pack is null)
            {
                refused.Add(path);
                Debug.LogError("[GamePacks] Asset pack " + Path.GetFileName(path) + " cannot be read and is left out: " + error);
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
        RegisterInstalledPacks(Path.Combine(engine.Folders.StreamingAssetsPath, PACK_FOLDER), InstalledWithTheGame(engine));
    }

    /// <summary>Which of the built packs count as installed with the game: all of them, unless the packs are delivered
    /// online, where only the install-time ones are (the others download while the game runs).</summary>
    public static Func<string, bool> InstalledWithTheGame(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return AssetDeliveryService.Get(engine) is OnlineAssetDelivery online ? online.IsInstallTimePack : _ => true;
    }
}
