namespace Halcyra.PlatformServices.Contracts;

/// <summary>An answer that carries only its outcome, and why when it failed.</summary>
public sealed record StatusReply(string Status, string? Reason = null) : IStatusReply;

public sealed record SignInReply(string Status, string? Session = null, string? DisplayName = null, string? PlayerId = null) : IStatusReply;

public sealed record AchievementWire(string Id, bool Completed, int Steps);

public sealed record AchievementsReply(string Status, IReadOnlyList<AchievementWire> Achievements) : IStatusReply;

public sealed record StepsRequest(int Steps);

public sealed record StepsReply(string Status, int Steps) : IStatusReply;

/// <summary>Where the achievements screen can be opened once: a path of the server with a one-time ticket.</summary>
public sealed record ScreenReply(string Status, string Path) : IStatusReply;

/// <summary>A saved game's description; the version ties a commit to what was opened.</summary>
public sealed record SavedGameWire(string Name, string Description, long Version, long Length, string Modified, bool Exists);

public sealed record SavesReply(string Status, IReadOnlyList<SavedGameWire> Saves) : IStatusReply;

public sealed record OpenRequest(string? Source = null, string? Policy = null);

/// <summary>An opened or committed saved game; a refused commit carries what the service really holds.</summary>
public sealed record MetadataReply(string Status, SavedGameWire? Metadata, string? Reason = null) : IStatusReply;

public sealed record ReadRequest(long Version);

/// <summary>The stored bytes (base64 on the wire).</summary>
public sealed record ReadReply(string Status, byte[] Data) : IStatusReply;

public sealed record CommitRequest(long Version, string Description, byte[] Data);
