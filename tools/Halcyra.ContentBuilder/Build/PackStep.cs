/*
 * Sorts the finished films and subtitles into zip packs and writes the manifest that describes
 * them. Run first collects each pack's entries in a dictionary, then writes the packs whose stamp
 * has changed, and last saves Packs.json. PackOf decides which pack a chapter belongs to, and
 * Count uses the same mapping so that the progress total fits. Films and subtitles must already be
 * on disk, because their contents are hashed and packed here.
 */
using Halcyra.ContentBuilder.Output;
using Halcyra.ContentBuilder.Sources;

namespace Halcyra.ContentBuilder.Build;

/// <summary>Packs the films and subtitles as the game receives them: an install-time pack, one per later chapter, "Subtitles".</summary>
public static class PackStep
{
    public const string InstallTime = "Videos";
    public const string SubtitlesPack = "Subtitles";

    /// <summary>The pack that holds a chapter's films (the first chapter ships with the installation).</summary>
    public static string PackOf(string chapter) => chapter switch
    {
        "ch1" => InstallTime,
        "ch2" => "Chapter2",
        "ch3" => "Chapter3",
        "ep" => "Epilogue",
        _ => throw new InvalidDataException("no pack for chapter " + chapter),
    };

    /// <summary>The packs <see cref="Run"/> writes, one item each for its phase.</summary>
    public static int Count(DemoSources sources) => sources.Chapters.Select(c => PackOf(c.chapter)).Append(InstallTime).Append(SubtitlesPack).Distinct().Count();

    /// <summary>
    /// Needs a title in chapterTitles for each chapter and a use in uses for each film; a missing
    /// one throws.
    /// </summary>
    public static PackManifestFile Run(DemoSources sources, ContentPaths paths, IReadOnlyDictionary<string, StoryStep.FilmUse> uses, IReadOnlyDictionary<string, string> chapterTitles, BuildPhases.Phase? phase = null)
    {
        var packs = new Dictionary<string, List<(string Name, string Source)>>
        {
            // The title films belong to no chapter, so they are put in the install-time pack by
            // hand.
            [InstallTime] = [(FilmStep.Splash + ".mp4", paths.Film(FilmStep.Splash)), (FilmStep.Menu + ".mp4", paths.Film(FilmStep.Menu))],
        };
        var manifest = new PackManifestFile { InstallTimePack = InstallTime, AlwaysIncludedFiles = [FilmStep.Splash, FilmStep.Menu] };
        foreach (var chapter in sources.Chapters)
        {
            var pack = PackOf(chapter.chapter);
            // For ch1 the list already exists, so its films are added behind the two title films
            // in Videos; ch2 starts a new list.
            if (!packs.TryGetValue(pack, out var list)) packs[pack] = list = [];
            foreach (var film in chapter.films)
            {
                // The script and the story graph both assign a film to a chapter. If they
                // differed, the film would lie in a pack its chapter does not name.
                if (uses[film.name].Chapter != chapter.chapter) throw new InvalidDataException($"{film.name} is scripted in {chapter.chapter} but played in {uses[film.name].Chapter}");
                list.Add((film.name + ".mp4", paths.Film(film.name)));
            }
            manifest.Chapters.Add(new PackChapterFile
            {
                Title = chapterTitles[chapter.chapter], ChapterId = chapter.chapter, AndroidAssetPack = pack,
                Files = chapter.films.Select(f => f.name).ToList(),
            });
        }
        packs[SubtitlesPack] = Translations.Languages
            .SelectMany(l => sources.Films.Select(f => ($"{l}/{f.name}.srt", Path.Combine(paths.Subtitles, l, f.name + ".srt"))))
            .ToList();

        foreach (var (name, entries) in packs)
        {
            var file = Path.Combine(paths.Packs, name + ".zip");
            // Covers entry names, their order and the source contents, so renaming or reordering
            // entries also rewrites the zip.
            var stamp = Stamp.Of(entries.Select(e => e.Name), entries.Select(e => e.Source));
            var current = Stamp.IsCurrent(file, stamp);
            if (!current)
            {
                StoredZip.Write(file, entries);
                // Saved only after the zip is written, so a write that throws is tried again next
                // time.
                Stamp.Save(file, stamp);
            }
            phase?.Advance(current ? null : $"wrote {name}.zip ({entries.Count} files)");
            // Size and hash are read from the zip on disk even when it was not rewritten, so the
            // manifest describes the actual file.
            manifest.Packs.Add(new PackFile { Name = name, File = paths.Relative(file), Size = new FileInfo(file).Length, Sha256 = PackDigest.Sha256(file), Assets = entries.Select(e => e.Name).ToList() });
        }
        Json.Write(Path.Combine(paths.Packs, "Packs.json"), manifest);
        return manifest;
    }
}
