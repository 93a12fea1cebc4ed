namespace Halcyra.PlatformServices.Contracts;

/// <summary>The outcome names that the "status" of a games-services answer carries.</summary>
public static class WireStatus
{
    public const string SUCCESS = "Success";
    public const string CANCELED = "Canceled";
    public const string TIMEOUT_ERROR = "TimeoutError";
    public const string INTERNAL_ERROR = "InternalError";
    public const string AUTHENTICATION_ERROR = "AuthenticationError";
    public const string BAD_INPUT_ERROR = "BadInputError";

    /// <summary>The reason of a commit refused because the saved game moved on since it was opened.</summary>
    public const string CONFLICT_REASON = "conflict";
}
