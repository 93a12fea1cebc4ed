/*
 * Turns the raw argument list into an immutable record of start choices, or into null and a single
 * error text. Parse first walks the arguments once, copying the record for each option it
 * recognises, and only then checks which options may stand together, so their order on the command
 * line does not matter. The first problem found ends the parse. DesktopLauncher.Run prints that
 * error with USAGE and returns 2, or passes the record on to the code that boots and runs the
 * game.
 */
using System.Globalization;

namespace Halcyra.Desktop;

/// <summary>The command line of the game executable.</summary>
public sealed record LaunchOptions
{
    public string? Scene { get; init; }
    /// <summary>
    /// Null means no limit: the headless loop then runs until the game quits. Parse lets through
    /// only values from 1 to 2147483647.
    /// </summary>
    public int? Frames { get; init; }
    public string? Screenshot { get; init; }
    public bool Headless { get; init; }
    /// <summary>
    /// When set, DesktopLauncher.Run passes the whole record to PlayCommand before it would start
    /// services or boot a scene itself.
    /// </summary>
    public string? PlayTranscript { get; init; }
    public string? ScreenshotFolder { get; init; }
    public bool ScreenshotEveryNode { get; init; }
    public bool NewGame { get; init; }
    public bool DesktopLayout { get; init; }
    public bool FrameStats { get; init; }
    public bool AnalyticsConsent { get; init; }
    public bool Debug { get; init; }
    public bool Help { get; init; }

    /// <summary>"phone": the phone's online services from a platform-services server; null: the desktop's own.</summary>
    public string? Services { get; init; }
    /// <summary>
    /// This and the next two are non-null only when Services is "phone", and this one excludes the
    /// other two; Parse enforces both rules.
    /// </summary>
    public string? ServicesUrl { get; init; }
    public string? ServicesRate { get; init; }
    public string? ServicesSignIn { get; init; }

    /// <summary>
    /// Goes to standard output for --help and to standard error after a parse error. It is plain
    /// text with no link to the switch in Parse, so a new option has to be added in both places.
    /// </summary>
    public const string USAGE = """
        Usage: Halcyra.Desktop [options]

          --scene NAME          start in the named scene (Game, Gallery, ...) instead of the splash
          --new                 with --scene Game (refused without it): start a new story instead of continuing
                                the saved one
          --desktop-layout      show the desktop overlay layout instead of the phone layout
          --frames N            run N frames, then quit
          --screenshot FILE     with --frames: write a PNG of the window after the last frame
          --frame-stats         print frame-time percentiles when the game quits
          --headless            run without a window or sound (fixed 1/60 s frames)
          --play TRANSCRIPT     play the story following a transcript, in the window (real time) or with
                                --headless (fixed frames, as fast as it runs); exit 1 at a mismatch
          --screenshots DIR     with --play in the window: save PNGs of the first film's first frame, the middle
                                of the first countdown and the first hand-over between two films
          --every-node          with --screenshots: also save every node's first frame and its choices
          --analytics-consent   developers: turn analytics consent on (and keep it on) so that the events are
                                written as JSON lines to Analytics/events-DAY.jsonl in the user data folder
          --services phone      use the phone's online services, simulated on this machine: start the
                                platform-services server on a free loopback port (stopped when the game quits),
                                sign in, download chapters two onwards while chapter one plays, and keep saves
                                as the service's saved games
          --services-url URL    with --services phone: use a server that already runs at URL (http on this
                                machine; its token, if it wants one, from HALCYRA_SERVICES_TOKEN)
          --services-rate BYTES with --services phone: the started server's delivery rate per second (k, M)
          --services-sign-in OUTCOME
                                with --services phone: the started server's sign-in outcome (success,
                                canceled, internal-error)
          --debug               developers: the debug mode in the game scene: F1 (or a pad's left stick press)
                                opens the menu that jumps to any chapter or scene, F2 (right stick press) the
                                overlay with the film's state, the chosen variables and a scrubber; every scene
                                may be skipped
          --help                show this help

        Exit codes: 0 done, 1 the window could not open or a transcript mismatched, 2 a bad command line, scene
        or transcript file, 3 another copy of the game is running with the same user data folder.
        """;

