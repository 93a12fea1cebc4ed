/*
 * Compares the pack catalogue with the zip packs in context.Packs, which must be filled, along
 * with the story, before this runs. After loading the catalogue it checks the pack names, then the
 * always-included films against the install-time pack, then the story's films against the chapters
 * that list them. Findings go to the shared context, and a mismatch already covered by another
 * finding is passed over so that one mistake is not reported twice.
 */
using Halcyra.Game;
using Halcyra.LOOM;

namespace Halcyra.StoryTool.Check;

/// <summary>The pack catalogue beside the packs, read with the game's own reader: the streaming install tells the game a
/// film is there once the pack its chapter names has arrived, so every story film must be listed, under the pack that
/// really holds it, and every pack the catalogue names must exist.</summary>
internal static class DeliveryStep
{
    public static void Run(CheckContext context, GameRuntime runtime)
    {
        var folder = PackStep.Folder(context);
        var file = context.Relative(Path.Combine(folder, PackCatalog.FILE_NAME));
        // Without packs, each name in the catalogue would count as missing.
        if (context.Packs.Count == 0) return;
        PackCatalog? catalog = null;
        // The lambda assigns the captured variable while Errors gathers what the load reports, so
        // both an error and a catalogue can come out of one call.
        foreach (var e in runtime.Errors(() => catalog = PackCatalog.Load(folder)))
            context.Findings.Fault("delivery-unreadable", file, GameRuntime.Text(e, Path.Combine(folder, PackCatalog.FILE_NAME)), "build the content (scripts/setup), which writes the catalogue");
        if (catalog is null) return;

        // Pack names come from three places: the install-time pack, the chapters' packs, and the
        // subtitles pack, which the game names itself.
        var named = new List<string> { catalog.InstallTimePack };
        named.AddRange(catalog.Chapters.Select(c => c.AndroidAssetPack));
        named.Add(StreamingInstallManager.SUBTITLES_PACK);
        // Distinct gives one finding for a pack that several chapters share.
        foreach (var pack in named.Distinct(StringComparer.Ordinal).Where(p => context.Packs.All(z => z.Name != p)))
        {
            context.Findings.Fault("delivery-pack-missing", file, $"the catalogue names the pack '{pack}', but there is no {pack}.zip; the streaming install never finishes it",
                "build the content, or correct the pack name", Id.Pack(pack));
        }
        // A film no pack holds at all is a fault of its own (film-missing).
        bool Packed(string film) => context.PackOf(film + FilmStep.FILM_EXTENSION) is not null;
        // Null when the install-time pack is absent; the loop above has reported that, so the film
        // comparison below is skipped.
        var installTime = context.Packs.FirstOrDefault(p => p.Name == catalog.InstallTimePack);
        foreach (var film in catalog.AlwaysIncludedFiles.Where(f => Packed(f) && installTime is not null && !installTime.TryGetAssetLocation(f + FilmStep.FILM_EXTENSION, out _)))
        {
            context.Findings.Fault("delivery-wrong-pack", file, $"the film is listed as always included, but the install-time pack '{catalog.InstallTimePack}' does not hold it",
                "put the film in the install-time pack", Id.Film(film));
        }
        foreach (var (chapter, node) in context.Nodes().Where(n => n.Node.Type == NodeType.Video))
        {
            var film = CheckContext.FilmName(node);
            // Nameless films and films in no pack are left to FilmStep, and always-included films
            // were judged above.
            if (film.Length == 0 || !Packed(film) || catalog.AlwaysIncludedFiles.Contains(film, StringComparer.Ordinal)) continue;
            // The first chapter listing the film decides which pack is expected to hold it.
            var listing = catalog.Chapters.FirstOrDefault(c => c.Files.Contains(film, StringComparer.Ordinal));
            if (listing is null)
            {
                context.Findings.Fault("delivery-film-unlisted", file,
                    "no chapter of the pack catalogue lists the film, so the streaming install never says it is there and the game waits for its download",
                    "list the film under its chapter (build the content)", Id.Chapter(chapter.Id), Id.Node(node.Id), Id.Film(film));
                continue;
            }
            var pack = context.Packs.FirstOrDefault(p => p.Name == listing.AndroidAssetPack);
            // An absent pack was reported above. A film that sits in several packs passes as long
            // as the listed one holds it.
            if (pack is null || pack.TryGetAssetLocation(film + FilmStep.FILM_EXTENSION, out _)) continue;
            // Cannot be null, because Packed has already found a pack for this film. If the
            // catalogue says pack A and only B holds the film, the finding names B.
            var holder = context.PackOf(film + FilmStep.FILM_EXTENSION);
            context.Findings.Fault("delivery-wrong-pack", file,
                $"the catalogue lists the film under pack '{listing.AndroidAssetPack}' (chapter '{listing.ChapterId}'), but it is in pack '{holder!.Name}'; on a phone the game opens it before its pack has arrived",
                "list the film under the chapter whose pack holds it (build the content)", Id.Chapter(chapter.Id), Id.Node(node.Id), Id.Film(film));
        }
    }
}
