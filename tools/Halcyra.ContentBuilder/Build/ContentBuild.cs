/*
 * Runs the content build from start to end and returns 0 when the content is current or newly
 * built and checked, 1 when the final check finds faults. One stamp over the tool and the sources
 * decides whether anything runs at all; inside a run, the steps keep stamps of their own and skip
 * current outputs. The phases run strictly in turn because later ones use what earlier ones leave
 * in the film step or on disk. An exception in a phase ends the build without a return code from
 * here.
 */
using System.Diagnostics;
using Halcyra.ContentBuilder.Sources;
using Halcyra.StoryTool.Check;
using Spectre.Console;

namespace Halcyra.ContentBuilder.Build;

/// <summary>The whole build: story and texts, voices, films, subtitles, story board, catalogues and packs, with progress.</summary>
public static class ContentBuild
{
    public static async Task<int> RunAsync(ContentPaths paths, bool force, int jobs, CancellationToken cancel)
    {
        var clock = Stopwatch.StartNew();
        // Stamp keeps its folder and root in static state, so both must be set before the first
        // stamp is made or compared.
        Stamp.Folder = Path.Combine(paths.Work, "stamps");
        Stamp.Root = paths.Root;
        // Dropping the stamps makes the steps redo their outputs. The voice cache lies in another
        // folder and is kept.
        if (force && Directory.Exists(Stamp.Folder)) Directory.Delete(Stamp.Folder, true);

        var sources = DemoSources.Load(paths.Demo);
        var overall = Stamp.Of([ToolVersion()], sources.Files);
        var marker = Path.Combine(paths.Build, "content.stamp");
        // The marker lies inside the build folder, so deleting that folder also forces a build.
        // The pack list is checked too, as a matching marker alone does not prove that the packs
        // are still there.
        if (!force && File.Exists(marker) && File.ReadAllText(marker) == overall && File.Exists(Path.Combine(paths.Packs, "Packs.json")))
        {
            AnsiConsole.MarkupLine("[green]Built content is up to date[/] ([grey]content/build[/]); use --force to rebuild.");
            return 0;
        }

        // A log file or pipe has no width; the default of 80 columns would break the lines.
        if (Console.IsOutputRedirected) AnsiConsole.Profile.Width = 160;
        AnsiConsole.MarkupLine($"Building the demo content into [grey]content/build[/]{(force ? " (forced)" : "")}: at most {jobs} films at a time, fewer while the free memory or the idle cores would not carry more.");
        FilmStep? films = null;
        await BuildPhases.RunAsync(async phases =>
        {
            var story = phases.Start("Story document and texts", 1);
            // The result maps each film to its Video node; the film step, the story board and the
            // packs all need it.
            var uses = StoryStep.Run(sources, paths);
            story.Advance();
            story.Finish($"{uses.Count} Video nodes, {sources.Texts.Count} texts");

            films = new FilmStep(sources, paths, uses, jobs);
            var voices = phases.Start("Voices (espeak-ng)", films.ScriptedCount);
            // Fills the timings that encoding, subtitles and frames read, so it must come first.
            await films.VoiceAsync(voices, cancel).ConfigureAwait(false);
            var lines = sources.Films.Sum(f => f.lines.Count);
            voices.Finish($"{films.Spoken} of {lines} lines spoken, {lines - films.Spoken} from the cache");

            // Counts the two title films as well, so this total is two above ScriptedCount.
            var encode = phases.Start("Films (ffmpeg)", films.AllFilms().Count());
            await films.EncodeAsync(encode, cancel).ConfigureAwait(false);
            var peak = films.Budget.LargestPeak;
            // Each film advances the phase whether encoded or current, so the difference is the
            // current ones. The shift by 20 turns bytes into megabytes: 1,572,864,000 gives 1500.
            encode.Finish($"{films.Encoded} encoded, {encode.Done - films.Encoded} up to date; at most {films.MostAtOnce} at once"
                + (peak > 0 ? $", the largest encode needed {peak >> 20} MB" : ""));

            var subtitles = phases.Start("Subtitles", films.ScriptedCount);
            films.WriteSubtitles(subtitles);
            // Needs the figures' places that encoding collects while it composes each film,
            // current ones included.
            films.WriteSpeakers();
            subtitles.Finish($"{films.ScriptedCount} films in {Sources.Translations.Languages.Length} languages");

            var frames = phases.Start("Story-board pictures", films.ScriptedCount);
            // Cuts its pictures out of the finished films, so it must follow the encoding.
            await films.FramesAsync(frames, cancel).ConfigureAwait(false);
            frames.Finish($"{films.FramesMade} made, {frames.Done - films.FramesMade} up to date");

            var catalogues = phases.Start("Achievements, directory and story board", CatalogStep.PARTS);
            CatalogStep.Run(sources, paths, uses, catalogues);
            catalogues.Finish($"{sources.Achievements.Count} achievements, {sources.Directory.readables.Count + sources.Directory.objects.Count} directory entries");

            var packs = phases.Start("Asset packs", PackStep.Count(sources));
            var titles = sources.Chapters.ToDictionary(c => c.chapter, c => sources.Texts["Chapter_" + c.chapter].en);
            var manifest = PackStep.Run(sources, paths, uses, titles, packs);
            packs.Finish($"{manifest.Packs.Count} packs");
        }).ConfigureAwait(false);

        // Comes before the check, so the sizes are shown even when the check fails.
        Report(paths, films!, clock.Elapsed);
        // The last step: the story tool's check of the whole content, which stops the build on a fault. The stamp is
        // written only after it passes, so a failed check is run again by the next build.
        if (!CheckOutput.Passes(paths.Content, Console.Out))
        {
            AnsiConsole.MarkupLine("[red]Content build failed:[/] the content check found faults (above).");
            return 1;
        }
        File.WriteAllText(marker, overall);
        return 0;
    }

    /// <summary>
    /// Stamps this tool's assembly and the story document library's, so a change to either makes
    /// the marker out of date even when no source has changed.
    /// </summary>
    private static string ToolVersion()
    {
        var assembly = typeof(ContentBuild).Assembly.Location;
        var loom = typeof(Halcyra.LOOM.Document).Assembly.Location;
        return Stamp.Of([], [assembly, loom]);
    }

    private static void Report(ContentPaths paths, FilmStep films, TimeSpan elapsed)
    {
        // A folder that does not exist counts as 0, so a row never fails the report.
        long Size(string dir) => Directory.Exists(dir) ? Directory.GetFiles(dir, "*", SearchOption.AllDirectories).Sum(f => new FileInfo(f).Length) : 0;
        var table = new Table().AddColumn("Output").AddColumn(new TableColumn("Size").RightAligned());
        foreach (var (label, dir) in new[] { ("films", paths.Films), ("subtitles", paths.Subtitles), ("packs", paths.Packs), ("story board", paths.StoryBoard), ("sprites and icons", paths.Sprites), ("achievement icons", paths.AchievementIcons), ("models", paths.Models) })
            table.AddRow(label, $"{Size(dir) / 1024.0 / 1024.0:0.00} MB");
        // Measures the whole build folder and does not add up the rows, so files outside the
        // listed folders count too.
        table.AddRow("[bold]shipped total[/]", $"[bold]{Size(paths.Build) / 1024.0 / 1024.0:0.00} MB[/]");
        AnsiConsole.Write(table);
        var total = films.Timings.Values.Sum(t => t.Length);
        AnsiConsole.MarkupLine($"{films.Timings.Count} films, {total / 60:0.0} minutes in all, {films.Encoded} encoded this run; built in {elapsed.TotalSeconds:0.0} s.");
    }
}
