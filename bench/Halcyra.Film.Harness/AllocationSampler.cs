using System.Diagnostics.Tracing;
using System.Globalization;

namespace Halcyra.Film.Harness;

/// <summary>Which types one thread allocates, from the runtime's allocation samples (one about every 100 KB).</summary>
internal sealed class AllocationSampler : EventListener
{
    private const int KEYWORD_GC = 0x1;
    private readonly Dictionary<string, long> m_Bytes = [];
    private readonly int m_Thread = Environment.CurrentManagedThreadId;
    private ulong m_OsThread;
    public bool Enabled;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)KEYWORD_GC);
    }

    /// <summary>Called on the thread to watch.</summary>
    public void Bind() => m_OsThread = (ulong)Gettid();

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!Enabled || e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal)) return;
        if (m_OsThread != 0 && e.OSThreadId != (long)m_OsThread) return;
        var i = e.PayloadNames!.IndexOf("TypeName");
        var name = i >= 0 ? e.Payload![i] as string ?? "?" : "?";
        var size = e.PayloadNames.IndexOf("AllocationAmount64");
        var bytes = size >= 0 ? Convert.ToInt64(e.Payload![size], CultureInfo.InvariantCulture) : 100_000;
        lock (m_Bytes) m_Bytes[name] = m_Bytes.GetValueOrDefault(name) + bytes;
    }

    public void Report(TextWriter o, int top)
    {
        lock (m_Bytes)
        {
            o.WriteLine("  main thread allocation samples by type (KB, sampled):");
            foreach (var (name, bytes) in m_Bytes.OrderByDescending(p => p.Value).Take(top))
                o.WriteLine(string.Format(CultureInfo.InvariantCulture, "    {0,10:0}  {1}", bytes / 1024.0, name));
        }
        _ = m_Thread;
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "gettid")]
    private static extern int Gettid();
}
