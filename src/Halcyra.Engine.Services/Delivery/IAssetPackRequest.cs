namespace Halcyra.Engine.Services.Delivery;

/// <summary>One pack's retrieval as the delivery service reports it; read it as often as you like (it is a
/// snapshot of work that goes on in the background).</summary>
public interface IAssetPackRequest
{
    string Name { get; }

    AssetPackStatus Status { get; }

    /// <summary>0 to 1.</summary>
    float DownloadProgress { get; }

    /// <summary>Bytes of the pack on this machine so far.</summary>
    long BytesDownloaded { get; }

    AssetPackErrorCode Error { get; }

    /// <summary>The whole, verified pack file once the status is Available; null before.</summary>
    string? PackFilePath { get; }
}
