using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json.Serialization.Metadata;
using Halcyra.PlatformServices.Contracts;

namespace Halcyra.Engine.Services.Online;

/// <summary>The HTTP connection to the platform-services server: its loopback address and the access token, with one
/// client for short requests (bounded by a timeout) and one for downloads (bounded by idle time instead).</summary>
public sealed class PlatformServicesConnection : IDisposable
{
    public static readonly TimeSpan REQUEST_TIMEOUT = TimeSpan.FromSeconds(10);

    private readonly HttpClient m_Requests;
    private readonly HttpClient m_Downloads;

    public PlatformServicesConnection(Uri baseAddress, string? token = null)
    {
        ArgumentNullException.ThrowIfNull(baseAddress);
        if (!baseAddress.IsLoopback) throw new ArgumentException("The platform services run on this machine only: " + baseAddress, nameof(baseAddress));
        BaseAddress = baseAddress;
        m_Requests = Create(baseAddress, token, REQUEST_TIMEOUT);
        m_Downloads = Create(baseAddress, token, Timeout.InfiniteTimeSpan);
    }

    public Uri BaseAddress { get; }

    internal HttpClient Downloads => m_Downloads;

    /// <summary>A JSON request; the answer's "status" (or the transport's failure) decides the outcome.</summary>
    internal async Task<ServiceReply<TReply>> SendAsync<TReply>(HttpMethod method, string path, HttpContent? body, JsonTypeInfo<TReply> reply,
        CancellationToken cancel = default) where TReply : class, IStatusReply
    {
        try
        {
            using var request = new HttpRequestMessage(method, path) { Content = body };
            if (SessionHeader is { } session) request.Headers.Add(Routes.SESSION_HEADER, session);
            using var response = await m_Requests.SendAsync(request, cancel).ConfigureAwait(false);
            TReply? answer = null;
            if (response.Content.Headers.ContentType?.MediaType == "application/json")
                answer = await response.Content.ReadFromJsonAsync(reply, cancel).ConfigureAwait(false);
            return new ServiceReply<TReply>(answer?.Status ?? (response.IsSuccessStatusCode ? WireStatus.SUCCESS : WireStatus.INTERNAL_ERROR), answer, Transport: null);
        }
        catch (TaskCanceledException) when (!cancel.IsCancellationRequested)
        {
            return new ServiceReply<TReply>(WireStatus.TIMEOUT_ERROR, null, "the request timed out");
        }
        catch (Exception e) when (e is HttpRequestException or System.Text.Json.JsonException or IOException or NotSupportedException)
        {
            return new ServiceReply<TReply>(WireStatus.INTERNAL_ERROR, null, e.Message);
        }
    }

    internal static HttpContent Body<T>(T value, JsonTypeInfo<T> info) => JsonContent.Create(value, info);

    /// <summary>The games services' session, once signed in.</summary>
    internal string? SessionHeader { get; set; }

    public void Dispose()
    {
        m_Requests.Dispose();
        m_Downloads.Dispose();
    }

    private static HttpClient Create(Uri baseAddress, string? token, TimeSpan timeout)
    {
        var client = new HttpClient(new SocketsHttpHandler { UseProxy = false, PooledConnectionLifetime = TimeSpan.FromMinutes(2) })
        {
            BaseAddress = baseAddress,
            Timeout = timeout,
        };
        if (!string.IsNullOrEmpty(token)) client.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", token);
        return client;
    }
}

/// <summary>A server's answer: the outcome's name, the body, and what went wrong on the way when it did.</summary>
internal sealed record ServiceReply<T>(string Status, T? Body, string? Transport) where T : class
{
    public bool Succeeded => Status == WireStatus.SUCCESS;
}
