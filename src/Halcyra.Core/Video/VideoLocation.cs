namespace Halcyra.Video;

/// <summary>Where the video loader looks for a film.</summary>
public enum VideoLocation
{
    LocalFile = 0,
    RemoteFile = 1,
    AndroidAssetPack = 2,
}
