using System.Text.Json.Serialization;

namespace Halcyra.PlatformServices.Contracts;

/// <summary>The faults the server plays now.</summary>
public sealed record ControlState(long Rate, string Network, string SignIn, long DropAfterBytes, int DelayMs,
    IReadOnlyDictionary<string, string> Fail, IReadOnlyList<string> CorruptNext, IReadOnlyList<string> Held);

/// <summary>A change of faults: only the fields given change; a field the server does not know refuses the whole patch.</summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed record ControlPatch(long? Rate = null, string? Network = null, string? SignIn = null, long? DropAfterBytes = null,
    int? DelayMs = null, Dictionary<string, string?>? Fail = null, string? CorruptNext = null, string? Hold = null, string? Release = null);
