/*
 * Holds the switches that make the server misbehave on request: rate, network type, sign-in
 * outcome, drop point, delay, failing operations and packs to corrupt. Values start from
 * ServerOptions and are later changed by Apply from a JSON object, while request code reads them
 * through the properties, FailureOf and TakeCorruption. One lock guards all the mutable state, and
 * ToJson reports it under the same key names that Apply accepts. The static parse and name methods
 * translate between enum values and their JSON texts.
 */
using System.Text.Json.Nodes;

namespace Halcyra.PlatformServices;

/// <summary>The faults the server plays, changeable while it runs (from any request thread).</summary>
public sealed class FaultSettings
{
    /// <summary>
    /// The only operation names a "fail" rule may use; Apply rejects the whole rule set if it holds
    /// another.
    /// </summary>
    public static readonly string[] Operations = ["signin", "unlock", "steps", "achievements", "open", "read", "commit", "delete", "fetch"];
    public static readonly string[] FailureStatuses = ["TimeoutError", "InternalError", "AuthenticationError", "BadInputError"];

    private readonly Lock m_Lock = new();
    private readonly Dictionary<string, string> m_Failures = new(StringComparer.Ordinal);
    /// <summary>
    /// A set, so marking the same pack twice before its next download still corrupts only one.
    /// </summary>
    private readonly HashSet<string> m_CorruptNext = new(StringComparer.Ordinal);
    private long m_Rate;
    private NetworkType m_Network;
    private SignInOutcome m_SignIn;
    /// <summary>
    /// 0 turns the drop off, since the delivery loop acts only on values above 0.
    /// </summary>
    private long m_DropAfter;
    private int m_Delay;

    public FaultSettings(ServerOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        m_Rate = options.RateBytesPerSecond;
        m_Network = options.Network;
        m_SignIn = options.SignIn;
        m_DropAfter = options.DropAfterBytes;
        m_Delay = options.DelayMilliseconds;
        // Copied entry by entry, so later changes by Apply do not reach the options object.
        foreach (var (op, status) in options.Failures) m_Failures[op] = status;
    }

    /// <summary>Raised after every change (the delivery rate limiter listens).</summary>
    public event Action? Changed;

    /// <summary>
    /// Each property takes the lock for its own read, so two reads in a row may straddle a change;
    /// ToJson holds it once for a consistent picture.
    /// </summary>
    public long RateBytesPerSecond { get { lock (m_Lock) return m_Rate; } }
    public NetworkType Network { get { lock (m_Lock) return m_Network; } }
    public SignInOutcome SignIn { get { lock (m_Lock) return m_SignIn; } }
    public long DropAfterBytes { get { lock (m_Lock) return m_DropAfter; } }
    public int DelayMilliseconds { get { lock (m_Lock) return m_Delay; } }

    /// <summary>The status an operation is told to fail with, or null.</summary>
    public string? FailureOf(string operation)
    {
        lock (m_Lock) return m_Failures.GetValueOrDefault(operation);
    }

    /// <summary>True once for a pack marked to be corrupted in its next download.</summary>
    public bool TakeCorruption(string pack)
    {
        // Remove tests and clears in one step under the lock, so of two simultaneous downloads
        // just one gets true.
        lock (m_Lock) return m_CorruptNext.Remove(pack);
    }

    public JsonObject ToJson()
    {
        lock (m_Lock)
        {
            var fail = new JsonObject();
            foreach (var (op, status) in m_Failures) fail[op] = status;
            return new JsonObject
            {
                ["rate"] = m_Rate,
                ["network"] = NetworkName(m_Network),
                ["signIn"] = SignInName(m_SignIn),
                ["dropAfterBytes"] = m_DropAfter,
                ["delayMs"] = m_Delay,
                ["fail"] = fail,
                ["corruptNext"] = new JsonArray(m_CorruptNext.Select(n => (JsonNode?)n).ToArray()),
            };
        }
    }

