namespace Halcyra.Subtitles;

/// <summary>Where subtitle files are looked up; only the asset packs are served on this platform.</summary>
public enum SubtitleLocation
{
    LocalFile = 0,
    AndroidAssetPack = 1,
    ZipArchive = 2,
}
