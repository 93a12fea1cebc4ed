using System.Net.Http.Json;
using Halcyra.PlatformServices.Contracts;

namespace Halcyra.Engine.Services.Online;

/// <summary>One pack as the server offers it.</summary>
internal sealed record PackInfo(string Name, long Size, string Sha256);

/// <summary>The server's pack list, fetched once and again after a failure.</summary>
internal sealed class DeliveryManifest(PlatformServicesConnection connection)
{
    private readonly Lock m_Lock = new();
    private Task<Dictionary<string, PackInfo>?>? m_Fetch;

    /// <summary>The packs by name; null when the server cannot be reached (the next call asks again).</summary>
    public async Task<Dictionary<string, PackInfo>?> GetAsync(CancellationToken cancel)
    {
        Task<Dictionary<string, PackInfo>?> fetch;
        lock (m_Lock)
        {
            if (m_Fetch is null || (m_Fetch.IsCompleted && m_Fetch.Result is null)) m_Fetch = FetchAsync();
            fetch = m_Fetch;
        }
        return await fetch.WaitAsync(cancel).ConfigureAwait(false);
    }

    /// <summary>The last list fetched, without asking.</summary>
    public Dictionary<string, PackInfo>? Known
    {
        get
        {
            lock (m_Lock) return m_Fetch is { IsCompletedSuccessfully: true } f ? f.Result : null;
        }
    }

    private async Task<Dictionary<string, PackInfo>?> FetchAsync()
    {
        try
        {
            using var timeout = new CancellationTokenSource(PlatformServicesConnection.REQUEST_TIMEOUT);
            var reply = await connection.Downloads.GetFromJsonAsync(Routes.DELIVERY + Routes.PACKS, WireJson.Default.PacksReply, timeout.Token).ConfigureAwait(false);
            var packs = new Dictionary<string, PackInfo>(StringComparer.Ordinal);
            foreach (var item in reply?.Packs ?? [])
            {
                if (item is { Name: var name, Size: >= 0 and var size, Sha256: { Length: 64 } sha } && Delivery.PackNames.IsValid(name))
                    packs[name] = new PackInfo(name, size, sha.ToLowerInvariant());
            }
            return packs;
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or System.Text.Json.JsonException or InvalidOperationException or IOException)
        {
            return null;
        }
    }
}
