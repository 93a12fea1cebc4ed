/*
 * Opens the built zip packs in name order and fills context.Packs, through which later steps such
 * as the subtitle check find their assets. Run reports a pack that will not open and goes on with
 * the next; for one that opens it compares the zip's own listing with what the pack reader can
 * locate. Once all packs are in, ReportShadowed walks them in the same order to find names held
 * more than once. The order of context.Packs therefore decides which pack counts as first.
 */
using System.IO.Compression;
using Halcyra.Game;
using Halcyra.Video;

namespace Halcyra.StoryTool.Check;

/// <summary>The built asset packs, opened with the game's own pack reader in the game's order: packs it cannot read,
/// entries it cannot use, and assets that an earlier pack shadows.</summary>
internal static class PackStep
{
    /// <summary>The built content below the content folder (the game's streaming assets).</summary>
    public const string BUILD_FOLDER = "build";

    public static string Folder(CheckContext context) => Path.Combine(context.Root, BUILD_FOLDER, GamePacks.PACK_FOLDER);

    public static void Run(CheckContext context)
    {
        var folder = Folder(context);
        // The ordinal sort makes the order independent of the file system and the culture. A
        // missing folder is treated like an empty one.
        var files = Directory.Exists(folder) ? Directory.GetFiles(folder, "*.zip").Order(StringComparer.Ordinal).ToList() : [];
        if (files.Count == 0)
        {
            context.Findings.Fault("packs-missing", context.Relative(folder), "there are no asset packs, so the game has no films and no subtitles",
                "build the content (scripts/setup)");
            return;
        }
        foreach (var path in files)
        {
            var name = Path.GetFileNameWithoutExtension(path);
            var pack = ZipAssetPack.Open(name, path, out var error);
            if (pack is null)
            {
                context.Findings.Fault("pack-unreadable", context.Relative(path), "the game cannot read this pack: " + error,
                    "rebuild the pack as a zip file of stored (uncompressed) entries", Id.Pack(name));
                // An unreadable pack is not added to context.Packs, so its assets count as absent
                // in later lookups.
                continue;
            }
            ReportUnusableEntries(context, pack, path);
            context.Packs.Add(pack);
        }
        context.Count("packs", context.Packs.Count);
        ReportShadowed(context);
    }

    // The game reads entries in place, so a compressed or encrypted entry is not there for it.
    private static void ReportUnusableEntries(CheckContext context, ZipAssetPack pack, string path)
    {
        List<string> names;
        try
        {
            // The plain zip reader lists every entry, including those the pack reader leaves out,
            // and the difference is what gets reported. Names ending in '/' are folders and hold
            // no data.
            using var zip = ZipFile.OpenRead(path);
            names = zip.Entries.Where(e => !e.FullName.EndsWith('/')).Select(e => e.FullName).ToList();
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            return;
        }
        foreach (var name in names.Where(n => !pack.TryGetAssetLocation(n, out _)))
        {
            context.Findings.Fault("pack-entry-unusable", context.Relative(path),
                "the game cannot use this entry: it is compressed, encrypted or not a plain relative name",
                "store the entry uncompressed under a plain name", Id.Pack(pack.Name), Id.Asset(name));
        }
    }

    private static void ReportShadowed(CheckContext context)
    {
        var first = new Dictionary<string, ZipAssetPack>(StringComparer.Ordinal);
        foreach (var pack in context.Packs)
        {
            foreach (var asset in pack.AssetNames.Order(StringComparer.Ordinal))
            {
                // TryAdd keeps the first pack for a name. If packs a, b and c all hold "x.mp4", b
                // and c each get a fault, and both faults name a.
                if (!first.TryAdd(asset, pack))
                {
                    var kind = asset.EndsWith(".mp4", StringComparison.Ordinal) ? "film" : "file";
                    context.Findings.Fault("asset-shadowed", context.Relative(pack.FilePath),
                        $"this {kind} is never used: pack '{first[asset].Name}', which the game registers first, holds the same name",
                        $"keep the {kind} in one pack only, or rename one of them", Id.Pack(pack.Name), Id.Asset(asset));
                }
            }
        }
    }
}
