/*
 * Runs mutated inputs through one target on the calling thread while a watchdog thread times the
 * current one. The two share the input and its start time, where 0 means that nothing is running.
 * Run fills the counters and returns the same object, so results are read after it returns; a hang
 * ends the whole process instead.
 */
using System.Diagnostics;
using System.Globalization;

namespace Halcyra.Fuzz;

/// <summary>Fuzzes one target for a while. Inputs the reader takes join the seeds (so later mutations start from deeper
/// inside the format); an input that runs longer than <see cref="HANG_SECONDS"/> counts as a hang and ends the run,
/// since a reader stuck in a loop cannot be stopped from outside.</summary>
internal sealed class FuzzRun(FuzzTarget target, int seed, string findings)
{
    public const double HANG_SECONDS = 5;
    private const int MAX_CORPUS = 256;
    /// <summary>
    /// Limits only the files written; later exceptions are still counted.
    /// </summary>
    private const int MAX_KEPT_FINDINGS = 20;

    public long Inputs { get; private set; }
    public long Taken { get; private set; }
    public long Refused { get; private set; }
    public int Unexpected { get; private set; }
    public int Hangs { get; private set; }
    public double SlowestMs { get; private set; }

    /// <summary>Unexpected exceptions by type and the innermost frame that threw.</summary>
    public Dictionary<string, int> Kinds { get; } = new(StringComparer.Ordinal);

    public FuzzRun Run(TimeSpan budget)
    {
        var random = new Random(HashCode.Combine(seed, target.Name.Length, target.Name[0]));
        var mutator = new Mutator(random);
        // A copy, since the corpus grows while the target's seeds must stay as they are. At least
        // one seed is needed, because every mutant starts from a corpus entry.
        var corpus = new List<byte[]>(target.Seeds);
        var clock = Stopwatch.StartNew();
        var current = Array.Empty<byte>();
        var started = 0L;
        using var stop = new CancellationTokenSource();
        var watchdog = new Thread(() =>
        {
            while (!stop.IsCancellationRequested)
            {
                var at = Interlocked.Read(ref started);
                if (at != 0 && Stopwatch.GetElapsedTime(at).TotalSeconds > HANG_SECONDS)
                {
                    Hangs++;
                    Keep("hang", Volatile.Read(ref current), "ran longer than " + HANG_SECONDS + " s");
                    Console.WriteLine($"{target.Name}: an input hung (kept in {findings}); stopping");
                    Console.Out.Flush();
                    // Exit code 3 ends the process at once, so targets still waiting are not run.
                    Environment.Exit(3);
                }
                // With this pause a hang is noticed roughly 5 to 5.2 s after the input began.
                Thread.Sleep(200);
            }
        }) { IsBackground = true };
        watchdog.Start();

        // Every seed once as it is, then mutants until the time is up.
        var next = 0;
        while (clock.Elapsed < budget)
        {
            var input = next < target.Seeds.Count ? target.Seeds[next++] : mutator.Mutate(corpus[random.Next(corpus.Count)], corpus, target.IsText);
            // Published before the start time, so that the watchdog never pairs a running clock
            // with the previous input.
            Volatile.Write(ref current, input);
            var t0 = Stopwatch.GetTimestamp();
            Interlocked.Exchange(ref started, t0);
            try
            {
                if (target.Run(input))
                {
                    Taken++;
                    if (corpus.Count < MAX_CORPUS) corpus.Add(input);
                    else corpus[random.Next(target.Seeds.Count, MAX_CORPUS)] = input;
                }
                else
                {
                    Refused++;
                }
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Unexpected++;
                // Frames run from the innermost outwards, so this finds the deepest one in the
                // program's own code, past any library frames; it is null when there is none.
                var frame = new StackTrace(e, false).GetFrames().FirstOrDefault(f => f.GetMethod()?.DeclaringType?.Namespace?.StartsWith("Halcyra", StringComparison.Ordinal) == true);
                var kind = e.GetType().Name + " at " + frame?.GetMethod()?.DeclaringType?.Name + "." + frame?.GetMethod()?.Name;
                Kinds[kind] = Kinds.GetValueOrDefault(kind) + 1;
                if (Unexpected <= MAX_KEPT_FINDINGS) Keep("unexpected", input, e.ToString());
            }
            Interlocked.Exchange(ref started, 0);
            SlowestMs = Math.Max(SlowestMs, Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            Inputs++;
        }
        stop.Cancel();
        return this;
    }

    private void Keep(string what, byte[] input, string reason)
    {
        Directory.CreateDirectory(findings);
        // Inputs is raised only after an input is done, so the number is the count of inputs
        // finished before this one.
        var name = string.Create(CultureInfo.InvariantCulture, $"{target.Name}-{what}-{seed}-{Inputs}");
        File.WriteAllBytes(Path.Combine(findings, name + ".bin"), input);
        File.WriteAllText(Path.Combine(findings, name + ".txt"), reason);
    }
}
