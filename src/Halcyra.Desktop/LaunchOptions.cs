using System.CommandLine;
using System.Globalization;

namespace Halcyra.Desktop;

/// <summary>The command line of the game executable.</summary>
public sealed record LaunchOptions
{
    public string? Scene { get; init; }
    public int? Frames { get; init; }
    public string? Screenshot { get; init; }
    public bool Headless { get; init; }
    public string? PlayTranscript { get; init; }
    public string? ScreenshotFolder { get; init; }
    public bool ScreenshotEveryNode { get; init; }
    public bool NewGame { get; init; }
    public bool DesktopLayout { get; init; }
    public bool FrameStats { get; init; }
    public bool AnalyticsConsent { get; init; }
    public bool Debug { get; init; }
    public bool SelfVoicing { get; init; }

    /// <summary>The least text size in percent (--text-size), or null to leave it to the options.</summary>
    public int? TextSize { get; init; }
    public bool HighContrast { get; init; }
    public bool Help { get; init; }

    /// <summary>"phone": the phone's online services from a platform-services server; null: the desktop's own.</summary>
    public string? Services { get; init; }
    public string? ServicesUrl { get; init; }

    /// <summary>A folder on a plain web server that chapter packs come from instead of the service (--packs-url).</summary>
    public string? PacksUrl { get; init; }
    public string? ServicesRate { get; init; }
    public string? ServicesSignIn { get; init; }

    /// <summary>The folder for the user's data of this run (--data-dir), instead of the user's or a temporary one.</summary>
    public string? DataDir { get; init; }

    /// <summary>The content folder to play (--content, resolved to a built game's content), or null for the bundled one.</summary>
    public string? Content { get; init; }

    /// <summary>The command shown in the help page when no launcher script names itself.</summary>
    public const string PROGRAM = "Halcyra.Desktop";

    /// <summary>The help page under the executable's own name.</summary>
    public static string USAGE { get; } = Usage();

    /// <summary>The help page, with <paramref name="program"/> as the command that starts the game.</summary>
    public static string Usage(string program = PROGRAM) => LaunchCommandLine.Usage(program);

    /// <summary>Parses the arguments; null with an error text when they are not understood.</summary>
    public static LaunchOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        ArgumentNullException.ThrowIfNull(args);
        var parsed = LaunchCommandLine.Parse(args, out error);
        if (error is not null) return null;
        string? Value(Option<string?> option) => LaunchCommandLine.ValueOf(parsed, option);
        var o = new LaunchOptions
        {
            Scene = Value(LaunchCommandLine.Scene),
            Frames = Value(LaunchCommandLine.Frames) is { } frames ? int.Parse(frames, CultureInfo.InvariantCulture) : null,
            Screenshot = Value(LaunchCommandLine.Screenshot),
            Headless = parsed.GetValue(LaunchCommandLine.Headless),
            PlayTranscript = Value(LaunchCommandLine.Play),
            ScreenshotFolder = Value(LaunchCommandLine.Screenshots),
            ScreenshotEveryNode = parsed.GetValue(LaunchCommandLine.EveryNode),
            NewGame = parsed.GetValue(LaunchCommandLine.NewGame),
            DesktopLayout = parsed.GetValue(LaunchCommandLine.DesktopLayout),
            FrameStats = parsed.GetValue(LaunchCommandLine.FrameStats),
            AnalyticsConsent = parsed.GetValue(LaunchCommandLine.AnalyticsConsent),
            Debug = parsed.GetValue(LaunchCommandLine.Debug),
            SelfVoicing = parsed.GetValue(LaunchCommandLine.SelfVoicing),
            TextSize = Value(LaunchCommandLine.TextSize) is { } size ? int.Parse(size, CultureInfo.InvariantCulture) : null,
            HighContrast = parsed.GetValue(LaunchCommandLine.HighContrast),
            Help = parsed.GetValue(LaunchCommandLine.Help),
            Services = Value(LaunchCommandLine.Services),
            ServicesUrl = Value(LaunchCommandLine.ServicesUrl),
            PacksUrl = Value(LaunchCommandLine.PacksUrl),
            ServicesRate = Value(LaunchCommandLine.ServicesRate),
            ServicesSignIn = Value(LaunchCommandLine.ServicesSignIn),
            DataDir = Value(LaunchCommandLine.DataDir),
            Content = Value(LaunchCommandLine.Content),
        };
        error = Conflict(o);
        return error is null ? o : null;
    }

    // Options that are each fine but do not go together.
    private static string? Conflict(LaunchOptions o)
    {
        if ((o.ServicesUrl ?? o.ServicesRate ?? o.ServicesSignIn) is not null && o.Services is null) return "--services-url, --services-rate and --services-sign-in need --services phone";
        if (o.PacksUrl is not null && o.Services is null) return "--packs-url needs --services phone";
        if (o.ServicesUrl is not null && (o.ServicesRate ?? o.ServicesSignIn) is not null) return "--services-rate and --services-sign-in set up a server the game starts, not one at --services-url";
        if (o.Screenshot is not null && o.Frames is null) return "--screenshot needs --frames N";
        if (o.Screenshot is not null && o.Headless) return "--screenshot needs a window (leave out --headless)";
        if (o.ScreenshotFolder is not null && o.PlayTranscript is null) return "--screenshots needs --play TRANSCRIPT";
        if (o.ScreenshotFolder is not null && o.Headless) return "--screenshots needs a window (leave out --headless)";
        if (o.ScreenshotEveryNode && o.ScreenshotFolder is null) return "--every-node needs --screenshots DIR";
        // Elsewhere the player picks new game or continue in the front end's menu; a flag that would do nothing is refused.
        if (o.NewGame && o.Scene != Halcyra.Game.GameScene.NAME) return "--new needs --scene Game (from the front end, pick New game in its menu)";
        return null;
    }
}
