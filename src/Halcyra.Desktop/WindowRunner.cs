using Halcyra.Engine;
using Halcyra.Engine.Sdl;
using Halcyra.Game;

namespace Halcyra.Desktop;

/// <summary>Runs the game in an SDL window; optionally for a fixed number of frames ending with a screenshot.</summary>
public static class WindowRunner
{
    public const string LOG_FILE = "Player.log";

    /// <summary>The exit code when another copy of the game holds the user data folder.</summary>
    public const int ALREADY_RUNNING = 3;

    public static int Run(LaunchOptions options, AppFolders? folders = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        RuntimeWarmUp.Begin();
        folders ??= AppFolders.ForUser();
        // Before the window and the log: a second copy must leave the first one's files alone.
        using var instance = DesktopLauncher.HoldDataFolder(folders);
        if (instance is null) return ALREADY_RUNNING;
        GameContent.BeginFinding();
        // Straight into a scene, the overlay is built before the first frame and this work is waited for at once; from
        // the splash, it starts once the film's first picture is on screen (started sooner, it slowed that picture).
        var root = folders.GameDataPath;
        var straight = options.Scene is { } named && named != SplashScene.NAME;
        if (straight) ContentWarmUp.Begin(root);
        else StartPreparation.Begin = () => ContentWarmUp.Begin(root);
        // A scene that does not exist is refused before the window and the sound device open.
        if (options.Scene is not null && GameContent.MissingScene(options.Scene) is { } missing)
        {
            Console.Error.WriteLine("Halcyra.Desktop: " + missing);
            return 2;
        }
        SdlHost host;
        try
        {
            host = new SdlHost(new SdlHostOptions(), folders);
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine("Halcyra.Desktop: " + e.Message);
            return 1;
        }
        using (host)
        {
            var engine = host.Engine;
            engine.Log.OpenFile(Path.Combine(engine.Folders.PersistentDataPath, LOG_FILE));
            // The file has every line; holding them in memory too would grow for as long as the game runs.
            engine.Log.KeepEntries = false;
            if (!GameStart.Boot(engine, options)) return 2;
            // Started straight into another scene than the splash, the overlay is built before the window's first frame,
            // while nothing is on screen yet: built in that scene's first frame, it held the frame up far too long.
            if (straight) _ = HUD.Instance;
            StartupStamp.WatchForContent(host);
            StartupStamp.WatchForMainMenu(host);
            if (options.Frames is { } frames)
            {
                host.RunFrames(frames - FirstFrame(host, frames));
                if (options.Screenshot is not null) host.SaveScreenshot(options.Screenshot);
            }
            else
            {
                FirstFrame(host, int.MaxValue);
                host.Run();
            }
            if (options.FrameStats)
            {
                Console.WriteLine(FrameReport.Format("frame time", host.FrameTimes));
                Console.WriteLine(FrameReport.Format("work per frame", host.WorkTimes));
                Console.WriteLine(FrameReport.Draws(host));
                Console.WriteLine(engine.Rendering.FilmPictures.Summary());
            }
            return engine.App.ExitCode;
        }
    }

    // Runs frames until one was presented (the first one normally is) and stamps that moment; returns how many ran.
    // The first frame's pacing has nothing to wait for, so its frame returns as soon as it was presented.
    private static int FirstFrame(SdlHost host, int limit)
    {
        var ran = 0;
        while (ran < limit && host.FramesPresented == 0 && host.RunFrame()) ran++;
        if (host.FramesPresented > 0) StartupStamp.Presented();
        return ran;
    }
}
