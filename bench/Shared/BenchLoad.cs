namespace Halcyra.Bench;

/// <summary>The machine's load, printed beside every figure: a benchmark on a shared machine means little without it.</summary>
internal static class BenchLoad
{
    /// <summary>The 1, 5 and 15 minute load averages, or "unknown" where the system does not say.</summary>
    public static string Average()
    {
        try { return string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)); }
        catch (IOException) { return "unknown"; }
    }
}
