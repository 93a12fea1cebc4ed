using System.Globalization;
using Halcyra.Bench;
using Halcyra.Startup.Bench;

// Start-up: how long after its process starts the game presents its first frame, and how long a run of one frame
// and a screenshot takes, beside an empty SDL window with an OpenGL 3.3 context built the same way. Runs alternate
// between the two so that a change of machine load hits both alike; medians are printed with the load average.
// usage: dotnet bench/Halcyra.Startup.Bench/bin/Debug/net10.0/Halcyra.Startup.Bench.dll [--runs N] [--short]
// (--short: five starts each)
var runs = BenchArgs.TakeShort(ref args) ? 5 : 15;
for (var i = 0; i < args.Length - 1; i++)
    if (args[i] == "--runs") runs = Math.Max(1, int.Parse(args[i + 1], CultureInfo.InvariantCulture));

var root = Launches.FindRoot();
var ours = Launches.Game(root);
var peer = Launches.Peer(root, ours);
var play = Launches.ThroughPlay(root);
var scratch = Directory.CreateTempSubdirectory("halcyra-startup-bench-").FullName;
var o = Console.Out;
try
{
    o.WriteLine("ours:  " + string.Join(' ', ours.Command));
    o.WriteLine("peer:  " + string.Join(' ', peer.Command));
    var loadBefore = BenchLoad.Average();
    // One start each first, not counted: it brings the files into the page cache.
    StartRun.Run(ours, scratch);
    StartRun.Run(peer, scratch);
    var oursRuns = new List<RunResult>();
    var peerRuns = new List<RunResult>();
    var playRuns = new List<RunResult>();
    var checks = new List<double>();
    for (var run = 0; run < runs; run++)
    {
        oursRuns.Add(StartRun.Run(ours, scratch));
        peerRuns.Add(StartRun.Run(peer, scratch));
        playRuns.Add(StartRun.Run(play, scratch));
        checks.Add(Launches.UpToDateCheckMs(root));
    }
    var loadAfter = BenchLoad.Average();
    o.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{runs} starts each, alternating; medians (fastest-slowest), milliseconds from process start"));
    o.WriteLine("                                 ours                  empty window          ratio");
    Row("first frame presented", oursRuns.Select(r => r.FirstPresentMs), peerRuns.Select(r => r.FirstPresentMs), "goal <= 2.00x");
    Row("one frame and a screenshot", oursRuns.Select(r => r.ExitMs), peerRuns.Select(r => r.ExitMs), "");
    Row("first frame, via scripts/play", playRuns.Select(r => r.FirstPresentMs), peerRuns.Select(r => r.FirstPresentMs), "");
    Row("splash film shown, via play", playRuns.Select(r => r.FirstContentMs), peerRuns.Select(r => r.FirstPresentMs), "goal <= 1.50x (against the empty window's first frame)");
    var sortedChecks = checks.Order().ToList();
    o.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"scripts/play's up-to-date check (nothing changed): median {Median(sortedChecks):F0} ms ({sortedChecks[0]:F0}-{sortedChecks[^1]:F0}), goal < 100 ms"));
    o.WriteLine($"load average before: {loadBefore}; after: {loadAfter} ({Environment.ProcessorCount} processors)");
    return 0;
}
finally
{
    Directory.Delete(scratch, recursive: true);
}

void Row(string label, IEnumerable<double> ourTimes, IEnumerable<double> peerTimes, string note)
{
    var a = ourTimes.Order().ToList();
    var b = peerTimes.Order().ToList();
    o.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"{label,-28} {Median(a),7:F0} ({a[0],4:F0}-{a[^1],4:F0})   {Median(b),7:F0} ({b[0],4:F0}-{b[^1],4:F0})   {Median(a) / Median(b),5:F2}x  {note}"));
}

static double Median(List<double> sorted) => sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2;
