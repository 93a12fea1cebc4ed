using System.Globalization;
using Halcyra.Engine;
using Halcyra.Fuzz;

// Mutational fuzzing of every reader of outside input, bounded by time: each target gets its share of seconds,
// seeded from the repository's content and fixtures, and runs in child processes of this one (a crash in native
// code is counted, not fatal to the harness). Prints inputs tried, taken, refused, unexpected exceptions, crashes,
// hangs and inputs over the memory bound per target; inputs that did any of these are kept in the findings folder.
// Exit code 1 when anything was unexpected.
// usage: dotnet run -c Release --project tools/Halcyra.Fuzz -- [--seconds S] [--target NAME] [--seed N] [--findings DIR] [--memory-mb M]
var seconds = 10.0;
var seed = 1;
var memoryMb = 768L;
string? only = null;
string? findings = null;
string? child = null;
string? work = null;
string? progress = null;
for (var i = 0; i < args.Length; i++)
{
    var value = i + 1 < args.Length ? args[i + 1] : null;
    switch (args[i])
    {
        case "--seconds" when value is not null: seconds = double.Parse(value, CultureInfo.InvariantCulture); i++; break;
        case "--seed" when value is not null: seed = int.Parse(value, CultureInfo.InvariantCulture); i++; break;
        case "--target" when value is not null: only = value; i++; break;
        case "--findings" when value is not null: findings = value; i++; break;
        case "--memory-mb" when value is not null: memoryMb = long.Parse(value, CultureInfo.InvariantCulture); i++; break;
        // What the harness gives its children.
        case "--child" when value is not null: child = value; i++; break;
        case "--work" when value is not null: work = value; i++; break;
        case "--progress" when value is not null: progress = value; i++; break;
        case "--help" or "-h":
            Console.WriteLine("usage: Halcyra.Fuzz [--seconds S (per target, default 10)] [--target " + string.Join('|', Targets.NAMES)
                              + "] [--seed N] [--findings DIR] [--memory-mb M (per child, default 768)]");
            return 0;
        default:
            Console.Error.WriteLine("Halcyra.Fuzz: unknown argument " + args[i] + " (see --help)");
            return 2;
    }
}

var content = AppFolders.FindContent(AppContext.BaseDirectory) ?? throw new InvalidOperationException("content folder not found");
var repository = Path.GetDirectoryName(content)!;
findings ??= Path.Combine(Path.GetTempPath(), "halcyra-fuzz-findings");
var memoryBound = memoryMb * 1024 * 1024;

if (child is not null)
{
    // One target in this process, for the harness that started it.
    using var host = new HeadlessHost(folders: AppFolders.ForTemporaryUser(Path.Combine(work!, "user")));
    // Refusals log by design; millions of them must not pile up in memory or on the console.
    host.Engine.Log.KeepEntries = false;
    host.Engine.Log.WriteToConsole = false;
    var target = Targets.Create(child, repository, work!) ?? throw new InvalidOperationException("no target named " + child);
    new FuzzRun(target, seed, findings, progress!, memoryBound).Run(TimeSpan.FromSeconds(seconds));
    return 0;
}

var names = only is null ? Targets.NAMES : Targets.NAMES.Where(n => n == only).ToArray();
if (names.Length == 0)
{
    Console.Error.WriteLine("Halcyra.Fuzz: no target named " + only);
    return 2;
}
// A folder of this run's own: progress files and inputs of two runs at once never meet.
work = Path.Combine(Path.GetTempPath(), "halcyra-fuzz-" + Environment.ProcessId + "-" + Guid.NewGuid().ToString("N")[..8]);
Directory.CreateDirectory(work);
try
{
    var self = typeof(FuzzRun).Assembly.Location;
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"fuzzing {names.Length} target(s) for {seconds:0.#} s each, seed {seed}, {memoryMb} MB per child; findings go to {findings}"));
    Console.WriteLine("target          inputs     taken   refused  unexpected  crashes  hangs  memory  slowest ms");
    var bad = 0;
    foreach (var name in names)
    {
        var result = new Children(self, work, findings, memoryBound).Run(name, seed, TimeSpan.FromSeconds(seconds));
        bad += result.Bad;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{name,-12} {result.Inputs,9} {result.Taken,9} {result.Refused,9} {result.Unexpected,11} {result.Crashes,8} {result.Hangs,6} {result.Memory,7} {result.SlowestMs,11:F1}"));
        foreach (var kind in result.Kinds.OrderByDescending(k => k.Value).Take(5)) Console.WriteLine($"    unexpected: {kind.Value} x {kind.Key}");
    }
    Console.WriteLine(bad == 0 ? "no unexpected exceptions, crashes, hangs or inputs over the memory bound" : bad + " finding(s); inputs kept in " + findings);
    return bad == 0 ? 0 : 1;
}
finally
{
    try { Directory.Delete(work, true); } catch (IOException) { }
}
