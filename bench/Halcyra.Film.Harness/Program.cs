using System.Globalization;
using Halcyra.Bench;
using Halcyra.Film.Harness;

// The film hand-over harness: makes its films (once, in a temporary folder), then prints the memory of two
// 1080p players, open-to-first-frame latency, decode throughput next to ffmpeg's, and the hand-overs of a
// film sequence played in a real (offscreen) window with its frame times.
// usage: dotnet run -c Release --project bench/Halcyra.Film.Harness [-- --films N] [--spikes] [--allocations] [--subtitles] [--seams-only] [--decode-only] [--memory-only] [--short]
//        or: ... -- --window-play FILE   (one film in a 1280x720 window as the game plays it; see bench/window-cpu/run)
// (--short: four films in the sequence and one repetition of each measurement)
if (args.Contains(PlayerMemory.CHILD)) return PlayerMemory.Child(args, Console.Out);
if (args.Contains(PlayerMemory.SEQUENCE_CHILD)) return PlayerMemory.SequenceChild(args, Console.Out);
if (args.Contains(HeadlessPlay.CHILD)) return HeadlessPlay.Child(args);
var quick = BenchArgs.TakeShort(ref args);
var play = Array.IndexOf(args, "--window-play");
if (play >= 0) return play + 1 < args.Length ? WindowPlay.Run(args[play + 1], Console.Out) : 2;
var count = quick ? 4 : 22;
for (var i = 0; i < args.Length - 1; i++)
    if (args[i] == "--films") count = Math.Max(2, int.Parse(args[i + 1], CultureInfo.InvariantCulture));

var repository = FilmFactory.FindRepository();
var factory = new FilmFactory(repository, Path.Combine(Path.GetTempPath(), "halcyra-film-harness"));
var o = Console.Out;
o.WriteLine("making films in " + factory.Folder + " ...");
var hdA = factory.Make("hd-a", 10, "1920x1080", 30, 200, 48000);
var hdB = factory.Make("hd-b", 10, "1920x1080", 15, 201, 44100);
var small = factory.Make("small", 2, "320x180", 30, 202, 48000);
double[] lengths = [2.0, 1.5, 2.5, 3.0];
var names = new List<string>();
var ids = new Dictionary<string, int>();
var paths = new List<string>();
for (var i = 0; i < count; i++)
{
    var name = "seq" + (i + 1).ToString("00", CultureInfo.InvariantCulture);
    paths.Add(factory.Make(name, lengths[i % lengths.Length], "1280x720", i % 2 == 0 ? 15 : 30, i + 1, i % 2 == 0 ? 44100 : 48000));
    names.Add(name);
    ids[name] = i + 1;
}
var pack = factory.Pack("Videos", paths);

if (args.Contains("--decode-only"))
{
    Measurements.Throughput(hdA, quick ? 2 : 3, o);
    return 0;
}
if (args.Contains("--memory-only"))
{
    PlayerMemory.Report(small, hdA, hdB, o);
    HeadlessPlay.Report(hdA, o);
    return 0;
}
if (!args.Contains("--seams-only"))
{
    PlayerMemory.Report(small, hdA, hdB, o);
    HeadlessPlay.Report(hdA, o);
    Measurements.OpenLatency(hdA, quick ? 3 : 8, o);
    Measurements.Throughput(hdA, quick ? 1 : 3, o);
}
HandOverRun.Subtitles = args.Contains("--subtitles");
return HandOverRun.Run(pack, names, ids, args.Contains("--spikes"), args.Contains("--allocations"), o);
