using Halcyra.PlatformServices.Contracts;
using Halcyra.PlatformServices.Http;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Halcyra.PlatformServices.Access;

/// <summary>The games services after sign-in: a live session, then the failure the faults name for the operation,
/// and a store that cannot be written answers InternalError instead of failing the request.</summary>
internal sealed class SessionFilter(SessionRegistry sessions, FaultSettings faults, ILogger<SessionFilter> log) : IEndpointFilter
{
    public async ValueTask<object?> InvokeAsync(EndpointFilterInvocationContext context, EndpointFilterDelegate next)
    {
        var http = context.HttpContext;
        if (!sessions.Touch(http.Request.Headers[Routes.SESSION_HEADER].ToString()))
            return Replies.Status(WireStatus.AUTHENTICATION_ERROR, "sign in first, or again: the session is unknown or has expired");
        var operation = http.GetEndpoint()?.Metadata.GetMetadata<OperationAttribute>()?.Name;
        if (operation is not null && faults.FailureOf(operation) is { } failure) return Replies.Status(failure);
        try
        {
            return await next(context).ConfigureAwait(false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.LogError("{Operation} failed: {Message}", operation, e.Message);
            return Replies.Status(WireStatus.INTERNAL_ERROR, "the service could not store its data");
        }
    }
}

/// <summary>Names a route's games-services operation, as the failure faults name it.</summary>
[AttributeUsage(AttributeTargets.Method | AttributeTargets.Class)]
internal sealed class OperationAttribute(string name) : Attribute
{
    public string Name { get; } = name;
}
