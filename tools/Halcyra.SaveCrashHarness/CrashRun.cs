/*
 * Tests that saved records survive a process being killed in mid-write. Execute repeats a round:
 * RunChildUntilKilled starts this same program in child mode on the shared folder, reads its
 * progress lines and kills it, then Check loads what is left on disk. The highest save number
 * reported finished is carried from round to round as the lower bound that Check demands. Each
 * child must have exited before Check opens the folder, and the latency measurement runs only
 * after the last round.
 */
using System.Diagnostics;
using System.Globalization;
using Halcyra.Engine;

namespace Halcyra.SaveCrashHarness;

/// <summary>The parent: starts the child, kills it with SIGKILL at a random moment, loads both records the way the
/// game does and checks them against the last pair the child reported finished; then measures save latency.</summary>
internal sealed class CrashRun : IDisposable
{
    private const int MAX_KILL_DELAY_MS = 250;

    private readonly HarnessOptions m_Options;
    private readonly string m_Folder;
    /// <summary>
    /// True only when no folder was given; a folder chosen by the user is neither emptied at the
    /// start nor deleted at the end.
    /// </summary>
    private readonly bool m_OwnsFolder;
    private readonly Random m_Random;

    public CrashRun(HarnessOptions options)
    {
        m_Options = options;
        m_OwnsFolder = options.Folder is null;
        m_Folder = options.Folder ?? Path.Combine(Path.GetTempPath(), "halcyra-crash-" + Environment.ProcessId);
        // Process ids get reused, so an earlier run may have left a folder of this name whose
        // records would upset the numbering.
        if (m_OwnsFolder && Directory.Exists(m_Folder)) Directory.Delete(m_Folder, true);
        Directory.CreateDirectory(m_Folder);
        // The seed repeats the sequence of delays, not the exact point a child has reached when it
        // is killed.
        m_Random = new Random(options.Seed);
    }

    public CrashReport Execute()
    {
        var report = new CrashReport { Seed = m_Options.Seed, Folder = m_Folder };
        long confirmed = -1;
        for (var kill = 1; kill <= m_Options.Kills; kill++)
        {
            var child = RunChildUntilKilled(report);
            if (child.Errors.Count > 0) Console.Error.WriteLine("child errors: " + string.Join(" | ", child.Errors));
            // A child killed before its first report returns -1, and the maximum then keeps the
            // earlier bound.
            confirmed = Math.Max(confirmed, child.LastSaved);
            if (!Check(report, confirmed, kill)) confirmed = -1; // a set-aside record starts the numbering afresh
        }
        report.Latency = LatencyBench.Measure(Path.Combine(m_Folder, "latency"), m_Options.LatencySaves);
        return report;
    }

    private ChildResult RunChildUntilKilled(CrashReport report)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath!)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // When started through the dotnet host, the process path names the host, so the assembly
        // has to come first, ahead of the program's own arguments.
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet") start.ArgumentList.Add(typeof(CrashRun).Assembly.Location);
        start.ArgumentList.Add("--child");
        start.ArgumentList.Add(m_Folder);
        var result = new ChildResult();
        var ready = new ManualResetEventSlim();
        using var process = new Process { StartInfo = start };
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is not { } line) return;
            // The output handlers run on other threads than the caller, so result is read and
            // written under its lock.
            lock (result)
            {
                if (line.StartsWith("ready ", StringComparison.Ordinal)) ready.Set();
                else if (line.StartsWith("saved ", StringComparison.Ordinal)) result.LastSaved = long.Parse(line[6..], CultureInfo.InvariantCulture);
                else if (line.StartsWith("error ", StringComparison.Ordinal)) result.Errors.Add(line[6..]);
            }
        };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is { Length: > 0 } line) lock (result) result.Errors.Add(line);
        };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        // Waiting for the ready line keeps start-up time out of the delay, so the kill falls while
        // the child is saving. The upper bound of Next is exclusive, giving 0 to 249 ms.
        if (!ready.Wait(TimeSpan.FromSeconds(30))) throw new TimeoutException("The child did not start saving");
        Thread.Sleep(m_Random.Next(0, MAX_KILL_DELAY_MS));
        process.Kill(); // SIGKILL: no clean-up of any kind runs in the child
        // Without a timeout, WaitForExit also waits for the redirected streams to end, so lines
        // written before the kill are counted below.
        process.WaitForExit();
        lock (result)
        {
            report.Kills++;
            report.ChildSaves += Math.Max(0, result.LastSaved - report.LastSeq);
            report.LastSeq = Math.Max(report.LastSeq, result.LastSaved);
            report.ChildErrors += result.Errors.Count;
        }
        return result;
    }

    /// <summary>Loads both records through the game's own path and compares them with what was confirmed saved.</summary>
    private bool Check(CrashReport report, long confirmed, int kill)
    {
        using var host = new SaveHost(m_Folder);
        host.LoadAll();
        var sound = true;
        foreach (var record in new[] { "OptionsData", "StoryData" })
        {
            report.RecordsChecked++;
            var aside = Directory.EnumerateFiles(m_Folder, record + "-unreadable*").ToList();
            var seq = record == "OptionsData" ? TestRecords.OptionsSeq(host.Saves.Options!) : TestRecords.StorySeq(host.Saves.StoryData!);
            // A negative number has no content to compare and passes as whole, but it still counts
            // as lost below if a save was confirmed.
            var whole = seq < 0 || (record == "OptionsData" ? TestRecords.OptionsMatch(host.Saves.Options!, seq) : TestRecords.StoryMatches(host.Saves.StoryData!, seq));
            if (aside.Count > 0 || !whole)
            {
                report.Torn++;
                Console.Error.WriteLine($"kill {kill}: {record} is torn (save {seq})");
                // Left in place, the set-aside file would make the next round count the same
                // record as torn again.
                foreach (var file in aside) File.Delete(file);
                sound = false;
            }
            else if (seq < confirmed)
            {
                // Only a lower number is a loss. If 41 was reported and the kill came after 42 was
                // stored but before its line was written, finding 42 is fine.
                report.Lost++;
                Console.Error.WriteLine($"kill {kill}: {record} holds save {seq} but save {confirmed} had finished");
            }
        }
        report.LeftoversCleared += host.Log.Count(e => e.Message.Contains("unfinished temporary file", StringComparison.Ordinal));
        return sound;
    }

    public void Dispose()
    {
        if (!m_OwnsFolder) return;
        // An I/O failure here leaves the temporary folder behind rather than hiding the run's
        // result.
        try { Directory.Delete(m_Folder, true); }
        catch (IOException) { }
    }

    private sealed class ChildResult
    {
        public long LastSaved = -1;
        public readonly List<string> Errors = new();
    }
}
