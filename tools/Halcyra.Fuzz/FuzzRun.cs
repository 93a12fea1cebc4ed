using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Halcyra.Fuzz;

/// <summary>Fuzzes one target for a while, inside a child process of the harness. Inputs the reader takes join the
/// seeds (so later mutations start from deeper inside the format). An input that runs longer than
/// <see cref="HANG_SECONDS"/> or takes the process over its memory bound is kept and ends the child, since a reader
/// stuck in a loop cannot be stopped from outside; the harness starts another for the rest of the time. The counts go
/// to the progress file twice a second, so they survive a crash.</summary>
internal sealed class FuzzRun(FuzzTarget target, int seed, string findings, string progress, long memoryBound)
{
    public const double HANG_SECONDS = 5;
    public const int EXIT_HANG = 3;
    public const int EXIT_MEMORY = 4;
    private const int MAX_CORPUS = 256;
    private const int MAX_KEPT_FINDINGS = 20;

    private readonly FuzzCounts m_Counts = new();
    private readonly Lock m_Lock = new();
    private readonly Lock m_SaveLock = new();

    public FuzzCounts Run(TimeSpan budget)
    {
        var random = new Random(HashCode.Combine(seed, target.Name.Length, target.Name[0]));
        var mutator = new Mutator(random);
        var corpus = new List<byte[]>(target.Seeds);
        var clock = Stopwatch.StartNew();
        var current = Array.Empty<byte>();
        var started = 0L;
        using var stop = new CancellationTokenSource();
        var watchdog = new Thread(() =>
        {
            var written = Stopwatch.StartNew();
            while (!stop.IsCancellationRequested)
            {
                var at = Interlocked.Read(ref started);
                if (at != 0 && Stopwatch.GetElapsedTime(at).TotalSeconds > HANG_SECONDS)
                    End(EXIT_HANG, "hang", Volatile.Read(ref current), "ran longer than " + HANG_SECONDS + " s", c => c.Hangs++);
                if (Environment.WorkingSet > memoryBound)
                    End(EXIT_MEMORY, "memory", Volatile.Read(ref current), "resident memory over " + memoryBound / (1024 * 1024) + " MB", c => c.Memory++);
                if (written.Elapsed.TotalSeconds >= 0.5)
                {
                    Save();
                    written.Restart();
                }
                Thread.Sleep(50);
            }
        }) { IsBackground = true };
        watchdog.Start();

        // Every seed once as it is, then mutants until the time is up.
        var next = 0;
        while (clock.Elapsed < budget)
        {
            var input = next < target.Seeds.Count ? target.Seeds[next++] : mutator.Mutate(corpus[random.Next(corpus.Count)], corpus, target.IsText);
            Volatile.Write(ref current, input);
            var t0 = Stopwatch.GetTimestamp();
            Interlocked.Exchange(ref started, t0);
            try
            {
                if (target.Run(input))
                {
                    lock (m_Lock) m_Counts.Taken++;
                    if (corpus.Count < MAX_CORPUS) corpus.Add(input);
                    else corpus[random.Next(target.Seeds.Count, MAX_CORPUS)] = input;
                }
                else
                {
                    lock (m_Lock) m_Counts.Refused++;
                }
            }
            catch (OutOfMemoryException)
            {
                End(EXIT_MEMORY, "memory", input, "ran out of the managed heap's limit", c => c.Memory++);
            }
            catch (Exception e)
            {
                var frame = new StackTrace(e, false).GetFrames().FirstOrDefault(f => f.GetMethod()?.DeclaringType?.Namespace?.StartsWith("Halcyra", StringComparison.Ordinal) == true);
                var kind = e.GetType().Name + " at " + frame?.GetMethod()?.DeclaringType?.Name + "." + frame?.GetMethod()?.Name;
                int unexpected;
                lock (m_Lock)
                {
                    unexpected = ++m_Counts.Unexpected;
                    m_Counts.Kinds[kind] = m_Counts.Kinds.GetValueOrDefault(kind) + 1;
                }
                if (unexpected <= MAX_KEPT_FINDINGS) Keep("unexpected", input, e.ToString());
            }
            Interlocked.Exchange(ref started, 0);
            lock (m_Lock)
            {
                m_Counts.SlowestMs = Math.Max(m_Counts.SlowestMs, Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                m_Counts.Inputs++;
            }
        }
        stop.Cancel();
        Save();
        return m_Counts;
    }

    private void End(int code, string what, byte[] input, string reason, Action<FuzzCounts> count)
    {
        lock (m_Lock) count(m_Counts);
        Keep(what, input, reason);
        Save();
        Console.WriteLine($"{target.Name}: an input {(code == EXIT_HANG ? "hung" : "went over the memory bound")} (kept in {findings}); this child stops");
        Console.Out.Flush();
        Environment.Exit(code);
    }

    // The watchdog saves every half second and the run once more at its end: one at a time, or one's move finds the
    // other's temporary file already gone and the child dies as if an input had crashed it.
    private void Save()
    {
        string json;
        lock (m_Lock) json = JsonSerializer.Serialize(m_Counts);
        lock (m_SaveLock)
        {
            var temp = progress + ".writing";
            File.WriteAllText(temp, json);
            File.Move(temp, progress, overwrite: true);
        }
    }

    private void Keep(string what, byte[] input, string reason)
    {
        long inputs;
        lock (m_Lock) inputs = m_Counts.Inputs;
        FuzzCounts.Keep(findings, string.Create(CultureInfo.InvariantCulture, $"{target.Name}-{what}-{seed}-{inputs}"), input, reason);
    }
}

/// <summary>What a fuzzing run counted; summed over the children of one target.</summary>
internal sealed class FuzzCounts
{
    public long Inputs { get; set; }
    public long Taken { get; set; }
    public long Refused { get; set; }
    public int Unexpected { get; set; }
    public int Crashes { get; set; }
    public int Hangs { get; set; }
    public int Memory { get; set; }
    public double SlowestMs { get; set; }

    /// <summary>Unexpected exceptions by type and the innermost frame that threw.</summary>
    public Dictionary<string, int> Kinds { get; set; } = new(StringComparer.Ordinal);

    public int Bad => Unexpected + Crashes + Hangs + Memory;

    public void Add(FuzzCounts other)
    {
        Inputs += other.Inputs;
        Taken += other.Taken;
        Refused += other.Refused;
        Unexpected += other.Unexpected;
        Crashes += other.Crashes;
        Hangs += other.Hangs;
        Memory += other.Memory;
        SlowestMs = Math.Max(SlowestMs, other.SlowestMs);
        foreach (var (kind, n) in other.Kinds) Kinds[kind] = Kinds.GetValueOrDefault(kind) + n;
    }

    public static void Keep(string findings, string name, byte[] input, string reason)
    {
        Directory.CreateDirectory(findings);
        File.WriteAllBytes(Path.Combine(findings, name + ".bin"), input);
        File.WriteAllText(Path.Combine(findings, name + ".txt"), reason);
    }
}
