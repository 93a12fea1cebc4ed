namespace Halcyra.Engine.Services.Online;

/// <summary>How a sign-in attempt ended.</summary>
public enum SignInStatus
{
    Success = 0,
    InternalError = 1,
    Canceled = 2,
}

/// <summary>How a saved-games request ended.</summary>
public enum SavedGameRequestStatus
{
    Success = 1,
    TimeoutError = -1,
    InternalError = -2,
    AuthenticationError = -3,
    BadInputError = -4,
}

/// <summary>Where a saved-games read may be answered from.</summary>
public enum DataSource
{
    ReadCacheOrNetwork = 1,
    ReadNetworkOnly = 2,
}

/// <summary>Which version wins when two commits of one saved game conflict.</summary>
public enum ConflictResolutionStrategy
{
    UseLastKnownGood = 1,
}

/// <summary>One of the player's achievements as the service reports it.</summary>
public sealed record ServiceAchievement(string Id, bool Completed, int Steps);

/// <summary>A saved game's description as the service reports it; the version ties a commit to what was opened.</summary>
public sealed record SavedGameMetadata(string Name, string Description, long Version, long Length, bool Exists);
