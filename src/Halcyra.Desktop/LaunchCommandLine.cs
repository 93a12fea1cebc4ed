/*
 * Turns the program's arguments into a parse result with at most one error message, and draws the
 * help page from the same table of options. LaunchOptions.Parse calls Parse here, stops on an
 * error, reads flags with GetValue and valued options through ValueOf, and then checks which
 * options go together. An option is built by Flag or Value and takes part only when it is also
 * listed in All, which both Parse and Usage walk. All copies the option fields as they stand when
 * it is initialised, so it has to stay below them in the source.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using System.Text;

namespace Halcyra.Desktop;

/// <summary>The game executable's options as declarations: each option's name, the name of its value, its help text
/// and the message for a missing or unusable value. The help page is drawn from them in our own layout.</summary>
internal static class LaunchCommandLine
{
    // Where descriptions start in the help page; a longer option name puts its description on the next line.
    private const int DESCRIPTION_COLUMN = 24;

    /// <summary>
    /// No accept test is passed, so any value that does not start with "--" gets through here;
    /// whether such a scene exists is not checked at this point.
    /// </summary>
    public static readonly Option<string?> Scene = Value("--scene", "NAME", "start in the named scene (Game, Gallery, ...) instead of the splash", "--scene needs a scene name");
    /// <summary>
    /// The tie to --scene Game is only help text here: --new alone parses without error, and
    /// LaunchOptions.Conflict refuses it afterwards. The same goes for the other options whose help
    /// says "with".
    /// </summary>
    public static readonly Option<bool> NewGame = Flag("--new", "with --scene Game (refused without it): start a new story instead of continuing\nthe saved one");
    public static readonly Option<bool> DesktopLayout = Flag("--desktop-layout", "show the desktop overlay layout instead of the phone layout");
    /// <summary>
    /// NumberStyles.None takes digits alone, so "+5", "-1" and "1,000" are refused, as are 0 and
    /// anything above 2147483647. LaunchOptions.Parse relies on this when it calls int.Parse on the
    /// value without a guard.
    /// </summary>
    public static readonly Option<string?> Frames = Value("--frames", "N", "run N frames, then quit", "--frames needs a positive number of frames",
        v => int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0);
    public static readonly Option<string?> Screenshot = Value("--screenshot", "FILE", "with --frames: write a PNG of the window after the last frame", "--screenshot needs a file name");
    public static readonly Option<bool> FrameStats = Flag("--frame-stats", "print frame-time percentiles when the game quits, and each film's pictures shown and\n"
        + "left out to keep up with its sound");
    public static readonly Option<bool> Headless = Flag("--headless", "run without a window or sound (fixed 1/60 s frames); the saves and the log go to a\n"
        + "temporary folder (halcyra-headless-* in the system's temporary folder, removed when\nthe run ends) unless --data-dir is given");
    public static readonly Option<string?> Play = Value("--play", "TRANSCRIPT", "play the story following a transcript, in the window (real time) or with\n"
        + "--headless (fixed frames, as fast as it runs); exit 1 at a mismatch; the saves and\nthe log go to a temporary folder (halcyra-play-*) unless --data-dir is given",
        "--play needs a transcript file");
    public static readonly Option<string?> Screenshots = Value("--screenshots", "DIR", "with --play in the window: save PNGs of the first film's first frame, the middle\n"
        + "of the first countdown and the first hand-over between two films", "--screenshots needs a folder");
    public static readonly Option<bool> EveryNode = Flag("--every-node", "with --screenshots: also save every node's first frame and its choices");
    public static readonly Option<string?> DataDir = Value("--data-dir", "DIR", "keep the saves, the log, downloaded packs and input bindings in DIR (made when\n"
        + "missing, kept after the run) instead of the user's folder or a temporary one; one\ncopy of the game at a time per folder", "--data-dir needs a folder");
    public static readonly Option<string?> Content = Value("--content", "DIR", "play the game built from the game folder DIR (its built/ folder, made by\n"
        + "scripts/play --content DIR or the content builder's build --game DIR), or a content\nfolder itself, instead of the bundled demo", "--content needs a folder");
    public static readonly Option<bool> AnalyticsConsent = Flag("--analytics-consent", "developers: turn analytics consent on (and keep it on) so that the events are\n"
        + "written as JSON lines to Analytics/events-DAY.jsonl in the user data folder");
    /// <summary>
    /// The match is exact and case-sensitive, so "Phone" is refused. A null value later means that
    /// the option was not given, which is what the checks on the other --services options test.
    /// </summary>
    public static readonly Option<string?> Services = Value("--services", "phone", "use the phone's online services, simulated on this machine: start the\n"
        + "platform-services server on a free loopback port (stopped when the game quits),\nsign in, download chapters two onwards while chapter one plays, and keep saves\n"
        + "as the service's saved games", "--services needs 'phone'", v => v == "phone");
    /// <summary>
    /// The text passes through unchecked here; PhoneServices.Connect is what demands an http
    /// address on the loopback interface.
    /// </summary>
    public static readonly Option<string?> ServicesUrl = Value("--services-url", "URL", "with --services phone: use a server that already runs at URL (http on this\n"
        + "machine); its access token comes from HALCYRA_SERVICES_TOKEN, or else from the\n"
        + "token file a server started by this user wrote in its data folder", "--services-url needs an address");
    public static readonly Option<string?> PacksUrl = Value("--packs-url", "URL", "with --services phone: download the chapter packs and their manifest\n"
        + "(Packs.json) from this folder on any web server that honours range\nrequests (http or https); sign-in, achievements and saves stay on the service", "--packs-url needs an address");
    public static readonly Option<string?> ServicesRate = Value("--services-rate", "BYTES", "with --services phone: the started server's delivery rate per second (k, M)",
        "--services-rate needs bytes per second");
    public static readonly Option<string?> ServicesSignIn = Value("--services-sign-in", "OUTCOME", "with --services phone: the started server's sign-in outcome (success,\n"
        + "canceled, internal-error)", "--services-sign-in needs success, canceled or internal-error", v => v is "success" or "canceled" or "internal-error");
    public static readonly Option<bool> SelfVoicing = Flag("--self-voicing", "speak the focused control, the choices, the countdown and notices aloud\n"
        + "(espeak-ng), whatever the options say; V (a pad's right shoulder button)\nreads the download panel's progress");
    /// <summary>
    /// Comparing with four literal strings also guarantees that the later int.Parse succeeds;
    /// "125%" and "0125" are refused.
    /// </summary>
    public static readonly Option<string?> TextSize = Value("--text-size", "PERCENT", "draw every interface text and the subtitles at least this large: 100, 125, 150\n"
        + "or 200 (percent), whatever the options say", "--text-size needs 100, 125, 150 or 200", v => v is "100" or "125" or "150" or "200");
    public static readonly Option<bool> HighContrast = Flag("--high-contrast", "opaque plates, white on black, a thick focus frame and a backing under every\n"
        + "text over the film, whatever the options say");
    public static readonly Option<bool> Debug = Flag("--debug", "developers: the debug mode in the game scene: F1 (or a pad's left stick press)\n"
        + "opens the menu that jumps to any chapter or scene, F2 (right stick press) the\noverlay with the film's state, the chosen variables and a scrubber; every scene\nmay be skipped");
    /// <summary>
    /// Help is an option like the others: parsing prints nothing and still reports faults, so
    /// "--help --bogus" gives an error and not a set Help flag.
    /// </summary>
    public static readonly Option<bool> Help = Flag("--help", "show this help", "-h");

    /// <summary>Every option, in the order of the help page.</summary>
    public static readonly IReadOnlyList<Option> All =
    [
        Scene, NewGame, DesktopLayout, Frames, Screenshot, FrameStats, Headless, Play, Screenshots, EveryNode, DataDir, Content,
        AnalyticsConsent, Services, ServicesUrl, PacksUrl, ServicesRate, ServicesSignIn, SelfVoicing, TextSize, HighContrast, Debug,
        Help,
    ];

    private static readonly ParserConfiguration s_Parsing = new()
    {
        // "@file" and "-hv" are nothing the game has ever taken: they stay unknown options.
        ResponseFileTokenReplacer = null,
        EnablePosixBundling = false,
    };

    /// <summary>Parses the arguments; the first fault in the order of the arguments, or null.</summary>
    public static ParseResult Parse(IReadOnlyList<string> args, out string? error)
    {
        // A plain Command, unlike RootCommand, brings no help or version option of its own that
        // could clash with Help. Unmatched tokens are kept out of the parser's errors so that they
        // can be reported below with our wording and their position.
        var command = new Command("Halcyra.Desktop") { TreatUnmatchedTokensAsErrors = false };
        foreach (var option in All) command.Options.Add(option);
        var parsed = command.Parse(args, s_Parsing);
        // The parser's errors and the unknown words come in two separate lists, so each fault is
        // stored with its index in args to put them in one order. For "--bogus --frames" the
        // faults are at 1 (missing number) and 0 (unknown option), and the unknown option is
        // reported.
        var faults = new List<(int At, string Message)>();
        // An error that belongs to no written option has no place in args; int.MaxValue sorts it
        // behind the located ones.
        foreach (var e in parsed.Errors)
            faults.Add((e.SymbolResult is OptionResult { IdentifierToken: { } token } ? IndexOf(args, token.Value) : int.MaxValue, e.Message));
        foreach (var token in parsed.UnmatchedTokens) faults.Add((IndexOf(args, token), "unknown option " + token));
        // OrderBy is stable, so among faults with the same position the parser's errors win over
        // unknown words.
        error = faults.Count == 0 ? null : faults.OrderBy(f => f.At).First().Message;
        return parsed;
    }

    /// <summary>The help page, with <paramref name="program"/> as the command that starts the game.</summary>
    public static string Usage(string program)
    {
        var text = new StringBuilder();
        text.Append("Usage: ").Append(program).Append(" [options]\n\n");
        foreach (var option in All)
        {
            // Flag leaves HelpName unset, so a null here marks an option without a value.
            var name = option.HelpName is null ? option.Name : option.Name + " " + option.HelpName;
            var lines = option.Description!.Split('\n');
            text.Append("  ").Append(name);
            // Two columns go to the indent, and at least one space must remain before the
            // description. "--services-rate BYTES" has 21 characters and gets one space;
            // "--services-sign-in OUTCOME" has 26 and moves its description to the next line.
            if (name.Length < DESCRIPTION_COLUMN - 2) text.Append(' ', DESCRIPTION_COLUMN - 2 - name.Length);
            else text.Append('\n').Append(' ', DESCRIPTION_COLUMN);
            text.Append(lines[0]).Append('\n');
            // Nothing is wrapped here: the line breaks written in the descriptions are the ones
            // shown, so a long text must be broken where it is declared.
            foreach (var line in lines.Skip(1)) text.Append(' ', DESCRIPTION_COLUMN).Append(line).Append('\n');
        }
        // The empty first line of the literal separates this text from the options. The literal
        // ends without a line break, so the page does too.
        text.Append("""

            Exit codes: 0 done, 1 the window could not open or a transcript mismatched, 2 a bad command line, scene
            or transcript file, 3 another copy of the game is running with the same user data folder.
            A temporary folder that a killed run left behind is removed at a later start, once its process is gone.
            """);
        return text.ToString();
    }

    /// <summary>The value given to an option; the last one when it was given twice.</summary>
    public static string? ValueOf(ParseResult parsed, Option<string?> option) => parsed.GetResult(option)?.Tokens is [.., var last] ? last.Value : null;

    /// <summary>
    /// Finds the first argument equal to the whole token, by ordinal comparison; a repeated option
    /// is therefore placed at its first use. Without a match the result is int.MaxValue, which
    /// Parse sorts last.
    /// </summary>
    private static int IndexOf(IReadOnlyList<string> args, string token)
    {
        for (var i = 0; i < args.Count; i++)
            if (args[i] == token) return i;
        return int.MaxValue;
    }

    /// <summary>
    /// With an arity of zero a flag never takes the next word: in "--headless true" the "true"
    /// stays unmatched and is reported as an unknown option. GetValue gives true when the flag is
    /// present and false otherwise.
    /// </summary>
    private static Option<bool> Flag(string name, string description, params string[] aliases)
        => new(name, aliases) { Description = description, Arity = ArgumentArity.Zero };

    // Each use of the option takes one value (a repeated option: the last one counts); a value that looks like an
    // option ("--frames --headless") is a missing value, as is a bare option at the end.
    private static Option<string?> Value(string name, string valueName, string description, string missing, Func<string, bool>? accept = null)
    {
        // ZeroOrMore keeps the parser from raising its own errors for a missing value or a
        // repeated option, which leaves the decision and the message to the validator below. As
        // one use takes at most one value, the 6 in "--frames 5 6" becomes an unmatched word.
        var option = new Option<string?>(name)
        {
            HelpName = valueName,
            Description = description,
            Arity = ArgumentArity.ZeroOrMore,
            AllowMultipleArgumentsPerToken = false,
            CustomParser = r => r.Tokens is [.., var last] ? last.Value : null,
        };
        option.Validators.Add(r =>
        {
            var values = r.Tokens.Select(t => t.Value).ToList();
            // Fewer values than uses means that some use had none: "--frames 5 --frames" has one
            // value for two uses and fails. Each value is tested, not just the last one that
            // counts, so "--frames 0 --frames 5" fails too. The "--" test catches unknown options
            // taken as a value, as in "--scene --bogus".
            if (values.Count < r.IdentifierTokenCount || values.Any(v => v.StartsWith("--", StringComparison.Ordinal) || (accept is not null && !accept(v))))
                r.AddError(missing);
        });
        return option;
    }
}
