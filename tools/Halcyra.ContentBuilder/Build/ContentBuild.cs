using System.Diagnostics;
using Halcyra.ContentBuilder.Sources;
using Spectre.Console;

namespace Halcyra.ContentBuilder.Build;

/// <summary>The whole build: story and texts, voices, films, subtitles, story board, catalogues and packs, with progress.</summary>
public static class ContentBuild
{
    public static async Task<int> RunAsync(ContentPaths paths, bool force, int jobs, CancellationToken cancel)
    {
        var clock = Stopwatch.StartNew();
        Stamp.Folder = Path.Combine(paths.Work, "stamps");
        if (force && Directory.Exists(Stamp.Folder)) Directory.Delete(Stamp.Folder, true);

        var sources = DemoSources.Load(paths.Demo);
        var overall = Stamp.Of([ToolVersion()], sources.Files);
        var marker = Path.Combine(paths.Build, "content.stamp");
        if (!force && File.Exists(marker) && File.ReadAllText(marker) == overall && File.Exists(Path.Combine(paths.Packs, "Packs.json")))
        {
            AnsiConsole.MarkupLine("[green]Built content is up to date[/] ([grey]content/build[/]); use --force to rebuild.");
            return 0;
        }

        Dictionary<string, StoryStep.FilmUse> uses = [];
        FilmStep? films = null;
        await AnsiConsole.Progress()
            .Columns(new TaskDescriptionColumn(), new ProgressBarColumn(), new PercentageColumn(), new ElapsedTimeColumn())
            .StartAsync(async ctx =>
            {
                var story = ctx.AddTask("Story, texts and catalogues", maxValue: 1);
                var voices = ctx.AddTask("Voices (espeak-ng)", maxValue: 1);
                var encode = ctx.AddTask("Films (ffmpeg)", maxValue: 1);
                var extras = ctx.AddTask("Subtitles and story board", maxValue: 1);
                var packs = ctx.AddTask("Asset packs", maxValue: 1);

                uses = StoryStep.Run(sources, paths);
                story.Value = 0.5;
                films = new FilmStep(sources, paths, uses, jobs);
                await films.VoiceAsync(p => voices.Value = p, cancel).ConfigureAwait(false);
                voices.Value = 1;
                await films.EncodeAsync(p => encode.Value = p, cancel).ConfigureAwait(false);
                encode.Value = 1;
                films.WriteSubtitles();
                extras.Value = 0.3;
                await films.FramesAsync(cancel).ConfigureAwait(false);
                extras.Value = 1;
                CatalogStep.Run(sources, paths, uses);
                story.Value = 1;
                var titles = sources.Chapters.ToDictionary(c => c.chapter, c => sources.Texts["Chapter_" + c.chapter].en);
                PackStep.Run(sources, paths, uses, titles);
                packs.Value = 1;
            }).ConfigureAwait(false);

        File.WriteAllText(marker, overall);
        Report(paths, films!, clock.Elapsed);
        return 0;
    }

    private static string ToolVersion()
    {
        var assembly = typeof(ContentBuild).Assembly.Location;
        var loom = typeof(Halcyra.LOOM.Document).Assembly.Location;
        return Stamp.Of([], [assembly, loom]);
    }

    private static void Report(ContentPaths paths, FilmStep films, TimeSpan elapsed)
    {
        long Size(string dir) => Directory.Exists(dir) ? Directory.GetFiles(dir, "*", SearchOption.AllDirectories).Sum(f => new FileInfo(f).Length) : 0;
        var table = new Table().AddColumn("Output").AddColumn(new TableColumn("Size").RightAligned());
        foreach (var (label, dir) in new[] { ("films", paths.Films), ("subtitles", paths.Subtitles), ("packs", paths.Packs), ("story board", paths.StoryBoard), ("sprites and icons", paths.Sprites), ("achievement icons", paths.AchievementIcons), ("models", paths.Models) })
            table.AddRow(label, $"{Size(dir) / 1024.0 / 1024.0:0.00} MB");
        table.AddRow("[bold]shipped total[/]", $"[bold]{Size(paths.Build) / 1024.0 / 1024.0:0.00} MB[/]");
        AnsiConsole.Write(table);
        var total = films.Timings.Values.Sum(t => t.Length);
        AnsiConsole.MarkupLine($"{films.Timings.Count} films, {total / 60:0.0} minutes in all, {films.Encoded} encoded this run; built in {elapsed.TotalSeconds:0.0} s.");
    }
}
