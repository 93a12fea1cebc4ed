using System.Globalization;
using Halcyra.Engine;
using Halcyra.Fuzz;

// Mutational fuzzing of every reader of outside input, bounded by time: each target gets its share of seconds,
// seeded from the repository's content and fixtures. Prints inputs tried, taken, refused, unexpected exceptions and
// hangs per target; inputs that threw or hung are kept in the findings folder. Exit code 1 when anything was
// unexpected or hung.
// usage: dotnet run -c Release --project tools/Halcyra.Fuzz -- [--seconds S] [--target NAME] [--seed N] [--findings DIR]
var seconds = 10.0;
var seed = 1;
string? only = null;
string? findings = null;
for (var i = 0; i < args.Length; i++)
{
    var value = i + 1 < args.Length ? args[i + 1] : null;
    switch (args[i])
    {
        case "--seconds" when value is not null: seconds = double.Parse(value, CultureInfo.InvariantCulture); i++; break;
        case "--seed" when value is not null: seed = int.Parse(value, CultureInfo.InvariantCulture); i++; break;
        case "--target" when value is not null: only = value; i++; break;
        case "--findings" when value is not null: findings = value; i++; break;
        case "--help" or "-h":
            Console.WriteLine("usage: Halcyra.Fuzz [--seconds S (per target, default 10)] [--target story|srt|saves|packs|localization|bindings] [--seed N] [--findings DIR]");
            return 0;
        default:
            Console.Error.WriteLine("Halcyra.Fuzz: unknown argument " + args[i] + " (see --help)");
            return 2;
    }
}

var content = AppFolders.FindContent(AppContext.BaseDirectory) ?? throw new InvalidOperationException("content folder not found");
var repository = Path.GetDirectoryName(content)!;
var work = Path.Combine(Path.GetTempPath(), "halcyra-fuzz-" + Environment.ProcessId);
findings ??= Path.Combine(Path.GetTempPath(), "halcyra-fuzz-findings");
Directory.CreateDirectory(work);
try
{
    using var host = new HeadlessHost(folders: AppFolders.ForTemporaryUser(Path.Combine(work, "user")));
    // Refusals log by design; millions of them must not pile up in memory or on the console.
    host.Engine.Log.KeepEntries = false;
    host.Engine.Log.WriteToConsole = false;
    var targets = Targets.All(repository, work);
    if (only is not null) targets = targets.Where(t => t.Name == only).ToList();
    if (targets.Count == 0)
    {
        Console.Error.WriteLine("Halcyra.Fuzz: no target named " + only);
        return 2;
    }

    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"fuzzing {targets.Count} target(s) for {seconds:0.#} s each, seed {seed}; findings go to {findings}"));
    Console.WriteLine("target          inputs     taken   refused  unexpected  hangs  slowest ms");
    var bad = 0;
    foreach (var target in targets)
    {
        var result = new FuzzRun(target, seed, findings).Run(TimeSpan.FromSeconds(seconds));
        bad += result.Unexpected + result.Hangs;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{target.Name,-12} {result.Inputs,9} {result.Taken,9} {result.Refused,9} {result.Unexpected,11} {result.Hangs,6} {result.SlowestMs,11:F1}"));
        foreach (var kind in result.Kinds.OrderByDescending(k => k.Value).Take(5)) Console.WriteLine($"    unexpected: {kind.Value} x {kind.Key}");
    }
    Console.WriteLine(bad == 0 ? "no unexpected exceptions, no hangs" : bad + " unexpected exception(s) or hang(s); inputs kept in " + findings);
    return bad == 0 ? 0 : 1;
}
finally
{
    try { Directory.Delete(work, true); } catch (IOException) { }
}
