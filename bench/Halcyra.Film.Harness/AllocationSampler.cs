using System.Diagnostics.Tracing;
using System.Globalization;
using System.Text;
using Microsoft.Diagnostics.NETCore.Client;
using Microsoft.Diagnostics.Tracing.Etlx;
using Microsoft.Diagnostics.Tracing.Parsers.Clr;

namespace Halcyra.Film.Harness;

/// <summary>Where the game's frames allocate on one thread, by call stack: the runtime's allocation samples (one about
/// every 100 KB allocated) with their stacks, from an event session on this process that starts once sampling is first
/// enabled (after the warm-up). Only samples taken inside the host's frame count, and none of the harness's own hook.</summary>
internal sealed class AllocationSampler : IDisposable
{
    private const long KEYWORD_GC = 0x1;
    private const int STACK_DEPTH = 8;
    // A sample belongs to a game frame when its stack runs through the host's frame and, inside it, not through the
    // harness's own per-frame hook (its director and subtitle lines stand in for the game's and count).
    private const string FRAME_METHOD = "Halcyra.Engine.Sdl.SdlHost.RunFrame";
    private const string HARNESS_HOOKS = "Halcyra.Film.Harness.HandOverRun";

    private readonly string m_File = Path.Combine(Path.GetTempPath(), "halcyra-allocations-" + Environment.ProcessId + ".nettrace");
    private int m_OsThread;
    private EventPipeSession? m_Session;
    private Task? m_Copy;
    private bool m_Enabled;
    private bool m_Stopped;

    /// <summary>Called on the thread to watch.</summary>
    public void Bind() => m_OsThread = Gettid();

    /// <summary>The first time this is set, the session starts; samples outside the host's frames are left out by
    /// their stacks, so later changes do nothing.</summary>
    public bool Enabled
    {
        get => m_Enabled;
        set
        {
            m_Enabled = value;
            if (value && m_Session is null) Start();
        }
    }

    private void Start()
    {
        var client = new DiagnosticsClient(Environment.ProcessId);
        m_Session = client.StartEventPipeSession(new EventPipeProvider("Microsoft-Windows-DotNETRuntime", EventLevel.Verbose, KEYWORD_GC), requestRundown: true);
        var session = m_Session;
        m_Copy = Task.Run(async () =>
        {
            await using var file = File.Create(m_File);
            await session.EventStream.CopyToAsync(file).ConfigureAwait(false);
        });
    }

    public void Report(TextWriter o, int top)
    {
        o.WriteLine("  main thread allocation samples inside the game's frames, by stack (KB sampled, one sample about every 100 KB):");
        if (m_Session is null)
        {
            o.WriteLine("    (sampling never started)");
            return;
        }
        Stop();
        var bytes = new Dictionary<string, long>();
        var etlx = TraceLog.CreateFromEventPipeDataFile(m_File);
        try
        {
            using var log = new TraceLog(etlx);
            var frames = new List<string>();
            foreach (var e in log.Events)
            {
                if (e is not GCAllocationTickTraceData tick || tick.ThreadID != m_OsThread) continue;
                frames.Clear();
                for (var f = e.CallStack(); f is not null; f = f.Caller) frames.Add(f.CodeAddress.FullMethodName ?? "?");
                var frame = frames.FindIndex(f => f.StartsWith(FRAME_METHOD, StringComparison.Ordinal));
                if (frame < 0 || frames.Take(frame).Any(f => f.StartsWith(HARNESS_HOOKS, StringComparison.Ordinal))) continue;
                var key = new StringBuilder(tick.TypeName);
                // The runtime's own allocation helpers first, then the game's frames that led there.
                foreach (var f in frames.SkipWhile(f => f.StartsWith("System.", StringComparison.Ordinal)).Take(STACK_DEPTH))
                    key.Append("\n                ").Append(Shorten(f));
                var k = key.ToString();
                bytes[k] = bytes.GetValueOrDefault(k) + tick.AllocationAmount64;
            }
        }
        finally
        {
            TryDelete(etlx);
        }
        if (bytes.Count == 0) o.WriteLine("    none");
        foreach (var (stack, amount) in bytes.OrderByDescending(p => p.Value).Take(top))
            o.WriteLine(string.Format(CultureInfo.InvariantCulture, "    {0,8:0} KB  {1}", amount / 1024.0, stack));
    }

    // "Namespace.Type.Method(class A,class B)" without the argument list.
    private static string Shorten(string method)
    {
        var paren = method.IndexOf('(', StringComparison.Ordinal);
        return paren > 0 ? method[..paren] : method;
    }

    private void Stop()
    {
        if (m_Session is null || m_Stopped) return;
        m_Stopped = true;
        try
        {
            m_Session.Stop();
            m_Copy?.Wait(TimeSpan.FromSeconds(30));
        }
        catch (Exception e) when (e is ServerNotAvailableException or AggregateException or IOException)
        {
            Console.Error.WriteLine("allocation sampling: " + e.Message);
        }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    public void Dispose()
    {
        Stop();
        m_Session?.Dispose();
        m_Session = null;
        TryDelete(m_File);
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "gettid")]
    private static extern int Gettid();
}
