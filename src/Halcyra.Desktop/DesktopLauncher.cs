using System.Diagnostics;
using Halcyra.Engine;
using Halcyra.Engine.Sdl;

namespace Halcyra.Desktop;

/// <summary>Parses the command line and runs the game in a window or on the headless host.</summary>
public static class DesktopLauncher
{
    public static int Run(string[] args)
    {
        var options = LaunchOptions.Parse(args, out var error);
        if (options is null)
        {
            Console.Error.WriteLine("Halcyra.Desktop: " + error);
            Console.Error.WriteLine(LaunchOptions.USAGE);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(LaunchOptions.USAGE);
            return 0;
        }
        if (options.PlayTranscript is not null) return PlayCommand.Run(options);
        return options.Headless ? RunHeadless(options) : WindowRunner.Run(options);
    }

    private static int RunHeadless(LaunchOptions options)
    {
        using var host = new HeadlessHost();
        var engine = host.Engine;
        if (!GameStart.Boot(engine, options)) return 2;
        var stats = new FrameTimeStats();
        var clock = new Stopwatch();
        var frames = options.Frames ?? int.MaxValue;
        for (var i = 0; i < frames && !engine.App.IsQuitting; i++)
        {
            clock.Restart();
            host.Step();
            stats.Add(clock.Elapsed.TotalMilliseconds);
        }
        if (options.FrameStats) Console.WriteLine(FrameReport.Format("step time", stats));
        return engine.App.ExitCode;
    }
}
