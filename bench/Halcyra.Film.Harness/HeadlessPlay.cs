/*
 * Report starts this same program again as a child under GNU time, does the same with mpv if it is
 * installed, and prints both sets of figures and their ratio. The child command line carries CHILD
 * and the film path, and Child plays that film on a headless host. Separate processes are needed
 * because the figures cover a process from start to exit.
 */
using System.Globalization;
using System.Reflection;
using System.Text.RegularExpressions;
using Halcyra.Engine;
using Halcyra.Engine.Film;
using Halcyra.Bench;

namespace Halcyra.Film.Harness;

/// <summary>One film played to its end on the headless host (no window, sound mixed and dropped) beside
/// <c>mpv --vo=null --ao=null</c> playing it: CPU seconds and peak resident memory of each whole process, both
/// measured by GNU time.</summary>
internal static partial class HeadlessPlay
{
    public const string CHILD = "--play-child";

    private static readonly CultureInfo C = CultureInfo.InvariantCulture;

    public static void Report(string film, TextWriter o)
    {
        if (!File.Exists("/usr/bin/time"))
        {
            o.WriteLine("headless play: GNU time is missing (bench/window-cpu/run installs it)");
            return;
        }
        var self = Environment.ProcessPath!;
        // When started through dotnet, the process path is dotnet itself, so the entry assembly
        // has to be passed as its first argument.
        var prefix = Path.GetFileNameWithoutExtension(self) == "dotnet" ? Quote(Assembly.GetEntryAssembly()!.Location) + " " : "";
        var ours = Timed(Quote(self) + " " + prefix + CHILD + " " + Quote(film));
        var mpv = File.Exists("/usr/bin/mpv") ? Timed("mpv --no-config --really-quiet --vo=null --ao=null " + Quote(film)) : ((double, double)?)null;
        o.WriteLine(string.Format(C, "headless play of {0} to its end (whole processes, GNU time):", Path.GetFileName(film)));
        o.WriteLine(string.Format(C, "  ours  CPU {0,6:0.00} s, peak {1,4:0} MB (the headless host, as fast as it decodes)", ours.Cpu, ours.PeakMb));
        if (mpv is { } m)
            o.WriteLine(string.Format(C, "  mpv   CPU {0,6:0.00} s, peak {1,4:0} MB (--vo=null --ao=null, in real time)", m.Item1, m.Item2));
        else
            o.WriteLine("  mpv   not installed (bench/window-cpu/run installs it)");
        if (mpv is { } r)
            o.WriteLine(string.Format(C, "  ours / mpv: CPU {0:0.00}, peak memory {1:0.00}; load average {2}", ours.Cpu / r.Item1, ours.PeakMb / r.Item2, BenchLoad.Average()));
    }

    /// <summary>The child's side: plays the film once on a headless host.</summary>
    public static int Child(string[] args)
    {
        var film = args.SkipWhile(a => a != CHILD).Skip(1).First();
        using var host = new HeadlessHost();
        var player = new SceneObject("Film").AddComponent<FilmPlayer>();
        var done = false;
        // Subscribed before the film is opened so that no event is missed; the |= keeps done set
        // when later events arrive.
        player.Events += (_, e) => done |= e.Kind is FilmEventKind.FinishedPlaying or FilmEventKind.Error;
        player.OpenMedia(film, autoPlay: true);
        // GNU time passes on a 1 from here as its own exit code, which makes FilmFactory.Run throw
        // in the parent.
        return host.StepUntil(() => done, 100_000) ? 0 : 1;
    }

    private static (double Cpu, double PeakMb) Timed(string command)
    {
        // Asks for user seconds, system seconds and peak resident kilobytes, behind a label that
        // sets them apart from the program's own output.
        var text = FilmFactory.Run("/usr/bin/time", "-f \"rusage %U %S %M\" " + command);
        var m = Rusage().Match(text);
        if (!m.Success) throw new InvalidOperationException("no figures from: " + command + "\n" + text);
        // The line "rusage 1.20 0.30 204800" becomes 1.5 CPU seconds and 200 MB.
        return (double.Parse(m.Groups[1].Value, C) + double.Parse(m.Groups[2].Value, C), long.Parse(m.Groups[3].Value, C) / 1024.0);
    }

    private static string Quote(string s) => "\"" + s + "\"";

    [GeneratedRegex(@"rusage ([0-9.]+) ([0-9.]+) (\d+)")]
    private static partial Regex Rusage();
}
