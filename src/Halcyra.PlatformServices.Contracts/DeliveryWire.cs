namespace Halcyra.PlatformServices.Contracts;

public sealed record PackWire(string Name, long Size, string Sha256);

public sealed record PacksReply(string Network, IReadOnlyList<PackWire> Packs);

public sealed record NetworkReply(string Network);

/// <summary>Why a request was refused: a pack that cannot be downloaded now, a bad control patch, a bad request.</summary>
public sealed record ErrorReply(string Error);
