using System.Diagnostics;
using Halcyra.Engine;
using Halcyra.Engine.Services.Online;
using Halcyra.Engine.Sdl;

namespace Halcyra.Desktop;

/// <summary>Parses the command line and runs the game in a window or on the headless host.</summary>
public static class DesktopLauncher
{
    /// <summary>Set by a launcher script to the command the player typed, so that the help page names it.</summary>
    public const string PROGRAM_VARIABLE = "HALCYRA_PROGRAM_NAME";

    /// <summary>Runs the command line; the window run uses <paramref name="folders"/> (the user's own when null, or
    /// the --data-dir folder). <paramref name="program"/> is the command the help page names.</summary>
    public static int Run(string[] args, AppFolders? folders = null, string? program = null)
    {
        program ??= Environment.GetEnvironmentVariable(PROGRAM_VARIABLE) is { Length: > 0 } named ? named : LaunchOptions.PROGRAM;
        var options = LaunchOptions.Parse(args, out var error);
        if (options is null)
        {
            Console.Error.WriteLine("Halcyra.Desktop: " + error);
            Console.Error.WriteLine(LaunchOptions.Usage(program));
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(LaunchOptions.Usage(program));
            return 0;
        }
        // Runs killed before they could clean up leave their temporary folders (whole packs included) behind.
        TemporaryRunFolders.RemoveStale();
        string? content = null;
        if (options.Content is not null)
        {
            content = ContentFolder.Resolve(options.Content, out var contentError);
            if (content is null)
            {
                Console.Error.WriteLine("Halcyra.Desktop: " + contentError);
                return 2;
            }
            options = options with { Content = content };
            if (options.DataDir is null && !options.Headless && options.PlayTranscript is null) folders = AppFolders.ForUser(content);
        }
        if (options.DataDir is not null) folders = AppFolders.ForDataFolder(Path.GetFullPath(options.DataDir), content);
        if (options.PlayTranscript is not null)
        {
            // Refused before the services, the window and the sound start, in the words of the other faults.
            if (!File.Exists(options.PlayTranscript) && !Directory.Exists(options.PlayTranscript))
            {
                Console.Error.WriteLine("Halcyra.Desktop: no transcript file at " + options.PlayTranscript);
                return 2;
            }
            return PlayCommand.Run(options, folders);
        }
        using var services = StartServices(options, out var servicesError);
        if (options.Services is not null && services is null)
        {
            Console.Error.WriteLine("Halcyra.Desktop: " + servicesError);
            return 1;
        }
        GameStart.Services = services;
        try
        {
            return options.Headless ? RunHeadless(options, options.DataDir is null ? null : folders) : WindowRunner.Run(options, folders);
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
        PackOrigin? packs = null;
        if (options.PacksUrl is not null && (packs = PackOrigin.Folder(options.PacksUrl, out error)) is null) return null;
        PhoneServices? services;
        if (options.ServicesUrl is not null) services = PhoneServices.Connect(options.ServicesUrl, out error);
        else
        {
            var arguments = new List<string>();
            if (options.ServicesRate is not null) arguments.AddRange(["--rate", options.ServicesRate]);
            if (options.ServicesSignIn is not null) arguments.AddRange(["--sign-in", options.ServicesSignIn]);
            services = PhoneServices.StartServer(arguments, out error);
        }
        if (services is null) packs?.Dispose();
        else services.PacksFolder = packs;
        return services;
    }

    /// <summary>Takes the user data folder of a run that keeps its data (the window's, or --data-dir's) for this
    /// process; null, with the reason on standard error, when another copy holds it.</summary>
    internal static InstanceLock? HoldDataFolder(AppFolders folders)
    {
        var instance = InstanceLock.TryAcquire(folders.PersistentDataPath, out var lockError);
        if (instance is null) Console.Error.WriteLine("Halcyra.Desktop: " + lockError);
        return instance;
    }

    // Without --data-dir the host makes its own temporary folders and removes them at its end.
    private static int RunHeadless(LaunchOptions options, AppFolders? folders)
    {
        using var instance = folders is null ? null : HoldDataFolder(folders);
        if (folders is not null && instance is null) return WindowRunner.ALREADY_RUNNING;
        using var host = new HeadlessHost(folders: folders, contentPath: options.Content);
        var engine = host.Engine;
        if (!GameStart.Boot(engine, options)) return 2;
        var stats = new FrameTimeStats();
        var clock = new Stopwatch();
        var frames = options.Frames ?? int.MaxValue;
        var run = 0;
        for (; run < frames && !engine.App.IsQuitting; run++)
        {
            clock.Restart();
            host.Step();
            stats.Add(clock.Elapsed.TotalMilliseconds);
        }
        if (options.FrameStats)
        {
            Console.WriteLine(FrameReport.Format("step time", stats));
            Console.WriteLine(engine.Rendering.FilmPictures.Summary());
        }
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