    /// <summary>Applies the fields present in a control request; null when all were understood, else what was not.</summary>
    public string? Apply(JsonObject patch)
    {
        ArgumentNullException.ThrowIfNull(patch);
        lock (m_Lock)
        {
            foreach (var (key, value) in patch)
            {
                switch (key)
                {
                    // A known key with a bad value fails its guard and falls to the default case,
                    // so a rate of -1 is reported as "not understood: rate".
                    case "rate" when value is JsonValue v && v.TryGetValue<long>(out var rate) && rate >= 0:
                        m_Rate = rate;
                        break;
                    // A JSON null arrives as a null value, which the parser rejects like any
                    // unknown text.
                    case "network" when TryParseNetwork(value?.ToString(), out var network):
                        m_Network = network;
                        break;
                    case "signIn" when TryParseSignIn(value?.ToString(), out var signIn):
                        m_SignIn = signIn;
                        break;
                    case "dropAfterBytes" when value is JsonValue v && v.TryGetValue<long>(out var drop) && drop >= 0:
                        m_DropAfter = drop;
                        break;
                    case "delayMs" when value is JsonValue v && v.TryGetValue<int>(out var delay) && delay >= 0:
                        m_Delay = delay;
                        break;
                    // Takes a single name per request and adds it to those already marked; an
                    // array fails the name check because its text contains brackets.
                    case "corruptNext" when value?.ToString() is { } pack && Delivery.PackCatalog.IsPlainName(pack):
                        m_CorruptNext.Add(pack);
                        break;
                    // The rules are all checked before the old ones are cleared, so a bad rule
                    // leaves the previous set in force.
                    case "fail" when value is JsonObject rules && rules.All(r => IsOperation(r.Key) && (r.Value is null || IsFailureStatus(r.Value.ToString()))):
                        // The new set replaces the old one: {"read":"InternalError","open":null}
                        // leaves only "read" failing, and an empty object ends all failures.
                        m_Failures.Clear();
                        foreach (var (op, status) in rules)
                            if (status is not null) m_Failures[op] = status.ToString();
                        break;
                    default:
                        return "not understood: " + key;
                }
            }
        }
        // Raised after the lock is released, so a slow handler does not hold up requests that read
        // the settings.
        Changed?.Invoke();
        return null;
    }

    public static bool IsOperation(string op) => Operations.Contains(op, StringComparer.Ordinal);

    public static bool IsFailureStatus(string? status) => FailureStatuses.Contains(status, StringComparer.Ordinal);

    /// <summary>
    /// Matching is exact and case-sensitive. A failed parse also yields Wifi, so callers must look
    /// at the return value before using the result.
    /// </summary>
    public static bool TryParseNetwork(string? text, out NetworkType network)
    {
        (var ok, network) = text switch
        {
            "wifi" => (true, NetworkType.Wifi),
            "cellular" => (true, NetworkType.Cellular),
            "none" => (true, NetworkType.None),
            _ => (false, NetworkType.Wifi),
        };
        return ok;
    }

    /// <summary>
    /// As with the network, the outcome set on failure is a valid one, Success, and only the return
    /// value tells the two apart.
    /// </summary>
    public static bool TryParseSignIn(string? text, out SignInOutcome outcome)
    {
        (var ok, outcome) = text switch
        {
            "success" => (true, SignInOutcome.Success),
            "canceled" => (true, SignInOutcome.Canceled),
            "internal-error" => (true, SignInOutcome.InternalError),
            _ => (false, SignInOutcome.Success),
        };
        return ok;
    }

    /// <summary>
    /// The reverse of TryParseNetwork; a value without its own case reads as "wifi". A new network
    /// type needs a case in both, or it will be reported wrongly.
    /// </summary>
    public static string NetworkName(NetworkType network) => network switch
    {
        NetworkType.Cellular => "cellular",
        NetworkType.None => "none",
        _ => "wifi",
    };

    /// <summary>
    /// Must stay in step with TryParseSignIn in the same way, with "success" as the fallback.
    /// </summary>
    public static string SignInName(SignInOutcome outcome) => outcome switch
    {
        SignInOutcome.Canceled => "canceled",
        SignInOutcome.InternalError => "internal-error",
        _ => "success",
    };
}
