/*
 * Turns the command line into the options the server starts with. Parse walks the arguments once,
 * replacing the record with a changed copy as it goes, and gives up with null and an error text at
 * the first argument it cannot use. FaultSettings judges the names of networks, outcomes,
 * operations and statuses, and TryParseBytes the byte counts. Program prints the error and the
 * usage text when it gets null; otherwise the record goes to PlatformServer.StartAsync, and
 * options not given keep the defaults declared here.
 */
using System.Globalization;

namespace Halcyra.PlatformServices;

/// <summary>How the platform-services server starts: where it finds the packs and keeps its data, its port, and the
/// faults it starts with (all of which can be changed while it runs).</summary>
public sealed record ServerOptions
{
    /// <summary>
    /// Zero asks the system for a free port; PlatformServer.Url then tells which one it was.
    /// </summary>
    public int Port { get; init; }
    /// <summary>
    /// Null means not given, and StartAsync then searches the folders above the program.
    /// </summary>
    public string? PacksFolder { get; init; }
    /// <summary>
    /// Null means not given, and StartAsync then uses PlatformServer.DefaultDataFolder.
    /// </summary>
    public string? DataFolder { get; init; }
    public long RateBytesPerSecond { get; init; }
    public NetworkType Network { get; init; } = NetworkType.Wifi;
    public SignInOutcome SignIn { get; init; } = SignInOutcome.Success;
    public string PlayerName { get; init; } = "Player One";
    public long DropAfterBytes { get; init; }
    public int DelayMilliseconds { get; init; }
    /// <summary>
    /// Maps an operation to the status it should fail with. A copy made by "with" shares this
    /// dictionary, and records compare it by reference, so two option sets with equal entries in
    /// separate dictionaries are not equal.
    /// </summary>
    public Dictionary<string, string> Failures { get; init; } = new(StringComparer.Ordinal);

    /// <summary>Quit when standard input closes: the game that started the server has gone, however it ended.</summary>
    public bool StopWithInput { get; init; }

    /// <summary>
    /// Parse only notes the request; Program prints the usage text and exits with 0 before a server
    /// is started.
    /// </summary>
    public bool Help { get; init; }

    /// <summary>
    /// The defaults and options named in this text repeat the initialisers above and the switch in
    /// Parse. Nothing ties them together, so change them in step.
    /// </summary>
    public const string USAGE = """
        Usage: Halcyra.PlatformServices [options]

        The phone platform's online services for the game, on this machine: asset delivery of the built packs,
        sign-in, achievements and saved games. Listens on 127.0.0.1 only and prints "Listening on URL" once ready.

          --port N              port to listen on (default 0: a free port)
          --packs DIR           folder of the built packs and their Packs.json (default: content/build/packs
                                found above the program)
          --data DIR            folder of the service's own data: saved games and achievements
                                (default: $XDG_DATA_HOME/Halcyra/PlatformServices)
          --rate BYTES          delivery rate over all downloads in bytes per second, with k, M suffixes
                                (default 0: as fast as it goes)
          --network TYPE        wifi, cellular or none (default wifi)
          --sign-in OUTCOME     success, canceled or internal-error (default success)
          --player NAME         the signed-in player's display name (default "Player One")
          --drop-after BYTES    cut every pack download after this many bytes of one response (default 0: never)
          --delay MS            wait this long before answering each request (default 0)
          --fail OP=STATUS      answer the games-services operation OP with STATUS; OP is one of signin, unlock,
                                steps, achievements, open, read, commit, delete, fetch; STATUS one of
                                TimeoutError, InternalError, AuthenticationError, BadInputError (repeatable)
          --stop-with-input     quit when standard input closes (the game starting the server uses this)
          --help                show this help

        While it runs, GET /control shows the faults and POST /control with a JSON body changes them, for
        example {"network":"cellular"}, {"rate":65536}, {"dropAfterBytes":200000}, {"corruptNext":"Chapter2"},
        {"fail":{"commit":"TimeoutError"}} or {"fail":{}}.
        When the environment variable HALCYRA_SERVICES_TOKEN is set, every request must carry it as
        "Authorization: Bearer TOKEN".
        """;

