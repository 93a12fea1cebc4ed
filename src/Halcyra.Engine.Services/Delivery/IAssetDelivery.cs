namespace Halcyra.Engine.Services.Delivery;

/// <summary>The platform's delivery of asset packs, each addressed by its name.</summary>
public interface IAssetDelivery
{
    /// <summary>Whether the pack is on this machine, whole and verified.</summary>
    bool IsPackDownloaded(string name);

    /// <summary>The pack's download size in bytes, or an error code.</summary>
    DeliveryOperation<long> GetDownloadSize(string name);

    /// <summary>Starts (or joins) the retrieval of a pack.</summary>
    IAssetPackRequest RetrievePack(string name);

    /// <summary>Asks the player whether packs may download over cellular data.</summary>
    DeliveryOperation<CellularDataConfirmation> ShowCellularDataConfirmation();

    /// <summary>A question of the platform's covers the game; interface input is to be ignored meanwhile.</summary>
    bool IsOverlayOpen { get; }
}
