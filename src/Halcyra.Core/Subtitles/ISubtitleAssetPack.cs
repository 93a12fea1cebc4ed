namespace Halcyra.Subtitles;

/// <summary>An installed asset pack as the subtitle loader sees it: where a named asset's bytes lie.</summary>
public interface ISubtitleAssetPack
{
    /// <summary>The pack file's path and the asset's byte range in it; false when the pack does not hold the asset.</summary>
    bool TryLocate(string assetName, out string path, out long offset, out long size);
}
