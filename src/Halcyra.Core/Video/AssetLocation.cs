namespace Halcyra.Video;

/// <summary>Where an asset's bytes are: a file, and the byte offset and size of the asset inside it.</summary>
public readonly record struct AssetLocation(string FilePath, long Offset, long Size);
