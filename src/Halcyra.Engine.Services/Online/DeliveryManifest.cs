namespace Halcyra.Engine.Services.Online;

/// <summary>One pack as the server offers it.</summary>
internal sealed record PackInfo(string Name, long Size, string Sha256);

/// <summary>The origin's pack list, fetched once and again after a failure.</summary>
internal sealed class DeliveryManifest(PackOrigin origin)
{
    private readonly Lock m_Lock = new();
    private Task<Dictionary<string, PackInfo>?>? m_Fetch;

    /// <summary>The packs by name; null when the server cannot be reached (the next call asks again).</summary>
    public async Task<Dictionary<string, PackInfo>?> GetAsync(CancellationToken cancel)
    {
        Task<Dictionary<string, PackInfo>?> fetch;
        lock (m_Lock)
        {
            // A fetch that found nothing (or failed) is tried again.
            if (m_Fetch is null || (m_Fetch.IsCompleted && (!m_Fetch.IsCompletedSuccessfully || m_Fetch.GetAwaiter().GetResult() is null))) m_Fetch = FetchAsync();
            fetch = m_Fetch;
        }
        return await fetch.WaitAsync(cancel).ConfigureAwait(false);
    }

    /// <summary>The last list fetched, without asking.</summary>
    public Dictionary<string, PackInfo>? Known
    {
        get
        {
            lock (m_Lock) return m_Fetch is { IsCompletedSuccessfully: true } f ? f.GetAwaiter().GetResult() : null;
        }
    }

    private async Task<Dictionary<string, PackInfo>?> FetchAsync()
    {
        try
        {
            using var timeout = new CancellationTokenSource(PlatformServicesConnection.REQUEST_TIMEOUT);
            using var response = await origin.Client.GetAsync(origin.ManifestPath, timeout.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode) return null;
            return origin.ParseManifest(await response.Content.ReadAsStringAsync(timeout.Token).ConfigureAwait(false));
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or System.Text.Json.JsonException or InvalidOperationException or IOException)
        {
            return null;
        }
    }
}
