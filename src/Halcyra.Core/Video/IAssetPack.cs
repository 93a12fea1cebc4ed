namespace Halcyra.Video;

/// <summary>A delivered pack of assets: one file holding stored (uncompressed) assets, found by name.</summary>
public interface IAssetPack
{
    string Name { get; }

    /// <summary>The pack file, as an absolute path.</summary>
    string FilePath { get; }

    /// <summary>The location of the named asset inside the pack file; false when the pack does not hold it.</summary>
    bool TryGetAssetLocation(string assetName, out AssetLocation location);
}
