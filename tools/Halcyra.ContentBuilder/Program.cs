using Halcyra.ContentBuilder.Build;
using Spectre.Console;

// The content builder: `build [--force] [--jobs N] [--root PATH] [--game DIR]`.
var command = args.Length > 0 && !args[0].StartsWith('-') ? args[0] : "build";
var force = args.Contains("--force");
string? root = null;
string? game = null;
// At most one film per core; how many run at once is decided as they run, by the free memory and the load.
var jobs = Environment.ProcessorCount;
for (var i = 0; i < args.Length - 1; i++)
{
    if (args[i] == "--root") root = args[i + 1];
    if (args[i] == "--game") game = args[i + 1];
    if (args[i] == "--jobs" && (!int.TryParse(args[i + 1], out jobs) || jobs < 1))
    {
        Console.Error.WriteLine("--jobs needs a positive number");
        return 2;
    }
}
if (command is "--help" or "-h" or "help" || args.Contains("--help"))
{
    Console.WriteLine("Halcyra.ContentBuilder build [--force] [--jobs N] [--root PATH] [--game DIR]");
    Console.WriteLine("  Builds the demo's story document, texts, films, subtitles, catalogues and asset packs into content/;");
    Console.WriteLine("  with --game DIR, builds the game folder DIR (story/, films/, subtitles/, texts/) into DIR/built.");
    Console.WriteLine("  --jobs N   at most N films at a time (default: one per core); fewer while the free memory or the idle");
    Console.WriteLine("             cores would not carry more. A film whose encoder fails is encoded again alone.");
    return 0;
}
if (command != "build")
{
    Console.Error.WriteLine($"unknown command '{command}' (try --help)");
    return 2;
}
try
{
    using var cancel = new CancellationTokenSource();
    Console.CancelKeyPress += (_, e) => { e.Cancel = true; cancel.Cancel(); };
    if (game is not null)
    {
        if (!Halcyra.ContentBuilder.Game.GameFolder.IsGameFolder(game))
        {
            Console.Error.WriteLine($"{game}: not a game folder (it needs story/*.story); the story tool's 'new {game}' makes one");
            return 2;
        }
        return await Halcyra.ContentBuilder.Game.GameBuild.RunAsync(new Halcyra.ContentBuilder.Game.GameFolder(game), ContentPaths.Find(root), force, jobs, cancel.Token);
    }
    return await ContentBuild.RunAsync(ContentPaths.Find(root), force, jobs, cancel.Token);
}
catch (OperationCanceledException)
{
    // Ctrl+C: the encoders have been ended; what was finished is kept, and the next build goes on from there.
    AnsiConsole.MarkupLine("[yellow]Content build stopped.[/]");
    return 130;
}
catch (Exception e) when (e is InvalidDataException or InvalidOperationException or IOException or DirectoryNotFoundException)
{
    AnsiConsole.MarkupLine("[red]Content build failed:[/] " + Markup.Escape(e.Message));
    return 1;
}
