/*
 * Holds the faults and network conditions the server plays, seeded from ServerOptions and then
 * changed by patches. Apply turns JSON into a typed patch and hands it to ApplyPatch, which checks
 * every field before it takes the lock and writes. The getters take the same lock one value at a
 * time, so two of them read in a row may straddle a patch, while ToState copies everything under a
 * single lock. Reading a corruption mark uses it up.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Halcyra.PlatformServices.Contracts;

namespace Halcyra.PlatformServices;

/// <summary>The faults the server plays, changeable while it runs (from any request thread).</summary>
public sealed class FaultSettings
{
    /// <summary>
    /// The keys a "fail" rule may use, matched by exact case. Endpoints tag themselves with the
    /// same strings, so a new operation name has to be added here before a patch can make it fail.
    /// </summary>
    public static readonly string[] Operations = ["signin", "unlock", "steps", "achievements", "open", "read", "commit", "delete", "fetch"];
    public static readonly string[] FailureStatuses = ["TimeoutError", "InternalError", "AuthenticationError", "BadInputError"];

    private readonly Lock m_Lock = new();
    private readonly Dictionary<string, string> m_Failures = new(StringComparer.Ordinal);
    /// <summary>
    /// Being a set, it keeps one mark per pack: marking a pack twice before it is taken still
    /// corrupts one download.
    /// </summary>
    private readonly HashSet<string> m_CorruptNext = new(StringComparer.Ordinal);
    private long m_Rate;
    private NetworkType m_Network;
    private SignInOutcome m_SignIn;
    private long m_DropAfter;
    private int m_Delay;
    private readonly HashSet<string> m_Held = new(StringComparer.Ordinal);

    /// <summary>
    /// Held packs and corruption marks start empty and come only from patches; Changed is not
    /// raised for these starting values.
    /// </summary>
    public FaultSettings(ServerOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        m_Rate = options.RateBytesPerSecond;
        m_Network = options.Network;
        m_SignIn = options.SignIn;
        m_DropAfter = options.DropAfterBytes;
        m_Delay = options.DelayMilliseconds;
        foreach (var (op, status) in options.Failures) m_Failures[op] = status;
    }

    /// <summary>Raised after every change (the delivery rate limiter listens).</summary>
    public event Action? Changed;

    public long RateBytesPerSecond { get { lock (m_Lock) return m_Rate; } }
    public NetworkType Network { get { lock (m_Lock) return m_Network; } }
    public SignInOutcome SignIn { get { lock (m_Lock) return m_SignIn; } }
    public long DropAfterBytes { get { lock (m_Lock) return m_DropAfter; } }
    public int DelayMilliseconds { get { lock (m_Lock) return m_Delay; } }

    /// <summary>A held pack's downloads stop short of its last byte, and a request for it is told to wait (503
    /// "Held"), until it is released: the pack stays unfinished for exactly as long as a caller needs.</summary>
    public bool IsHeld(string pack)
    {
        lock (m_Lock) return m_Held.Contains(pack);
    }

    /// <summary>The status an operation is told to fail with, or null.</summary>
    public string? FailureOf(string operation)
    {
        lock (m_Lock) return m_Failures.GetValueOrDefault(operation);
    }

    /// <summary>True once for a pack marked to be corrupted in its next download.</summary>
    public bool TakeCorruption(string pack)
    {
        // Remove tests and clears in one step under the lock, so two downloads starting together
        // cannot both get the mark.
        lock (m_Lock) return m_CorruptNext.Remove(pack);
    }

    /// <summary>
    /// The collections are copied and sorted, so the caller holds a snapshot that later patches do
    /// not alter, in a stable order.
    /// </summary>
    public ControlState ToState()
    {
        lock (m_Lock)
        {
            return new ControlState(m_Rate, NetworkName(m_Network), SignInName(m_SignIn), m_DropAfter, m_Delay,
                new SortedDictionary<string, string>(m_Failures, StringComparer.Ordinal), m_CorruptNext.Order(StringComparer.Ordinal).ToList(),
                m_Held.Order(StringComparer.Ordinal).ToList());
        }
    }

    /// <summary>A patch given as JSON (tests and the control route): refused whole, with the reason, when any of it
    /// is not understood.</summary>
    public string? Apply(JsonObject patch)
    {
        ArgumentNullException.ThrowIfNull(patch);
        ControlPatch? typed;
        try
        {
            typed = JsonSerializer.Deserialize(patch.ToJsonString(), WireJson.Default.ControlPatch);
        }
        catch (JsonException e)
        {
            // The path starts with "$.", which is cut off: an unknown "$.rates" is reported as
            // "not understood: rates". This relies on the wording of the serializer's message;
            // other JSON errors return their message unchanged.
            return e.Path is { Length: > 2 } path && e.Message.Contains("could not be mapped", StringComparison.Ordinal) ? "not understood: " + path[2..] : e.Message;
        }
        return typed is null ? "a JSON object is needed" : ApplyPatch(typed);
    }

    /// <summary>Checks the whole patch first and then applies all of it, or nothing: null when applied, else why not.</summary>
    public string? ApplyPatch(ControlPatch patch)
    {
        ArgumentNullException.ThrowIfNull(patch);
        // These defaults are never stored by themselves: each is written below only when the patch
        // names that field.
        var network = NetworkType.Wifi;
        var signIn = SignInOutcome.Success;
        // A null field fails the "< 0" pattern, so an absent number passes the check and leaves
        // the current value alone.
        if (patch.Rate is < 0) return "rate must be 0 or more";
        if (patch.Network is not null && !TryParseNetwork(patch.Network, out network)) return "network must be wifi, cellular or none";
        if (patch.SignIn is not null && !TryParseSignIn(patch.SignIn, out signIn)) return "signIn must be success, canceled or internal-error";
        if (patch.DropAfterBytes is < 0) return "dropAfterBytes must be 0 or more";
        if (patch.DelayMs is < 0) return "delayMs must be 0 or more";
        if (patch.CorruptNext is not null && !Delivery.PackCatalog.IsPlainName(patch.CorruptNext)) return "corruptNext must name a pack";
        if (patch.Hold is not null && !Delivery.PackCatalog.IsPlainName(patch.Hold)) return "hold must name a pack";
        if (patch.Release is not null && !Delivery.PackCatalog.IsPlainName(patch.Release)) return "release must name a pack";
        // A null status is allowed and means no failure for that operation. When no rule is bad,
        // FirstOrDefault gives a pair with a null key, which the pattern rejects. For example,
        // read with status "Oops" is answered "fail: not understood: read=Oops".
        if (patch.Fail is { } rules && rules.FirstOrDefault(r => !IsOperation(r.Key) || (r.Value is not null && !IsFailureStatus(r.Value))) is { Key: not null } bad)
            return "fail: not understood: " + bad.Key + "=" + bad.Value;
        // All refusals must come before this point; a return from inside the lock would leave a
        // patch half applied.
        lock (m_Lock)
        {
            if (patch.Rate is { } rate) m_Rate = rate;
            if (patch.Network is not null) m_Network = network;
            if (patch.SignIn is not null) m_SignIn = signIn;
            if (patch.DropAfterBytes is { } drop) m_DropAfter = drop;
            if (patch.DelayMs is { } delay) m_Delay = delay;
            if (patch.CorruptNext is { } pack) m_CorruptNext.Add(pack);
            if (patch.Hold is { } held) m_Held.Add(held);
            // Release runs after hold, so a patch naming the same pack in both leaves it released.
            if (patch.Release is { } released) m_Held.Remove(released);
            if (patch.Fail is { } fail)
            {
                // The rules replace the earlier set instead of merging: with open failing, a patch
                // that lists only read leaves only read failing, and an empty object clears them
                // all.
                m_Failures.Clear();
                foreach (var (op, status) in fail)
                    if (status is not null) m_Failures[op] = status;
            }
        }
        // Raised outside the lock, so handlers do not run while it is held. They run on the
        // patching thread, with the new values already visible.
        Changed?.Invoke();
        return null;
    }

    public static bool IsOperation(string op) => Operations.Contains(op, StringComparer.Ordinal);

    public static bool IsFailureStatus(string? status) => FailureStatuses.Contains(status, StringComparer.Ordinal);

    /// <summary>
    /// Matches exact lower-case text; null or anything else returns false with Wifi as a mere
    /// filler, so check the result first.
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
    /// Inverse of TryParseNetwork. A new enum value needs a case in both, or it would be reported
    /// as "wifi".
    /// </summary>
    public static string NetworkName(NetworkType network) => network switch
    {
        NetworkType.Cellular => "cellular",
        NetworkType.None => "none",
        _ => "wifi",
    };

    /// <summary>
    /// Inverse of TryParseSignIn, with "success" as the fallback for values that have no case.
    /// </summary>
    public static string SignInName(SignInOutcome outcome) => outcome switch
    {
        SignInOutcome.Canceled => "canceled",
        SignInOutcome.InternalError => "internal-error",
        _ => "success",
    };
}
