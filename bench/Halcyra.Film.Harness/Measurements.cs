using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Halcyra.Engine;
using Halcyra.Engine.Film;
using Halcyra.Bench;

namespace Halcyra.Film.Harness;

/// <summary>The figures that need no window (memory: see <see cref="PlayerMemory"/>): open-to-first-frame latency and
/// decode throughput next to the ffmpeg command line tool.</summary>
internal static partial class Measurements
{
    private static readonly CultureInfo C = CultureInfo.InvariantCulture;

    private static readonly Microsoft.Win32.SafeHandles.SafeFileHandle s_Statm = File.OpenHandle("/proc/self/statm");

    /// <summary>The process's resident size in KB, read without allocating (it is sampled every frame).</summary>
    public static long ResidentKb()
    {
        Span<byte> text = stackalloc byte[128];
        var n = RandomAccess.Read(s_Statm, text, 0);
        // "size resident shared ...", in pages
        var i = 0;
        while (i < n && text[i] != ' ') i++;
        long pages = 0;
        for (i++; i < n && text[i] >= '0' && text[i] <= '9'; i++) pages = pages * 10 + (text[i] - '0');
        return pages * Environment.SystemPageSize / 1024;
    }

    /// <summary>Open to first decoded picture, after one warm-up open, at 1080p (default decoder threads).</summary>
    public static void OpenLatency(string film, int opens, TextWriter o)
    {
        using var host = new HeadlessHost();
        var player = new SceneObject("Latency").AddComponent<FilmPlayer>();
        var samples = new List<double>();
        for (var i = 0; i < opens; i++)
        {
            var ready = false;
            void OnEvent(FilmPlayerBase _, FilmEvent e) { if (e.Kind == FilmEventKind.ReadyToPlay) ready = true; }
            player.Events += OnEvent;
            player.OpenMedia(film);
            host.StepUntil(() => ready, 1000);
            player.Events -= OnEvent;
            if (i > 0) samples.Add(player.OpenToFirstFrameMs);
            player.Stop();
        }
        samples.Sort();
        o.WriteLine(string.Format(C, "open to first frame at 1080p after warm-up: median {0:0.0} ms, worst {1:0.0} ms over {2} opens",
            samples[samples.Count / 2], samples[^1], samples.Count));
    }

    /// <summary>Our decode (worker, queue, plane copies) on one thread next to the ffmpeg tool on one thread: wall
    /// time and CPU time of each (ours: the whole process and, of that, the thread that waits for the pictures).</summary>
    public static void Throughput(string film, int repeats, TextWriter o)
    {
        using var host = new HeadlessHost();
        FilmDecodeBenchmark.Run(film, 1, host.Engine.Audio); // warm-up
        var best = (Wall: double.MaxValue, Cpu: 0.0, Main: 0.0);
        var frames = 0;
        var self = Process.GetCurrentProcess();
        for (var i = 0; i < repeats; i++)
        {
            self.Refresh();
            var cpu = self.TotalProcessorTime;
            var main = FrameCosts.ThreadCpuMs();
            var (n, s) = FilmDecodeBenchmark.Run(film, 1, host.Engine.Audio);
            var mainSeconds = (FrameCosts.ThreadCpuMs() - main) / 1000;
            self.Refresh();
            frames = n;
            if (s < best.Wall) best = (s, (self.TotalProcessorTime - cpu).TotalSeconds, mainSeconds);
        }
        var ffmpeg = (Wall: double.MaxValue, Cpu: 0.0);
        for (var i = 0; i < repeats; i++)
        {
            var text = FilmFactory.Run("ffmpeg", $"-hide_banner -nostats -benchmark -threads 1 -i \"{film}\" -f null -");
            var m = BenchTimes().Match(text);
            if (!m.Success) continue;
            var wall = double.Parse(m.Groups[3].Value, C);
            if (wall < ffmpeg.Wall) ffmpeg = (wall, double.Parse(m.Groups[1].Value, C) + double.Parse(m.Groups[2].Value, C));
        }
        var ours = frames / best.Wall;
        var theirs = frames / ffmpeg.Wall;
        o.WriteLine(string.Format(C, "decode, 1080p, one decoder thread, best of {0}:", repeats));
        o.WriteLine(string.Format(C, "  ours    {0,4:0} frames/s: wall {1:0.000} s, CPU {2:0.000} s (of which the waiting thread {3:0.000} s), {4} frames",
            ours, best.Wall, best.Cpu, best.Main, frames));
        o.WriteLine(string.Format(C, "  ffmpeg  {0,4:0} frames/s: wall {1:0.000} s, CPU {2:0.000} s (-benchmark -threads 1, utime + stime)",
            theirs, ffmpeg.Wall, ffmpeg.Cpu));
        o.WriteLine(string.Format(C, "  ours / ffmpeg: wall {0:0.00}, CPU {1:0.00}; load average {2}",
            best.Wall / ffmpeg.Wall, best.Cpu / ffmpeg.Cpu, BenchLoad.Average()));
    }

    [GeneratedRegex(@"utime=([0-9.]+)s stime=([0-9.]+)s rtime=([0-9.]+)s")]
    private static partial Regex BenchTimes();

    public static double Percentile(List<double> sorted, double p)
    {
        if (sorted.Count == 0) return 0;
        var i = (int)Math.Ceiling(p / 100 * sorted.Count) - 1;
        return sorted[Math.Clamp(i, 0, sorted.Count - 1)];
    }

    public static double Ms(long from, long to) => (to - from) * 1000.0 / Stopwatch.Frequency;
}
