using System.Text.Json;
using System.Text.Json.Nodes;
using Halcyra.PlatformServices.Contracts;

namespace Halcyra.Engine.Services.Online;

/// <summary>Where chapter packs and their manifest come from: the platform-services server, or any plain web server
/// (a content delivery network, object storage, a folder served as static files) that holds the content build's
/// "Packs.json" beside the packs and honours range requests. A plain server is sent no token: it is not ours.</summary>
public sealed class PackOrigin : IDisposable
{
    /// <summary>The manifest's file name in a folder of packs (the content build writes it beside the packs).</summary>
    public const string MANIFEST_FILE = "Packs.json";

    private readonly bool m_OwnsClient;

    private PackOrigin(HttpClient client, Uri baseAddress, bool isService, bool ownsClient)
    {
        Client = client;
        BaseAddress = baseAddress;
        IsService = isService;
        m_OwnsClient = ownsClient;
    }

    /// <summary>The folder's address, or the server's.</summary>
    public Uri BaseAddress { get; }

    /// <summary>The platform-services server, which also knows the network type and answers "wait for Wi-Fi".</summary>
    public bool IsService { get; }

    internal HttpClient Client { get; }

    /// <summary>Packs from the platform-services server the connection talks to.</summary>
    public static PackOrigin Service(PlatformServicesConnection connection)
    {
        ArgumentNullException.ThrowIfNull(connection);
        return new PackOrigin(connection.Downloads, connection.BaseAddress, isService: true, ownsClient: false);
    }

    /// <summary>Packs from a folder on any web server (http or https); null, with the reason, for an unusable address.</summary>
    public static PackOrigin? Folder(string url, out string? error)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            || !string.IsNullOrEmpty(uri.Query) || !string.IsNullOrEmpty(uri.Fragment) || !string.IsNullOrEmpty(uri.UserInfo))
        {
            error = "a packs folder needs an http or https address without a query: " + url;
            return null;
        }
        // Relative names resolve inside the folder only when its address ends with a slash.
        if (!uri.AbsolutePath.EndsWith('/')) uri = new UriBuilder(uri) { Path = uri.AbsolutePath + "/" }.Uri;
        var client = new HttpClient(new SocketsHttpHandler { UseProxy = !uri.IsLoopback, PooledConnectionLifetime = TimeSpan.FromMinutes(2) })
        {
            BaseAddress = uri,
            // Downloads are bounded by idle time and each request's own timeout instead.
            Timeout = Timeout.InfiniteTimeSpan,
        };
        error = null;
        return new PackOrigin(client, uri, isService: false, ownsClient: true);
    }

    internal string ManifestPath => IsService ? Routes.DELIVERY + Routes.PACKS : MANIFEST_FILE;

    internal string PackPath(string name, bool cellularAllowed)
        => IsService
            ? Routes.Fill(Routes.DELIVERY, Routes.PACK, name) + (cellularAllowed ? "?" + Routes.CELLULAR_QUERY : "")
            : Uri.EscapeDataString(name) + ".zip";

    /// <summary>The packs a manifest lists, by name; entries without a usable name, size or digest are left out.</summary>
    internal Dictionary<string, PackInfo> ParseManifest(string json)
    {
        var packs = new Dictionary<string, PackInfo>(StringComparer.Ordinal);
        if (IsService)
        {
            foreach (var item in JsonSerializer.Deserialize(json, WireJson.Default.PacksReply)?.Packs ?? [])
                Add(packs, item?.Name, item?.Size, item?.Sha256);
            return packs;
        }
        // The content build's own file: its "Packs" list carries name, size and SHA-256 (and more that is not needed here).
        if (JsonNode.Parse(json)?["Packs"] is JsonArray list)
        {
            foreach (var item in list)
            {
                if (item is not JsonObject entry) continue;
                Add(packs, Text(entry["Name"]), entry["Size"] is JsonValue size && size.TryGetValue<long>(out var bytes) ? bytes : null, Text(entry["Sha256"]));
            }
        }
        return packs;
    }

    private static string? Text(JsonNode? node) => node is JsonValue value && value.TryGetValue<string>(out var text) ? text : null;

    private static void Add(Dictionary<string, PackInfo> packs, string? name, long? size, string? sha)
    {
        if (name is not null && Delivery.PackNames.IsValid(name) && size is >= 0 && sha is { Length: 64 } && sha.All(Uri.IsHexDigit))
            packs[name] = new PackInfo(name, size.Value, sha.ToLowerInvariant());
    }

    public void Dispose()
    {
        if (m_OwnsClient) Client.Dispose();
    }
}
