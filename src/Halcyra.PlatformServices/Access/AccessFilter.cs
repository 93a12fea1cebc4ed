using System.Security.Cryptography;
using System.Text;
using Halcyra.PlatformServices.Contracts;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Halcyra.PlatformServices.Access;

/// <summary>Who may talk to the server: a request that names it as it listens (so a web page whose name was pointed at
/// this machine cannot), carrying the access token. The achievements screen is opened by the desktop's browser,
/// which has no token: its one-time ticket stands in for it.</summary>
internal sealed class AccessFilter(ServerToken token, ILogger<AccessFilter> log) : IEndpointFilter
{
    public async ValueTask<object?> InvokeAsync(EndpointFilterInvocationContext context, EndpointFilterDelegate next)
    {
        var http = context.HttpContext;
        if (!IsOwnHost(http))
        {
            log.LogWarning("Refused {Method} {Path}: Host {Host} is not this server", http.Request.Method, http.Request.Path, http.Request.Host.Value);
            return TypedResults.Json(new ErrorReply("the Host header must name this server (127.0.0.1 or localhost with its port)"), WireJson.Default.ErrorReply,
                statusCode: StatusCodes.Status421MisdirectedRequest);
        }
        var ticketed = http.GetEndpoint()?.Metadata.GetMetadata<TicketedAttribute>() is not null;
        if (!ticketed && !token.Matches(http.Request.Headers.Authorization.ToString()))
        {
            log.LogWarning("Refused {Method} {Path}: no valid access token", http.Request.Method, http.Request.Path);
            return TypedResults.Json(new StatusReply(WireStatus.AUTHENTICATION_ERROR, "a valid access token is needed"), WireJson.Default.StatusReply,
                statusCode: StatusCodes.Status401Unauthorized);
        }
        return await next(context).ConfigureAwait(false);
    }

    private static bool IsOwnHost(HttpContext http)
    {
        if (http.Connection.RemoteIpAddress is { } remote && !System.Net.IPAddress.IsLoopback(remote)) return false;
        var host = http.Request.Host;
        if (!host.HasValue || host.Port != http.Connection.LocalPort) return false;
        return host.Host is "127.0.0.1" or "localhost";
    }
}

/// <summary>Marks the one route that a ticket opens instead of the access token.</summary>
[AttributeUsage(AttributeTargets.Method | AttributeTargets.Class)]
internal sealed class TicketedAttribute : Attribute;

/// <summary>The access token every request must carry, compared in constant time.</summary>
public sealed class ServerToken
{
    private readonly byte[] m_Expected;

    public ServerToken(string token)
    {
        ArgumentException.ThrowIfNullOrEmpty(token);
        Value = token;
        m_Expected = Encoding.UTF8.GetBytes("Bearer " + token);
    }

    public string Value { get; }

    public static string Generate() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(32));

    public bool Matches(string authorization) => CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(authorization ?? ""), m_Expected);
}
