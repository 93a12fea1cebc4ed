using System.Diagnostics;
using System.Globalization;

namespace Halcyra.Startup.Bench;

/// <summary>One program to start: its command line, the folder it starts in and how many frames it runs.</summary>
internal sealed record Launch(string Name, string WorkingDirectory, IReadOnlyList<string> Command, int Frames = 1);

/// <summary>What one start measured, in milliseconds from the moment the process was started (the first frame
/// that showed a film's picture: NaN when none did).</summary>
internal sealed record RunResult(double FirstPresentMs, double ExitMs, double FirstContentMs);

/// <summary>Starts a program for one frame and a screenshot, on the offscreen video driver with silent audio and
/// user folders of its own, and reads the first-present stamp it writes to standard error.</summary>
internal static class StartRun
{
    private const string STAMP = "first-present ";
    private const string CONTENT_STAMP = "first-content ";

    public static RunResult Run(Launch launch, string scratch)
    {
        var folder = Directory.CreateDirectory(Path.Combine(scratch, Guid.NewGuid().ToString("N")));
        try
        {
            var shot = Path.Combine(folder.FullName, "frame.png");
            var info = new ProcessStartInfo(launch.Command[0])
            {
                WorkingDirectory = launch.WorkingDirectory,
                RedirectStandardError = true,
                RedirectStandardOutput = true,
                UseShellExecute = false,
            };
            foreach (var a in launch.Command.Skip(1)) info.ArgumentList.Add(a);
            foreach (var a in new[] { "--frames", launch.Frames.ToString(CultureInfo.InvariantCulture), "--screenshot", shot }) info.ArgumentList.Add(a);
            // Each start has its own data folder: the game allows one copy per data folder, and nothing one start
            // writes (settings, saves, logs) may make the next one faster or slower.
            info.Environment["XDG_DATA_HOME"] = Path.Combine(folder.FullName, "data");
            info.Environment["XDG_CONFIG_HOME"] = Path.Combine(folder.FullName, "config");
            info.Environment["SDL_VIDEO_DRIVER"] = "offscreen";
            info.Environment["SDL_AUDIO_DRIVER"] = "dummy";
            info.Environment["HALCYRA_STARTUP_STAMP"] = "1";
            long? presented = null;
            long? content = null;
            var errors = new List<string>();
            var start = Stopwatch.GetTimestamp();
            using var process = Process.Start(info) ?? throw new InvalidOperationException("could not start " + launch.Command[0]);
            process.ErrorDataReceived += (_, e) =>
            {
                if (e.Data is null) return;
                if (e.Data.StartsWith(STAMP, StringComparison.Ordinal)) presented = long.Parse(e.Data.AsSpan(STAMP.Length), CultureInfo.InvariantCulture);
                else if (e.Data.StartsWith(CONTENT_STAMP, StringComparison.Ordinal)) content = long.Parse(e.Data.AsSpan(CONTENT_STAMP.Length), CultureInfo.InvariantCulture);
                else lock (errors) errors.Add(e.Data);
            };
            process.OutputDataReceived += (_, _) => { };
            process.BeginErrorReadLine();
            process.BeginOutputReadLine();
            process.WaitForExit();
            var end = Stopwatch.GetTimestamp();
            if (process.ExitCode != 0)
                throw new InvalidOperationException($"{launch.Name} exited with {process.ExitCode}: {string.Join(Environment.NewLine, errors)}");
            if (presented is null) throw new InvalidOperationException(launch.Name + " did not report its first presented frame");
            if (!File.Exists(shot) || new FileInfo(shot).Length == 0) throw new InvalidOperationException(launch.Name + " wrote no screenshot");
            return new RunResult(Ms(start, presented.Value), Ms(start, end), content is { } c ? Ms(start, c) : double.NaN);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    private static double Ms(long from, long to) => (to - from) * 1000.0 / Stopwatch.Frequency;
}
