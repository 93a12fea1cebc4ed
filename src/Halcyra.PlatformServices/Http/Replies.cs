/*
 * Builds JSON results from the type metadata in WireJson. Status works out the HTTP code from the
 * wire status through Code, while Error takes the code from its caller.
 */
using Halcyra.PlatformServices.Contracts;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.HttpResults;

namespace Halcyra.PlatformServices.Http;

/// <summary>Answers in the wire format, with the HTTP status that goes with each outcome.</summary>
internal static class Replies
{
    public static JsonHttpResult<StatusReply> Status(string status, string? reason = null)
        => TypedResults.Json(new StatusReply(status, reason), WireJson.Default.StatusReply, statusCode: Code(status));

    public static JsonHttpResult<StatusReply> Success() => Status(WireStatus.SUCCESS);

    public static JsonHttpResult<ErrorReply> Error(int code, string error)
        => TypedResults.Json(new ErrorReply(error), WireJson.Default.ErrorReply, statusCode: code);

    /// <summary>
    /// A status without its own arm gives 500, so a new one that needs another code must be added
    /// here; TIMEOUT_ERROR, for instance, gives 504.
    /// </summary>
    public static int Code(string status) => status switch
    {
        WireStatus.SUCCESS => StatusCodes.Status200OK,
        WireStatus.AUTHENTICATION_ERROR => StatusCodes.Status401Unauthorized,
        WireStatus.BAD_INPUT_ERROR => StatusCodes.Status400BadRequest,
        WireStatus.TIMEOUT_ERROR => StatusCodes.Status504GatewayTimeout,
        _ => StatusCodes.Status500InternalServerError,
    };
}
