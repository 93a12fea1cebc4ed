/*
 * Fakes asset delivery so that nothing advances by itself. Requests start as pending and change
 * only when a test sets their properties, size queries are answered at once, and the calls that
 * matter are recorded for assertions.
 */
using Halcyra.Engine.Services.Delivery;

namespace Halcyra.Game.Tests.StreamingInstall;

/// <summary>A delivery service whose packs the test moves from state to state by hand.</summary>
internal sealed class ScriptedDelivery : IAssetDelivery
{
    /// <summary>
    /// Holds the latest request per pack; a repeated retrieval replaces the entry, while Retrievals
    /// keeps both calls.
    /// </summary>
    public readonly Dictionary<string, ScriptedRequest> Requests = new();
    /// <summary>
    /// Filled by the test: completing a request does not add its pack here.
    /// </summary>
    public readonly HashSet<string> Downloaded = new();
    /// <summary>
    /// A pack listed here makes its size query fail with that code.
    /// </summary>
    public readonly Dictionary<string, AssetPackErrorCode> SizeErrors = new();
    public readonly List<string> SizeQueries = new();
    public readonly List<string> Retrievals = new();
    public int Confirmations;
    public DeliveryOperation<CellularDataConfirmation>? PendingConfirmation;
    public long Size = 10 * 1024 * 1024;

    /// <summary>
    /// False before the first confirmation, then true until the test finishes the pending
    /// operation.
    /// </summary>
    public bool IsOverlayOpen => PendingConfirmation is { IsDone: false };

    public bool IsPackDownloaded(string name) => Downloaded.Contains(name);

    public DeliveryOperation<long> GetDownloadSize(string name)
    {
        SizeQueries.Add(name);
        return SizeErrors.TryGetValue(name, out var error) ? DeliveryOperation<long>.Failed(error) : DeliveryOperation<long>.Done(Size);
    }

    public IAssetPackRequest RetrievePack(string name)
    {
        Retrievals.Add(name);
        var request = new ScriptedRequest(name);
        Requests[name] = request;
        return request;
    }

    public DeliveryOperation<CellularDataConfirmation> ShowCellularDataConfirmation()
    {
        Confirmations++;
        return PendingConfirmation = new DeliveryOperation<CellularDataConfirmation>();
    }
}

internal sealed class ScriptedRequest(string name) : IAssetPackRequest
{
    public string Name { get; } = name;
    public AssetPackStatus Status { get; set; } = AssetPackStatus.Pending;
    public float DownloadProgress { get; set; }
    public long BytesDownloaded { get; set; }
    public AssetPackErrorCode Error { get; set; }
    public string? PackFilePath { get; set; }
}
