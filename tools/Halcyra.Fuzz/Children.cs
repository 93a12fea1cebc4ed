using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Halcyra.Fuzz;

/// <summary>Runs one target's fuzzing in child processes of the harness until its time is spent: a child that
/// crashes (native code takes the process with it), hangs or grows past the memory bound is counted and replaced.
/// Each child has a heap limit, is watched for resident memory from outside as well, and writes its own progress
/// file, named for this run, this target and this child.</summary>
internal sealed class Children(string self, string work, string findings, long memoryBound)
{
    public FuzzCounts Run(string target, int seed, TimeSpan budget)
    {
        var total = new FuzzCounts();
        var clock = Stopwatch.StartNew();
        for (var child = 0; clock.Elapsed < budget; child++)
        {
            var left = budget - clock.Elapsed;
            var folder = Path.Combine(work, target + "-" + child);
            Directory.CreateDirectory(folder);
            var progress = Path.Combine(folder, "progress-" + target + "-" + seed + "-" + child + ".json");
            var (code, note) = Start(target, seed + child * 7919, left, folder, progress);
            var counts = Read(progress);
            if (code is not (0 or FuzzRun.EXIT_HANG or FuzzRun.EXIT_MEMORY))
            {
                // The child died under the reader: what it was reading is still in its input file, when it has one.
                if (note == "memory") counts.Memory++;
                else counts.Crashes++;
                var input = Directory.GetFiles(folder, "input-*").FirstOrDefault();
                var name = string.Create(CultureInfo.InvariantCulture, $"{target}-{(note == "memory" ? "memory" : "crash")}-{seed}-{child}");
                FuzzCounts.Keep(findings, name, input is null ? [] : File.ReadAllBytes(input), note ?? "the child ended with exit code " + code);
                Console.WriteLine($"{target}: a child {(note == "memory" ? "went over the memory bound and was stopped" : "crashed (" + code + ")")}; input kept in {findings}");
                foreach (var line in File.ReadLines(Path.Combine(folder, "stderr.txt")).Where(l => !l.StartsWith('[')).TakeLast(6)) Console.WriteLine("    " + line);
            }
            total.Add(counts);
            if (code == 0) break;
        }
        return total;
    }

    private (int Code, string? Note) Start(string target, int seed, TimeSpan left, string folder, string progress)
    {
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { self, "--child", target, "--seed", seed.ToString(CultureInfo.InvariantCulture), "--seconds",
                     left.TotalSeconds.ToString("0.###", CultureInfo.InvariantCulture), "--findings", findings, "--work", folder, "--progress", progress,
                     "--memory-mb", (memoryBound / (1024 * 1024)).ToString(CultureInfo.InvariantCulture) })
            start.ArgumentList.Add(a);
        // The managed heap stops at the bound (OutOfMemoryException, counted); native memory is watched from here.
        start.Environment["DOTNET_GCHeapHardLimit"] = "0x" + memoryBound.ToString("X", CultureInfo.InvariantCulture);
        using var process = Process.Start(start) ?? throw new InvalidOperationException("the fuzz child did not start");
        process.OutputDataReceived += (_, e) => { if (e.Data is not null) Console.WriteLine(e.Data); };
        // The decoder's own warnings about broken input come by the thousand: they go to the child's log, shown after a crash.
        var log = new StreamWriter(Path.Combine(folder, "stderr.txt"));
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (log) log.WriteLine(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var deadline = Stopwatch.StartNew();
        string? note = null;
        while (!process.WaitForExit(100))
        {
            if (Resident(process.Id) > memoryBound + memoryBound / 4)
            {
                note = "memory";
                Kill(process);
            }
            else if (deadline.Elapsed > left + TimeSpan.FromSeconds(FuzzRun.HANG_SECONDS * 4 + 10))
            {
                note = "the child did not stop in time";
                Kill(process);
            }
        }
        process.WaitForExit();
        lock (log) log.Dispose();
        return (process.ExitCode, note);
    }

    private static void Kill(Process process)
    {
        try
        {
            process.Kill(true);
        }
        catch (InvalidOperationException)
        {
        }
    }

    private static long Resident(int pid)
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/" + pid.ToString(CultureInfo.InvariantCulture) + "/status"))
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                    return long.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture) * 1024;
        }
        catch (IOException)
        {
        }
        return 0;
    }

    private static FuzzCounts Read(string progress)
    {
        try
        {
            return JsonSerializer.Deserialize<FuzzCounts>(File.ReadAllText(progress)) ?? new FuzzCounts();
        }
        catch (Exception e) when (e is IOException or JsonException)
        {
            return new FuzzCounts();
        }
    }
}
