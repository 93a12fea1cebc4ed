using Halcyra.Engine;
using Halcyra.Engine.Sdl;

namespace Halcyra.Desktop;

/// <summary>Runs the game in an SDL window; optionally for a fixed number of frames ending with a screenshot.</summary>
public static class WindowRunner
{
    public const string LOG_FILE = "Player.log";

    public static int Run(LaunchOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        SdlHost host;
        try
        {
            host = new SdlHost(new SdlHostOptions());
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
            if (!GameStart.Boot(engine, options)) return 2;
            if (options.Frames is { } frames)
            {
                host.RunFrames(frames);
                if (options.Screenshot is not null) host.SaveScreenshot(options.Screenshot);
            }
            else
            {
                host.Run();
            }
            if (options.FrameStats)
            {
                Console.WriteLine(FrameReport.Format("frame time", host.FrameTimes));
                Console.WriteLine(FrameReport.Format("work per frame", host.WorkTimes));
            }
            return engine.App.ExitCode;
        }
    }
}
