using Halcyra.Engine;
using Halcyra.Engine.Film;
using Halcyra.Engine.Sdl;
using Halcyra.Game.Testing;

namespace Halcyra.Desktop;

/// <summary>Plays the story following a transcript, on the headless host or in the window (the player makes a new
/// host for each start of the program).</summary>
public static class PlayCommand
{
    /// <summary>Plays the transcript over <paramref name="folders"/> (--data-dir: kept, and held against a second copy),
    /// else over a temporary folder of its own.</summary>
    public static int Run(LaunchOptions options, AppFolders? folders = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        using var instance = folders is null ? null : DesktopLauncher.HoldDataFolder(folders);
        if (folders is not null && instance is null) return WindowRunner.ALREADY_RUNNING;
        using var services = DesktopLauncher.StartServices(options, out var servicesError);
        if (options.Services is not null && services is null)
        {
            Console.Error.WriteLine("Halcyra.Desktop: " + servicesError);
            return 1;
        }
        // Every start of the program in the transcript gets the phone's services, as the game's own start does.
        if (services is not null) TranscriptPlayer.ConfigureEngine = services.Attach;
        try
        {
            return Play(options, folders);
        }
        finally
        {
            if (services is not null) TranscriptPlayer.ConfigureEngine = null;
        }
    }

    private static int Play(LaunchOptions options, AppFolders? folders)
    {
        if (options.Headless)
            // The player's language as the window would see it (the headless host itself always starts in English).
            return TranscriptPlayer.Run(options.PlayTranscript!, Console.Out, new TranscriptPlayOptions
            {
                SetUpEngine = FilmDecoding.Register, Errors = Console.Error, DesktopLayout = options.DesktopLayout, DebugMode = options.Debug,
                Folders = folders, ContentPath = options.Content, Language = ApplicationState.DetectLanguage(), AuditKeepsGoing = true,
                TextSize = options.TextSize ?? 100, HighContrast = options.HighContrast,
            });
        var frameTimes = new FrameTimeStats();
        var workTimes = new FrameTimeStats();
        var play = new TranscriptPlayOptions
        {
            SetUpEngine = FilmDecoding.Register,
            HostFactory = folders => new WindowTranscriptHost(folders, frameTimes, workTimes),
            PressWithPointer = true,
            ScreenshotFolder = options.ScreenshotFolder,
            ScreenshotEveryNode = options.ScreenshotEveryNode,
            Errors = Console.Error,
            DesktopLayout = options.DesktopLayout,
            DebugMode = options.Debug,
            Folders = folders,
            ContentPath = options.Content,
            TextSize = options.TextSize ?? 100,
            HighContrast = options.HighContrast,
            // A tour saves the picture of every stop; what the audit finds is listed and fails the run at its end.
            AuditKeepsGoing = true,
        };
        int code;
        try
        {
            code = TranscriptPlayer.Run(options.PlayTranscript!, Console.Out, play);
        }
        catch (WindowUnavailableException e)
        {
            Console.Error.WriteLine("Halcyra.Desktop: " + e.Message);
            return 1;
        }
        if (options.FrameStats)
        {
            Console.WriteLine(FrameReport.Format("window frame time", frameTimes));
            Console.WriteLine(FrameReport.Format("window work per frame", workTimes));
        }
        return code;
    }

    /// <summary>The window could not be opened (no display, no OpenGL 3.3).</summary>
    private sealed class WindowUnavailableException(string message, Exception inner) : Exception(message, inner);

    /// <summary>A transcript host in the SDL window: real time, the real picture and sound devices; its frame
    /// times are added to the run's totals when it closes, and pictures are written off the main thread.</summary>
    private sealed class WindowTranscriptHost : ITranscriptHost
    {
        private readonly SdlHost m_Host;
        private readonly FrameTimeStats m_FrameTimes;
        private readonly FrameTimeStats m_WorkTimes;
        private readonly List<Task> m_Writes = new();

        public WindowTranscriptHost(AppFolders folders, FrameTimeStats frameTimes, FrameTimeStats workTimes)
        {
            try
            {
                m_Host = new SdlHost(new SdlHostOptions(), folders);
            }
            catch (InvalidOperationException e)
            {
                throw new WindowUnavailableException(e.Message, e);
            }
            m_FrameTimes = frameTimes;
            m_WorkTimes = workTimes;
        }

        public GameEngine Engine => m_Host.Engine;
        public bool HasPicture => true;

        // Closing the window ends the play-through as a quit would.
        public void Step()
        {
            if (!m_Host.RunFrame() && m_Host.IsQuitting) Engine.Quit();
        }

        public Action CaptureFrame(string path)
        {
            var picture = m_Host.Renderer.ReadFrame();
            return () => m_Writes.Add(Task.Run(() => PngWriter.Write(picture, path)));
        }

        public void Dispose()
        {
            Task.WaitAll(m_Writes);
            foreach (var ms in m_Host.FrameTimes.Samples) m_FrameTimes.Add(ms);
            foreach (var ms in m_Host.WorkTimes.Samples) m_WorkTimes.Add(ms);
            m_Host.Dispose();
        }
    }
}
