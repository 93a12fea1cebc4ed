using System.Diagnostics;
using System.Globalization;
using Halcyra.Engine;
using Halcyra.Engine.Sdl;

namespace Halcyra.Desktop;

/// <summary>For the start-up benchmark: with <c>HALCYRA_STARTUP_STAMP=1</c> the moment the first frame was
/// presented goes to standard error as the monotonic clock's raw value, which the benchmark compares with the
/// moment it started the process.</summary>
public static class StartupStamp
{
    public const string VARIABLE = "HALCYRA_STARTUP_STAMP";
    public const string PREFIX = "first-present ";
    public const string CONTENT_PREFIX = "first-content ";
    public const string MENU_PREFIX = "main-menu ";

    private static readonly bool s_Requested = Environment.GetEnvironmentVariable(VARIABLE) == "1";

    public static void Presented()
    {
        if (s_Requested) Console.Error.WriteLine(PREFIX + Stopwatch.GetTimestamp().ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The first frame that shows a film's picture (the splash's: the very first frame is black).</summary>
    public static void ContentPresented()
    {
        if (s_Requested) Console.Error.WriteLine(CONTENT_PREFIX + Stopwatch.GetTimestamp().ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Stamps the first presented frame drawn after a film showed its first picture.</summary>
    public static void WatchForContent(SdlHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (!s_Requested) return;
        var films = host.Engine.Rendering.FilmPictures;
        void OnPresented()
        {
            if (films.TotalShown == 0) return;
            host.Presented -= OnPresented;
            ContentPresented();
        }
        host.Presented += OnPresented;
    }

    /// <summary>Stamps the first presented frame after the front end has brought the main menu up (its fade from black
    /// has begun), so that the time from the command to the menu can be measured from outside.</summary>
    public static void WatchForMainMenu(SdlHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (!s_Requested) return;
        void OnPresented()
        {
            if (!SceneObject.FindObjectsOfType<Halcyra.Game.Frontend>().Any(f => f.IsStarted)) return;
            host.Presented -= OnPresented;
            Console.Error.WriteLine(MENU_PREFIX + Stopwatch.GetTimestamp().ToString(CultureInfo.InvariantCulture));
        }
        host.Presented += OnPresented;
    }
}
