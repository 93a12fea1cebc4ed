/*
 * Turns the command line into one run of the game and its process exit code. Run parses the
 * arguments, answers bad input and help at once, and hands a transcript to PlayCommand; otherwise
 * it starts any online services asked for and goes on to the headless loop or the window. The
 * services reach the boot code through the static GameStart.Services, which is set only while the
 * game runs.
 */
using System.Diagnostics;
using Halcyra.Engine;
using Halcyra.Engine.Sdl;

namespace Halcyra.Desktop;

/// <summary>Parses the command line and runs the game in a window or on the headless host.</summary>
public static class DesktopLauncher
{
    /// <summary>Runs the command line; the window run uses <paramref name="folders"/> (the user's own when null).</summary>
    public static int Run(string[] args, AppFolders? folders = null)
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
        using var services = StartServices(options, out var servicesError);
        // Null services are normal when --services is absent, so only a null after asking for them
        // is a failure.
        if (options.Services is not null && services is null)
        {
            Console.Error.WriteLine("Halcyra.Desktop: " + servicesError);
            return 1;
        }
        // Must be set before either runner starts, because GameStart.Boot reads it. The finally
        // block clears it before the using declaration disposes the services, so the static never
        // holds a disposed object.
        GameStart.Services = services;
        try
        {
            return options.Headless ? RunHeadless(options) : WindowRunner.Run(options, folders);
        }
        finally
        {
            GameStart.Services = null;
        }
    }

    internal static PhoneServices? StartServices(LaunchOptions options, out string? error)
    {
        error = null;
        if (options.Services is null) return null;
        // Parse refuses a rate or sign-in outcome together with a URL, so returning here drops
        // neither.
        if (options.ServicesUrl is not null) return PhoneServices.Connect(options.ServicesUrl, out error);
        var arguments = new List<string>();
        if (options.ServicesRate is not null) arguments.AddRange(["--rate", options.ServicesRate]);
        if (options.ServicesSignIn is not null) arguments.AddRange(["--sign-in", options.ServicesSignIn]);
        return PhoneServices.StartServer(arguments, out error);
    }

    private static int RunHeadless(LaunchOptions options)
    {
        using var host = new HeadlessHost();
        var engine = host.Engine;
        if (!GameStart.Boot(engine, options)) return 2;
        var stats = new FrameTimeStats();
        var clock = new Stopwatch();
        var frames = options.Frames ?? int.MaxValue;
        var run = 0;
        // Quitting is tested before each step, so a quit during the fifth step still counts it and
        // ends with run at 5.
        for (; run < frames && !engine.App.IsQuitting; run++)
        {
            clock.Restart();
            host.Step();
            stats.Add(clock.Elapsed.TotalMilliseconds);
        }
        if (options.FrameStats) Console.WriteLine(FrameReport.Format("step time", stats));
        Console.WriteLine(ClosingLine(run, engine.Scenes.ActiveScene.Name, engine.App.IsQuitting, engine.App.ExitCode));
        return engine.App.ExitCode;
    }

    /// <summary>The last line of a headless run: how far it went and why it stopped.</summary>
    public static string ClosingLine(int frames, string scene, bool quit, int exitCode)
    {
        // A quit during the very last allowed frame is reported as a quit, not as the frame count.
        var reason = quit ? $"the game quit (exit code {exitCode})" : "the frame count was reached";
        return string.Create(System.Globalization.CultureInfo.InvariantCulture, $"headless run: {frames} frames, scene {scene}, ended because {reason}");
    }
}
