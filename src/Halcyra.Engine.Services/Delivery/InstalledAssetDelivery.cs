/*
 * Answers from the files of one local folder, so operations and requests are already finished when
 * they are returned and no worker is involved. PackPath turns a name into a path or null, and the
 * lookups treat a null path like a missing file: not downloaded, or BundleUnavailable.
 */
namespace Halcyra.Engine.Services.Delivery;

/// <summary>Packs that came with the installation: every "name.zip" of one folder is downloaded and available.</summary>
public sealed class InstalledAssetDelivery : IAssetDelivery
{
    private readonly string m_Folder;

    public InstalledAssetDelivery(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        m_Folder = folder;
    }

    public bool IsOverlayOpen => false;

    public bool IsPackDownloaded(string name) => PackPath(name) is { } path && File.Exists(path);

    public DeliveryOperation<long> GetDownloadSize(string name)
        => PackPath(name) is { } path && File.Exists(path)
            ? DeliveryOperation<long>.Done(new FileInfo(path).Length)
            : DeliveryOperation<long>.Failed(AssetPackErrorCode.BundleUnavailable);

    public IAssetPackRequest RetrievePack(string name)
    {
        var path = PackPath(name);
        return path is not null && File.Exists(path)
            ? new FixedRequest(name, AssetPackStatus.Available, AssetPackErrorCode.NoError, Path.GetFullPath(path), new FileInfo(path).Length)
            : new FixedRequest(name ?? "", AssetPackStatus.Failed, AssetPackErrorCode.BundleUnavailable, null, 0);
    }

    /// <summary>
    /// With no download to allow, no question is shown and the operation comes back already
    /// answered.
    /// </summary>
    public DeliveryOperation<CellularDataConfirmation> ShowCellularDataConfirmation()
        => DeliveryOperation<CellularDataConfirmation>.Done(CellularDataConfirmation.Unknown);

    /// <summary>
    /// Checking the name before combining keeps one such as "../x" from reaching outside the
    /// folder; "maps" gives maps.zip inside it.
    /// </summary>
    private string? PackPath(string name) => PackNames.IsValid(name) ? Path.Combine(m_Folder, name + ".zip") : null;

    private sealed record FixedRequest(string Name, AssetPackStatus Status, AssetPackErrorCode Error, string? PackFilePath, long BytesDownloaded) : IAssetPackRequest
    {
        public float DownloadProgress => Status == AssetPackStatus.Available ? 1 : 0;
    }
}
