using System.Diagnostics;
using System.Globalization;
using Halcyra.Bench;
using Halcyra.Engine;
using Halcyra.Engine.Film;
using Halcyra.Game.Testing;

// Plays the demo story to its end again and again in one process, on the headless host with the real film decoder,
// and prints the live managed heap (after a full collection) and the process's resident memory after each
// play-through: memory that grows from one play-through to the next is held by something that should be gone.
// usage: dotnet run -c Release --project bench/Halcyra.Soak [-- --runs N] [--transcript FILE] [--short]
// (--short: three play-throughs, enough to see growth after the first)
var runs = BenchArgs.TakeShort(ref args) ? 3 : 10;
string? transcript = null;
for (var i = 0; i < args.Length - 1; i++)
{
    if (args[i] == "--runs") runs = Math.Max(1, int.Parse(args[i + 1], CultureInfo.InvariantCulture));
    if (args[i] == "--transcript") transcript = args[i + 1];
}
var content = AppFolders.FindContent(AppContext.BaseDirectory) ?? throw new InvalidOperationException("content folder not found");
transcript ??= Path.Combine(Path.GetDirectoryName(content)!, "tests", "transcripts", "defaults-then-skip.txt");
// One play-through: the transcript's first game, from its @new to its @end.
var lines = TranscriptLine.Parse(File.ReadAllText(transcript));
var end = lines.ToList().FindIndex(l => l.Action == TranscriptAction.End);
if (end < 0) throw new InvalidOperationException(transcript + " has no @end");
var game = lines.Take(end + 1).ToList();

using var log = new StringWriter();
using var player = new TranscriptPlayer(log, new TranscriptPlayOptions { SetUpEngine = FilmDecoding.Register });
var o = Console.Out;
o.WriteLine("play-through  live heap MB  change MB  resident MB  mixer sources  frames");
double? first = null;
double previous = 0;
for (var run = 1; run <= runs; run++)
{
    var clock = Stopwatch.StartNew();
    var code = player.Play(game);
    if (code != 0)
    {
        o.WriteLine(log.ToString());
        o.WriteLine("play-through " + run + " failed");
        return 1;
    }
    // The bench's own records (the printed lines, the frame times, the log lines a test would read back) are let go,
    // so that only what the game holds is counted.
    log.GetStringBuilder().Clear();
    var frames = player.FrameMilliseconds.Count;
    player.ClearFrameTimes();
    player.Engine!.Log.KeepEntries = false;
    player.Engine.Log.Clear();
    // Let the engine's deferred destruction and released textures settle before counting.
    for (var i = 0; i < 3; i++)
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
    }
    var heap = GC.GetTotalMemory(forceFullCollection: true) / 1048576.0;
    var resident = Process.GetCurrentProcess().WorkingSet64 / 1048576.0;
    first ??= heap;
    o.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"{run,12}  {heap,12:F1}  {(run == 1 ? 0 : heap - previous),9:+0.0;-0.0;0.0}  {resident,11:F0}  {player.Engine!.Audio.ActiveSources,13}  {frames,6}  ({clock.Elapsed.TotalSeconds:F1} s)"));
    previous = heap;
}
o.WriteLine(string.Create(CultureInfo.InvariantCulture, $"growth after the first play-through: {previous - first!.Value:+0.0;-0.0;0.0} MB over {runs - 1} play-throughs"));
return 0;