    /// <summary>
    /// Exactly one of the result and the error is null. When an option is repeated, the last one
    /// wins, except that --fail adds up over different operations.
    /// </summary>
    public static ServerOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        ArgumentNullException.ThrowIfNull(args);
        var o = new ServerOptions();
        error = null;
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            // Moves i on to the value, so the loop does not take it for an option; call it once
            // per option. At the end of the arguments it gives null, which the checks below
            // refuse.
            string? Value() => i + 1 < args.Count ? args[++i] : null;
            switch (a)
            {
                case "--help" or "-h":
                    // Parsing goes on after this, so --help followed by an unknown option still
                    // ends in an error.
                    o = o with { Help = true };
                    break;
                case "--port":
                    // NumberStyles.None allows digits alone, so "-1", "+80" and " 80" fail to
                    // parse, and only the upper bound needs a check of its own.
                    if (!int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out var port) || port > 65535) { error = "--port needs a port number"; return null; }
                    o = o with { Port = port };
                    break;
                case "--packs":
                    var packs = Value();
                    if (string.IsNullOrEmpty(packs)) { error = "--packs needs a folder"; return null; }
                    o = o with { PacksFolder = packs };
                    break;
                case "--data":
                    var data = Value();
                    if (string.IsNullOrEmpty(data)) { error = "--data needs a folder"; return null; }
                    o = o with { DataFolder = data };
                    break;
                case "--rate":
                    // Shares the suffix rules of TryParseBytes with --drop-after: "64k" is 65536.
                    if (!TryParseBytes(Value(), out var rate)) { error = "--rate needs a number of bytes per second"; return null; }
                    o = o with { RateBytesPerSecond = rate };
                    break;
                case "--drop-after":
                    if (!TryParseBytes(Value(), out var drop)) { error = "--drop-after needs a number of bytes"; return null; }
                    o = o with { DropAfterBytes = drop };
                    break;
                case "--delay":
                    // Whole milliseconds up to the limit of int; a suffix is not understood here.
                    if (!int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out var delay)) { error = "--delay needs milliseconds"; return null; }
                    o = o with { DelayMilliseconds = delay };
                    break;
                case "--network":
                    if (!FaultSettings.TryParseNetwork(Value(), out var network)) { error = "--network needs wifi, cellular or none"; return null; }
                    o = o with { Network = network };
                    break;
                case "--sign-in":
                    if (!FaultSettings.TryParseSignIn(Value(), out var signIn)) { error = "--sign-in needs success, canceled or internal-error"; return null; }
                    o = o with { SignIn = signIn };
                    break;
                case "--player":
                    var player = Value();
                    // Blanks alone are refused too, unlike the folder options, which check only
                    // for empty text.
                    if (string.IsNullOrWhiteSpace(player)) { error = "--player needs a name"; return null; }
                    o = o with { PlayerName = player };
                    break;
                case "--fail":
                    // Splits at the first equals sign only: "commit=TimeoutError" gives two parts,
                    // and text without the sign gives one, which the pattern below refuses.
                    var rule = Value()?.Split('=', 2);
                    if (rule is not [var op, var status] || !FaultSettings.IsOperation(op) || !FaultSettings.IsFailureStatus(status))
                    {
                        error = "--fail needs OP=STATUS (see --help)";
                        return null;
                    }
                    // Changes the dictionary in place instead of copying the record. A second rule
                    // for the same operation replaces the first.
                    o.Failures[op] = status;
                    break;
                case "--stop-with-input":
                    o = o with { StopWithInput = true };
                    break;
                default:
                    // Stray words that are not options end here as well, since the program takes
                    // no positional arguments.
                    error = "unknown option " + a;
                    return null;
            }
        }
        return o;
    }

    /// <summary>A byte count: digits with an optional k (1024) or M (1024 * 1024) suffix.</summary>
    public static bool TryParseBytes(string? text, out long bytes)
    {
        // Stays 0 on each path that returns false.
        bytes = 0;
        if (string.IsNullOrEmpty(text)) return false;
        long scale = 1;
        // The suffix is cut off before the digits are parsed, so "k" alone leaves nothing and
        // fails. A small "m" is not a suffix and fails as a non-digit.
        if (text.EndsWith('k') || text.EndsWith('K')) { scale = 1024; text = text[..^1]; }
        else if (text.EndsWith('M')) { scale = 1024 * 1024; text = text[..^1]; }
        // Dividing the limit avoids an overflow in the product: with M the largest count is
        // 8796093022207, and 8796093022208M is refused.
        if (!long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n > long.MaxValue / scale) return false;
        bytes = n * scale;
        return true;
    }
}

/// <summary>
/// The --network option selects one of these through FaultSettings.TryParseNetwork, so a new member
/// also needs a spelling there and in the usage text.
/// </summary>
public enum NetworkType
{
    Wifi,
    Cellular,
    None,
}

/// <summary>
/// GamesEndpoints.SignIn gives a session for Success alone and answers InternalError for whatever
/// is neither Success nor Canceled, so a new member would be reported that way until it gets a case
/// there.
/// </summary>
public enum SignInOutcome
{
    Success,
    Canceled,
    InternalError,
}