    /// <summary>Parses the arguments; null with an error text when they are not understood.</summary>
    public static LaunchOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        ArgumentNullException.ThrowIfNull(args);
        // Every property starts as null or false, so an option that is not given keeps that value.
        // Each "with" replaces o by a changed copy, which means that a repeated option that takes
        // a value ends with the last one given.
        var o = new LaunchOptions();
        error = null;
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            // Takes the argument after the current option and moves the loop's own i past it, so
            // that the loop does not read the value as an option. For "--scene Game --new", i goes
            // from 0 to 1 here and the loop continues at 2.
            string? Value()
            {
                // A following argument that begins with two dashes counts as the next option, not
                // as a value: "--scene --new" gives null and leaves i alone. A single dash is
                // accepted, so "-5" is returned as a value and is left to the caller to judge.
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) return args[++i];
                return null;
            }
            // The sections of a switch share one scope, which is why each value below has a
            // variable name of its own.
            switch (a)
            {
                case "--help" or "-h":
                    // Parsing goes on after this, so an unknown option or a forbidden combination
                    // later still gives an error instead of the help text.
                    o = o with { Help = true };
                    break;
                case "--scene":
                    var scene = Value();
                    if (scene is null) { error = "--scene needs a scene name"; return null; }
                    // Only the presence of a name is checked here. Whether the scene exists is
                    // known once the content is registered, and GameContent.StartScene decides it
                    // then.
                    o = o with { Scene = scene };
                    break;
                case "--frames":
                    var frames = Value();
                    // NumberStyles.None accepts digits alone, so "+5", "-5" and "1,000" fail to
                    // parse, as does a number too large for an int. "0" does parse and is refused
                    // by the last test.
                    if (frames is null || !int.TryParse(frames, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n <= 0)
                    {
                        error = "--frames needs a positive number of frames";
                        return null;
                    }
                    o = o with { Frames = n };
                    break;
                case "--screenshot":
                    var file = Value();
                    if (file is null) { error = "--screenshot needs a file name"; return null; }
                    o = o with { Screenshot = file };
                    break;
                case "--play":
                    var transcript = Value();
                    if (transcript is null) { error = "--play needs a transcript file"; return null; }
                    o = o with { PlayTranscript = transcript };
                    break;
                case "--screenshots":
                    var folder = Value();
                    if (folder is null) { error = "--screenshots needs a folder"; return null; }
                    o = o with { ScreenshotFolder = folder };
                    break;
                case "--every-node":
                    o = o with { ScreenshotEveryNode = true };
                    break;
                case "--headless":
                    o = o with { Headless = true };
                    break;
                case "--new":
                    o = o with { NewGame = true };
                    break;
                case "--desktop-layout":
                    o = o with { DesktopLayout = true };
                    break;
                case "--analytics-consent":
                    o = o with { AnalyticsConsent = true };
                    break;
                case "--services":
                    var services = Value();
                    // A missing value is null and also differs from "phone", so one test covers
                    // both cases.
                    if (services != "phone") { error = "--services needs 'phone'"; return null; }
                    o = o with { Services = services };
                    break;
                case "--services-url":
                    var url = Value();
                    if (url is null) { error = "--services-url needs an address"; return null; }
                    // Kept as text; PhoneServices.Connect checks that it is an absolute http
                    // address on this machine.
                    o = o with { ServicesUrl = url };
                    break;
                case "--services-rate":
                    var rate = Value();
                    if (rate is null) { error = "--services-rate needs bytes per second"; return null; }
                    // The text is not parsed here; it is handed to the started server as its
                    // --rate argument.
                    o = o with { ServicesRate = rate };
                    break;
                case "--services-sign-in":
                    var signIn = Value();
                    // The match is case-sensitive, and a missing value (null) matches none of the
                    // three, so it gets the same error.
                    if (signIn is not ("success" or "canceled" or "internal-error")) { error = "--services-sign-in needs success, canceled or internal-error"; return null; }
                    o = o with { ServicesSignIn = signIn };
                    break;
                case "--debug":
                    o = o with { Debug = true };
                    break;
                case "--frame-stats":
                    o = o with { FrameStats = true };
                    break;
                default:
                    // Stray words end up here too: in "--frames 10 20" the 10 is taken as the
                    // value and "20" is reported as unknown.
                    error = "unknown option " + a;
                    return null;
            }
        }
        // The ?? chain yields the first of the three that is set, so it is null only when none of
        // them is given.
        if ((o.ServicesUrl ?? o.ServicesRate ?? o.ServicesSignIn) is not null && o.Services is null) { error = "--services-url, --services-rate and --services-sign-in need --services phone"; return null; }
        // The rate and sign-in outcome become arguments of a child server, and with a URL no child
        // is started to receive them.
        if (o.ServicesUrl is not null && (o.ServicesRate ?? o.ServicesSignIn) is not null) { error = "--services-rate and --services-sign-in set up a server the game starts, not one at --services-url"; return null; }
        // The picture is taken after the last frame, so there has to be a frame count that defines
        // one.
        if (o.Screenshot is not null && o.Frames is null) { error = "--screenshot needs --frames N"; return null; }
        if (o.Screenshot is not null && o.Headless) { error = "--screenshot needs a window (leave out --headless)"; return null; }
        if (o.ScreenshotFolder is not null && o.PlayTranscript is null) { error = "--screenshots needs --play TRANSCRIPT"; return null; }
        if (o.ScreenshotFolder is not null && o.Headless) { error = "--screenshots needs a window (leave out --headless)"; return null; }
        // Needing the folder is enough here: the two checks above have already tied a folder to
        // --play and to a window.
        if (o.ScreenshotEveryNode && o.ScreenshotFolder is null) { error = "--every-node needs --screenshots DIR"; return null; }
        // Elsewhere the player picks new game or continue in the front end's menu; a flag that would do nothing is refused.
        if (o.NewGame && o.Scene != Halcyra.Game.GameScene.NAME) { error = "--new needs --scene Game (from the front end, pick New game in its menu)"; return null; }
        return o;
    }
}
