using System.Text;
using Halcyra.Core;
using Halcyra.Engine;
using Halcyra.Logging;
using Halcyra.Video;

namespace Halcyra.Subtitles;

/// <summary>Finds the subtitle file of a film in the current language inside the registered asset packs.</summary>
public sealed class SubtitleLoader : MonoSingleton<SubtitleLoader>
{
    private string m_SubtitleFolder = "";
    private readonly List<IAssetPack> m_AssetPacks = new();

    private static readonly EngineLocal<SubtitleLocation> s_DefaultLocation = new(SubtitleLocation.LocalFile);

    /// <summary>Used when no location is given; the start-up sequence points it at the asset packs.</summary>
    public static SubtitleLocation DefaultLocation
    {
        get => s_DefaultLocation.Value;
        set => s_DefaultLocation.Value = value;
    }

    private static readonly EngineLocal<bool> s_HashFilenames = new(false);

    /// <summary>Look files up under the video loader's hash of their name; nothing turns it on.</summary>
    public static bool HashFilenames
    {
        get => s_HashFilenames.Value;
        set => s_HashFilenames.Value = value;
    }

    /// <summary>The local subtitle folder; not read on this platform.</summary>
    public string SubtitleFolder
    {
        get => m_SubtitleFolder;
        set => m_SubtitleFolder = value ?? "";
    }

    /// <summary>The registered packs, in registration order.</summary>
    public IReadOnlyList<IAssetPack> AssetPacks => m_AssetPacks;

    protected override void Awake()
    {
        SubtitleFolder = Path.Combine(Application.StreamingAssetsPath, "Subtitles");
    }

    /// <summary>The text of the subtitle file for that film in the current language, or null.</summary>
    public string? Load(string filename, SubtitleLocation? location = null)
    {
        ArgumentNullException.ThrowIfNull(filename);
        var where = location ?? DefaultLocation;
        if (HashFilenames) filename = SubtitleLanguage.HashFilename(filename);
        if (where != SubtitleLocation.AndroidAssetPack)
        {
            this.LogError(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                "SubtitleLocation {0} not supported on this platform", where));
            return null;
        }
        var asset = SubtitleLanguage.CurrentLanguageId() + "/" + filename + ".srt";
        foreach (var pack in m_AssetPacks)
        {
            if (!pack.TryGetAssetLocation(asset, out var at)) continue;
            try
            {
                return Encoding.UTF8.GetString(ReadRange(at.FilePath, at.Offset, at.Size));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                this.LogException(e);
                return null;
            }
        }
        return null;
    }

    /// <summary>Calls <paramref name="callback"/> with the result of <see cref="Load(string, SubtitleLocation?)"/>
    /// (null included) and returns whether that text is neither null nor empty.</summary>
    public bool Load(string filename, SubtitleLocation? location, Action<string?> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var text = Load(filename, location);
        callback(text);
        return !string.IsNullOrEmpty(text);
    }

    public void AddAndroidAssetPack(IAssetPack pack)
    {
        ArgumentNullException.ThrowIfNull(pack);
        m_AssetPacks.Add(pack);
    }

    public void RemoveAndroidAssetPack(IAssetPack pack) => m_AssetPacks.Remove(pack);

    private static byte[] ReadRange(string path, long offset, long size)
    {
        if (offset < 0 || size < 0 || size > int.MaxValue) throw new IOException($"Invalid asset range {offset}+{size} in {path}");
        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        if (offset + size > file.Length) throw new EndOfStreamException($"Asset range {offset}+{size} lies beyond the end of {path}");
        file.Seek(offset, SeekOrigin.Begin);
        var bytes = new byte[size];
        file.ReadExactly(bytes);
        return bytes;
    }
}
