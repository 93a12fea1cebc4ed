using System.Diagnostics;
using Halcyra.Engine.Services.Delivery;
using Halcyra.Engine.Services.Online;

namespace Halcyra.PlatformServices.Tests;

/// <summary>A server of the test's own on a free loopback port, over the built packs, with its data and the client's
/// install folder in a temporary folder; stopped and removed at the end.</summary>
internal sealed class Services : IAsyncDisposable
{
    public readonly string Root = Path.Combine(Path.GetTempPath(), "halcyra-services-" + Guid.NewGuid().ToString("N")[..8]);
    public PlatformServer Server = null!;
    public PlatformServicesConnection Connection = null!;
    private readonly List<IDisposable> m_Owned = new();

    /// <summary>
    /// Throws when the packs have not been built, so a test stops with an instruction instead of a
    /// missing file.
    /// </summary>
    public static string Packs => PlatformServer.DefaultPacksFolder() ?? throw new InvalidOperationException("run scripts/setup to build the packs");

    public string Data => Path.Combine(Root, "server");
    public string Install => Path.Combine(Root, "install");

    public static async Task<Services> StartAsync(ServerOptions? options = null, string? token = null)
    {
        var services = new Services();
        await services.StartServerAsync(options ?? new ServerOptions(), token).ConfigureAwait(false);
        services.Connection = new PlatformServicesConnection(services.Server.Url, services.Server.Token);
        return services;
    }

    public async Task StartServerAsync(ServerOptions options, string? token = null)
        => Server = await PlatformServer.StartAsync(options with { PacksFolder = Packs, DataFolder = Data }, token ?? Server?.Token, LogAdd).ConfigureAwait(false);

    /// <summary>What the server logged.</summary>
    public readonly System.Collections.Concurrent.ConcurrentQueue<string> LogLines = new();

    private void LogAdd(string line) => LogLines.Enqueue(line);

    /// <summary>A plain client of the server that carries its token (and names it as it listens).</summary>
    public HttpClient Http()
    {
        var http = new HttpClient { BaseAddress = Server.Url };
        http.DefaultRequestHeaders.Authorization = new("Bearer", Server.Token);
        m_Owned.Add(http);
        return http;
    }

    public OnlineAssetDelivery Delivery(params string[] installTime)
    {
        var delivery = new OnlineAssetDelivery(Connection, Install, Packs, installTime);
        m_Owned.Add(delivery);
        return delivery;
    }

    public static void WaitFor(Func<bool> condition, double seconds = 30)
    {
        var clock = Stopwatch.StartNew();
        // Checked before the clock, so a condition that already holds returns without sleeping.
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > seconds) throw new TimeoutException("condition not met in " + seconds + " s");
            Thread.Sleep(10);
        }
    }

    public static void WaitFinished(IAssetPackRequest request, double seconds = 30)
        => WaitFor(() => request.Status is AssetPackStatus.Available or AssetPackStatus.Failed, seconds);

    public async ValueTask DisposeAsync()
    {
        foreach (var owned in m_Owned) owned.Dispose();
        Connection.Dispose();
        await Server.DisposeAsync().ConfigureAwait(false);
        try
        {
            // Deleted last, once nothing started here should still hold its files; an I/O error
            // leaves the folder behind rather than failing the test.
            Directory.Delete(Root, true);
        }
        catch (IOException)
        {
        }
    }
}
