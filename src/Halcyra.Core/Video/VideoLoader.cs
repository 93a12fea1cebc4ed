using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Halcyra.Core;
using Halcyra.Engine;
using Halcyra.Engine.Film;
using Halcyra.Logging;

namespace Halcyra.Video;

/// <summary>Turns a film name into an open request on a film player: the only place that knows where films
/// live (inside the delivered asset packs, or below a remote base address).</summary>
public sealed class VideoLoader : MonoSingleton<VideoLoader>
{
    private static readonly EngineLocal<VideoLocation> s_DefaultLocation = new(VideoLocation.LocalFile);

    /// <summary>Used when <see cref="Load"/> is given no location; start-up sets it to the asset packs.</summary>
    public static VideoLocation DefaultLocation
    {
        get => s_DefaultLocation.Value;
        set => s_DefaultLocation.Value = value;
    }

    private static readonly EngineLocal<bool> s_HashFilenames = new(false);

    /// <summary>Look films up under a hash of their name.</summary>
    public static bool HashFilenames
    {
        get => s_HashFilenames.Value;
        set => s_HashFilenames.Value = value;
    }

    public string VideoFolder { get; set; } = "";
    public string? VideoFolderOverride { get; set; }
    public string VideoExtension { get; set; } = "mp4";
    public string? StreamingBaseUrl { get; set; }

    private readonly List<IAssetPack> m_AssetPacks = new();

    /// <summary>The delivered packs, in registration order.</summary>
    public IReadOnlyList<IAssetPack> AssetPacks => m_AssetPacks;

    protected override void Awake()
    {
        VideoFolder = Path.Combine(Application.StreamingAssetsPath, "Videos");
        VideoExtension = "mp4";
    }

    /// <summary>Opens the named film on the player without starting it; false when it cannot be found or opened.</summary>
    public bool Load(string filename, FilmPlayerBase player, VideoLocation? location = null)
    {
        ArgumentNullException.ThrowIfNull(filename);
        ArgumentNullException.ThrowIfNull(player);
        var where = location ?? DefaultLocation;
        player.FilmName = filename;
        if (HashFilenames) filename = HashFilename(filename);
        switch (where)
        {
            case VideoLocation.AndroidAssetPack:
                var asset = filename + "." + VideoExtension;
                foreach (var pack in m_AssetPacks)
                {
                    if (!pack.TryGetAssetLocation(asset, out var at)) continue;
                    return player.OpenMedia(Path.GetFullPath(at.FilePath), at.Offset, at.Size, false);
                }
                return false;
            case VideoLocation.RemoteFile:
                var url = GetRemotePath(filename);
                if (string.IsNullOrEmpty(url)) return false;
                player.OpenMedia(url, 0, 0, false);
                return true;
            default:
                this.LogError(string.Format(CultureInfo.InvariantCulture, "VideoLocation {0} not supported on this platform", where));
                return false;
        }
    }

    /// <summary>The remote address of a film, or null (logged) without a base address.</summary>
    public string? GetRemotePath(string filename)
    {
        ArgumentNullException.ThrowIfNull(filename);
        if (string.IsNullOrEmpty(StreamingBaseUrl))
        {
            this.LogError("StreamingBaseUrl not set");
            return null;
        }
        return StreamingBaseUrl.TrimEnd('/') + "/" + Uri.EscapeDataString(filename) + "." + VideoExtension;
    }

    /// <summary>A 128-bit hash of the name as 32 lower-case hexadecimal digits (shared with the subtitle loader).</summary>
    public static string HashFilename(string filename)
    {
        ArgumentNullException.ThrowIfNull(filename);
#pragma warning disable CA5351 // a name hash for lookup, not security
        return Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(filename)));
#pragma warning restore CA5351
    }

    public void AddAndroidAssetPack(IAssetPack pack)
    {
        ArgumentNullException.ThrowIfNull(pack);
        m_AssetPacks.Add(pack);
    }

    public void RemoveAndroidAssetPack(IAssetPack pack) => m_AssetPacks.Remove(pack);
}
