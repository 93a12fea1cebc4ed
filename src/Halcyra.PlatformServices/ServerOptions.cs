/*
 * Turns the command line into a ServerOptions record, or into one error message when it cannot be
 * used. Parse builds a Declared, lets System.CommandLine run each option's own parser, and copies
 * the values into the record only when there are no errors. Byte counts go through TryParseBytes,
 * while network, sign-in and failure words are checked by FaultSettings. Callers must test the
 * result for null, and then Help, before they start a server with it.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace Halcyra.PlatformServices;

/// <summary>How the platform-services server starts: where it finds the packs and keeps its data, its port, and the
/// faults it starts with (all of which can be changed while it runs).</summary>
public sealed record ServerOptions
{
    /// <summary>
    /// Handed to Kestrel as it is; with 0 the system picks a free port, so the real one is known
    /// only from PlatformServer.Url after the start.
    /// </summary>
    public int Port { get; init; }
    /// <summary>
    /// Null makes PlatformServer.StartAsync search the folders above the program, and throw when no
    /// packs are found there.
    /// </summary>
    public string? PacksFolder { get; init; }
    public string? DataFolder { get; init; }
    public long RateBytesPerSecond { get; init; }
    public NetworkType Network { get; init; } = NetworkType.Wifi;
    public SignInOutcome SignIn { get; init; } = SignInOutcome.Success;
    public string PlayerName { get; init; } = "Player One";
    public long DropAfterBytes { get; init; }
    public int DelayMilliseconds { get; init; }
    /// <summary>
    /// Maps an operation to the status it must answer with. The dictionary stays open to change
    /// after construction, and a copy made using "with" shares it with the source record.
    /// </summary>
    public Dictionary<string, string> Failures { get; init; } = new(StringComparer.Ordinal);

    /// <summary>Quit when standard input closes: the game that started the server has gone, however it ended.</summary>
    public bool StopWithInput { get; init; }

    /// <summary>
    /// Program prints the usage and exits with 0 when this is set, before it makes a token or
    /// starts a server.
    /// </summary>
    public bool Help { get; init; }

    /// <summary>
    /// Written by hand and not built from Declared, so an option that is added, renamed or given
    /// another default must be changed here as well. Program prints it to standard output for
    /// --help and to standard error after a parse error.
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
        {"hold":"Chapter2"} (the pack waits one byte short of its end until {"release":"Chapter2"}),
        {"fail":{"commit":"TimeoutError"}} or {"fail":{}}.
        Every request must carry the access token as "Authorization: Bearer TOKEN": the environment variable
        HALCYRA_SERVICES_TOKEN gives it; without it the server makes one and writes it to the file "token" in
        its data folder, readable by this user only (the game's --services-url finds it there). Requests must
        name the server as it listens (Host 127.0.0.1 or localhost with its port).
        """;

    /// <summary>The command line's options, declared once: their names, what they take and the error each gives.</summary>
    private sealed class Declared
    {
        /// <summary>
        /// Parse reads values back through these same Option objects, so they must come from the
        /// instance whose Root did the parsing.
        /// </summary>
        public readonly RootCommand Root = new("The phone platform's online services for the game, on this machine.");
        public readonly Option<bool> Help = new("--help", "-h") { Description = "show this help" };
        /// <summary>
        /// NumberStyles.None takes digits only, so "+80", "-1" and " 80" are refused, as is 65536.
        /// The cast to int? lets null mean unusable while 0 stays a valid port.
        /// </summary>
        public readonly Option<int> Port = Value<int>("--port", "port to listen on", "--port needs a port number",
            t => int.TryParse(t, NumberStyles.None, CultureInfo.InvariantCulture, out var p) && p <= 65535 ? p : (int?)null);
        public readonly Option<string?> Packs = Text("--packs", "folder of the built packs and their Packs.json", "--packs needs a folder",
            t => string.IsNullOrEmpty(t) ? null : t);
        public readonly Option<string?> Data = Text("--data", "folder of the service's own data", "--data needs a folder",
            t => string.IsNullOrEmpty(t) ? null : t);
        public readonly Option<long> Rate = Value<long>("--rate", "delivery rate in bytes per second", "--rate needs a number of bytes per second",
            t => TryParseBytes(t, out var b) ? b : (long?)null);
        public readonly Option<long> DropAfter = Value<long>("--drop-after", "cut every pack download after this many bytes", "--drop-after needs a number of bytes",
            t => TryParseBytes(t, out var b) ? b : (long?)null);
        public readonly Option<int> Delay = Value<int>("--delay", "wait this long before answering each request", "--delay needs milliseconds",
            t => int.TryParse(t, NumberStyles.None, CultureInfo.InvariantCulture, out var d) ? d : (int?)null);
        public readonly Option<NetworkType> Network = Value<NetworkType>("--network", "wifi, cellular or none", "--network needs wifi, cellular or none",
            t => FaultSettings.TryParseNetwork(t, out var n) ? n : (NetworkType?)null);
        public readonly Option<SignInOutcome> SignIn = Value<SignInOutcome>("--sign-in", "success, canceled or internal-error", "--sign-in needs success, canceled or internal-error",
            t => FaultSettings.TryParseSignIn(t, out var o) ? o : (SignInOutcome?)null);
        /// <summary>
        /// A name of blanks alone is refused, but an accepted name keeps its surrounding spaces.
        /// </summary>
        public readonly Option<string?> Player = Text("--player", "the signed-in player's display name", "--player needs a name",
            t => string.IsNullOrWhiteSpace(t) ? null : t);
        /// <summary>
        /// Unlike the options above, this one uses all its values and not just the last, so it has
        /// a parser of its own.
        /// </summary>
        public readonly Option<List<(string, string)>> Fail = new("--fail")
        {
            Description = "answer the games-services operation OP with STATUS (repeatable)",
            Arity = ArgumentArity.ZeroOrMore,
            CustomParser = r =>
            {
                var rules = new List<(string, string)>();
                if (r.Tokens.Count == 0) r.AddError("--fail needs OP=STATUS (see --help)");
                foreach (var token in r.Tokens)
                {
                    // The split stops at the first "=", so "commit=TimeoutError" gives "commit"
                    // and "TimeoutError", and a second "=" would stay in the status. Text without
                    // "=" gives one part, which fails the two-part pattern and adds an error.
                    if (token.Value.Split('=', 2) is [var op, var status] && FaultSettings.IsOperation(op) && FaultSettings.IsFailureStatus(status)) rules.Add((op, status));
                    else r.AddError("--fail needs OP=STATUS (see --help)");
                }
                return rules;
            },
        };
        public readonly Option<bool> StopWithInput = new("--stop-with-input") { Description = "quit when standard input closes" };

        /// <summary>
        /// Root starts with options of its own, which would clash with the --help declared here.
        /// They are removed from the end backwards so that the indexes still to be visited do not
        /// shift.
        /// </summary>
        public Declared()
        {
            // The help is the usage text below, not the generated one, and there is no version option.
            for (var i = Root.Options.Count - 1; i >= 0; i--) Root.Options.RemoveAt(i);
            // An option field that is missing from this list is never given to Root, so its name
            // on the command line would be reported as unknown.
            foreach (var option in new Option[] { Help, Port, Packs, Data, Rate, Network, SignIn, Player, DropAfter, Delay, Fail, StopWithInput })
                Root.Options.Add(option);
        }

        // An option that takes one value; a missing or unusable value gives the option's own error.
        private static Option<string?> Text(string name, string description, string error, Func<string, string?> parse)
            => Declare<string?>(name, description, error, t => parse(t) is { } v ? (true, v) : (false, null));

        /// <summary>
        /// The struct constraint makes T? a Nullable, so a parser can return a real zero, as for
        /// "--rate 0", and still have null left to mean failure.
        /// </summary>
        private static Option<T> Value<T>(string name, string description, string error, Func<string, T?> parse) where T : struct
            => Declare(name, description, error, t => parse(t) is { } v ? (true, v) : (false, default));

        /// <summary>
        /// The arity lets a missing value and a repeated option both reach the parser, so the user
        /// sees this option's own error text and not the library's.
        /// </summary>
        private static Option<T> Declare<T>(string name, string description, string error, Func<string, (bool, T)> parse)
        {
            return new Option<T>(name)
            {
                Description = description,
                // Given twice, the last one counts, as it always did.
                Arity = ArgumentArity.ZeroOrMore,
                CustomParser = r =>
                {
                    // Only the last value is parsed: "--port x --port 90" gives 90 with no error,
                    // while "--port 90 --port x" fails.
                    if (r.Tokens.Count > 0 && parse(r.Tokens[^1].Value) is (true, var value)) return value;
                    r.AddError(error);
                    // This default never reaches a caller of Parse, because the error just added
                    // makes Parse return null.
                    return default;
                },
            };
        }
    }

    /// <summary>
    /// Returns the options with a null error, or null with the message to show. Errors are checked
    /// before Help is read, so "--help --port x" is refused and does not show the help as a
    /// success.
    /// </summary>
    public static ServerOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        ArgumentNullException.ThrowIfNull(args);
        var d = new Declared();
        var result = d.Root.Parse(args.ToArray());
        error = null;
        // For "--bogus --port x" the unknown word is at 0 and the failed option at 1, so the
        // message is "unknown option --bogus". For "--port x --bogus" the positions are 2 and 0,
        // so the port's own error is given; the library's "Unrecognized" messages are passed over
        // to find it.
        if (result.Errors.Count > 0)
        {
            // The first problem in command-line order, as the hand-written reader reported it.
            error = result.UnmatchedTokens.Count > 0 && FirstIndex(args, result.UnmatchedTokens[0]) <= FirstErrorIndex(args, result)
                ? "unknown option " + result.UnmatchedTokens[0]
                : result.Errors.FirstOrDefault(e => !e.Message.StartsWith("Unrecognized", StringComparison.Ordinal))?.Message ?? "unknown option " + result.UnmatchedTokens[0];
            return null;
        }
        // GetValue gives the type's default for an option that was not given: 0, false or null.
        // That suits the numbers, flags and folders, but the player name needs its fallback
        // repeated here, since assigning null would overwrite the property's initial value.
        var o = new ServerOptions
        {
            Help = result.GetValue(d.Help),
            Port = result.GetValue(d.Port),
            PacksFolder = result.GetValue(d.Packs),
            DataFolder = result.GetValue(d.Data),
            RateBytesPerSecond = result.GetValue(d.Rate),
            DropAfterBytes = result.GetValue(d.DropAfter),
            DelayMilliseconds = result.GetValue(d.Delay),
            Network = result.GetResult(d.Network) is null ? NetworkType.Wifi : result.GetValue(d.Network),
            SignIn = result.GetResult(d.SignIn) is null ? SignInOutcome.Success : result.GetValue(d.SignIn),
            PlayerName = result.GetValue(d.Player) ?? "Player One",
            StopWithInput = result.GetValue(d.StopWithInput),
        };
        // The indexer overwrites, so when an operation is named twice the later status wins; Add
        // would throw on the second one.
        foreach (var (op, status) in result.GetValue(d.Fail) ?? []) o.Failures[op] = status;
        return o;
    }

    /// <summary>
    /// Compares whole arguments exactly and gives the first match. Not found is int.MaxValue, so it
    /// sorts after every real position.
    /// </summary>
    private static int FirstIndex(IReadOnlyList<string> args, string token)
    {
        for (var i = 0; i < args.Count; i++)
            if (args[i] == token) return i;
        return int.MaxValue;
    }

    /// <summary>
    /// Gives the earliest position of an option that has an error. Errors not tied to a typed
    /// option are skipped, and with none left the result is int.MaxValue, which lets an unmatched
    /// word win in Parse.
    /// </summary>
    private static int FirstErrorIndex(IReadOnlyList<string> args, ParseResult result)
    {
        var first = int.MaxValue;
        foreach (var e in result.Errors)
            if (e.SymbolResult is OptionResult { IdentifierToken: { } id }) first = Math.Min(first, FirstIndex(args, id.Value));
        return first;
    }

    /// <summary>A byte count: digits with an optional k (1024) or M (1024 * 1024) suffix.</summary>
    public static bool TryParseBytes(string? text, out long bytes)
    {
        // Set first, so each failing return leaves 0 in the out parameter.
        bytes = 0;
        if (string.IsNullOrEmpty(text)) return false;
        long scale = 1;
        // "64k" becomes "64" with scale 1024, which gives 65536. A lower-case "m" is not a suffix,
        // so "5m" fails as a number below, and so does "k" alone, which leaves an empty text.
        if (text.EndsWith('k') || text.EndsWith('K')) { scale = 1024; text = text[..^1]; }
        else if (text.EndsWith('M')) { scale = 1024 * 1024; text = text[..^1]; }
        // The limit is checked by division before multiplying, so the product cannot overflow.
        // With k, the largest number accepted is 9007199254740991.
        if (!long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n > long.MaxValue / scale) return false;
        bytes = n * scale;
        return true;
    }
}

/// <summary>
/// Wifi comes first and so is the enum's zero value, which agrees with the initial value of
/// ServerOptions.Network; keep that in mind when reordering.
/// </summary>
public enum NetworkType
{
    Wifi,
    Cellular,
    None,
}

/// <summary>
/// Success is the zero value, as a default SignInOutcome would have it, and matches the initial
/// value of ServerOptions.SignIn.
/// </summary>
public enum SignInOutcome
{
    Success,
    Canceled,
    InternalError,
}
