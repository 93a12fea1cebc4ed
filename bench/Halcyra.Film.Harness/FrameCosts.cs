using System.Globalization;
using System.Runtime.InteropServices;
using Halcyra.Bench;

namespace Halcyra.Film.Harness;

/// <summary>Where each frame's time went: the engine step, drawing (uploads included), the rest of the host's
/// work (present, swap), and the pacer's wait; with the main thread's own CPU time, to tell work from waiting.</summary>
internal sealed partial class FrameCosts
{
    private static readonly CultureInfo C = CultureInfo.InvariantCulture;

    public readonly record struct Cost(long Frame, double Total, double Step, double Render, double Upload, double Swap, double Pacing, double CpuMs, double WaitMs, int Gcs, long Allocated);

    private readonly List<Cost> m_Costs = new();

    public void Add(Cost cost) => m_Costs.Add(cost);

    /// <summary>Main-thread CPU time in milliseconds (Linux; 0 elsewhere).</summary>
    public static double ThreadCpuMs()
    {
        if (!OperatingSystem.IsLinux()) return 0;
        return clock_gettime(3 /* CLOCK_THREAD_CPUTIME_ID */, out var ts) == 0 ? ts.Seconds * 1000.0 + ts.Nanoseconds / 1e6 : 0;
    }

    public void Report(TextWriter o, double spikeMs)
    {
        var spikes = m_Costs.Where(c => c.Total > spikeMs).ToList();
        var calm = m_Costs.Where(c => c.Total <= spikeMs).ToList();
        o.WriteLine(string.Format(C, "frames over {0:0} ms: {1} of {2}; where their time went (mean ms), next to the other frames:", spikeMs, spikes.Count, m_Costs.Count));
        o.WriteLine("             total   step  render  upload  present+swap  pacing  main-thread CPU  main thread kept waiting for a CPU  GCs");
        Line(o, "  spikes", spikes);
        Line(o, "  others", calm);
        if (spikes.Count == 0)
        {
            ReportAllocations(o);
            ReportLoad(o);
            return;
        }
        var work = spikes.Count(c => c.Step + c.Render + c.Swap > spikeMs - 1);
        o.WriteLine(string.Format(C, "  {0} of the spikes did more than {1:0} ms of work before pacing; in those the main thread ran on the CPU {2:0}% of the wall time; {3} had a GC",
            work, spikeMs - 1, 100 * spikes.Sum(c => c.CpuMs) / Math.Max(1e-9, spikes.Sum(c => c.Total - c.Pacing)), spikes.Count(c => c.Gcs > 0)));
        ReportAllocations(o);
        ReportLoad(o);
    }

    private static void ReportLoad(TextWriter o)
        => o.WriteLine("  load average while running: " + BenchLoad.Average() + $" on {Environment.ProcessorCount} processors");

    private static void Line(TextWriter o, string name, List<Cost> costs)
    {
        if (costs.Count == 0) return;
        o.WriteLine(string.Format(C, "{0,-10} {1,7:0.0} {2,6:0.0} {3,7:0.0} {4,7:0.0} {5,13:0.0} {6,7:0.0} {7,16:0.0} {8,35:0.0} {9,4}", name,
            costs.Average(c => c.Total), costs.Average(c => c.Step), costs.Average(c => c.Render), costs.Average(c => c.Upload),
            costs.Average(c => c.Swap), costs.Average(c => c.Pacing), costs.Average(c => c.CpuMs), costs.Average(c => c.WaitMs), costs.Sum(c => c.Gcs)));
    }

    private void ReportAllocations(TextWriter o)
    {
        // The average carries the films' openings (picture and sound buffers); the median is an ordinary frame.
        var sorted = m_Costs.Select(c => c.Allocated).Order().ToList();
        o.WriteLine(string.Format(C, "  main thread allocations: {0:0.0} KB per frame on average, median {1} bytes, {2} of {3} frames allocated nothing, worst {4:0.0} KB",
            sorted.Average() / 1024.0, sorted[sorted.Count / 2], sorted.Count(a => a <= 0), sorted.Count, sorted[^1] / 1024.0));
    }

    [ThreadStatic] private static byte[]? t_SchedStat;
    [ThreadStatic] private static Microsoft.Win32.SafeHandles.SafeFileHandle? t_SchedStatFile;

    /// <summary>Milliseconds the calling thread has spent runnable but waiting for a processor (Linux schedstat).
    /// Read into a kept buffer: the harness counts the main thread's allocations and must add none of its own.</summary>
    public static double ThreadRunQueueMs()
    {
        var buffer = t_SchedStat ??= new byte[128];
        try
        {
            // Opened once per thread (the name resolves to the opening thread); each read from the start is fresh.
            var file = t_SchedStatFile ??= File.OpenHandle("/proc/thread-self/schedstat");
            var n = RandomAccess.Read(file, buffer, 0);
            // "<on-cpu ns> <waiting ns> <slices>"
            var text = buffer.AsSpan(0, n);
            var first = text.IndexOf((byte)' ');
            if (first < 0) return 0;
            text = text[(first + 1)..];
            var second = text.IndexOf((byte)' ');
            if (second >= 0) text = text[..second];
            return System.Buffers.Text.Utf8Parser.TryParse(text, out long waiting, out _) ? waiting / 1e6 : 0;
        }
        catch (IOException) { return 0; }
        catch (UnauthorizedAccessException) { return 0; }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int clock_gettime(int clock, out TimeSpec time);
}
