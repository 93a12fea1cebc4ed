using Halcyra.Engine;
using Halcyra.Engine.UI;
using SkiaSharp;

namespace Halcyra.UI;

/// <summary>Reads sprite databases from content/sprites: a JSON file per database naming a PNG picture per entry
/// (paths relative to the sprites folder, never leaving it).</summary>
public static class SpriteDatabaseLoader
{
    public const string FOLDER = "sprites";

    /// <summary>
    /// Shape of the JSON, where pictures are still paths. An explicit null in the text may replace
    /// these initial values, which is why Load guards the lists and strings again.
    /// </summary>
    private sealed class StoredDatabase
    {
        public List<string> m_DeviceLayoutNames = new();
        public List<StoredEntry> m_Entries = new();
    }

    private sealed class StoredEntry
    {
        public string m_BindingPath = "";
        public string m_Sprite = "";
        public string m_OverrideName = "";
        public List<StoredVariant> m_SpriteVariants = new();
    }

    private sealed class StoredVariant
    {
        public string m_Name = "";
        public string m_Sprite = "";
    }

    /// <summary>Loads "&lt;name&gt;.json" from the folder; null (with the reason logged) when it cannot be read.</summary>
    public static SpriteDatabase? Load(string folder, string name)
    {
        // Made absolute because LoadSprite compares full paths against it.
        var root = Path.GetFullPath(folder);
        var path = Path.Combine(root, name + ".json");
        if (!File.Exists(path))
        {
            Debug.LogError("Sprite database not found: " + name);
            return null;
        }
        if (!JsonRecords.TryFromJson<StoredDatabase>(File.ReadAllText(path), out var stored, out var error) || stored is null)
        {
            Debug.LogError("Sprite database could not be read: " + name + ": " + error);
            return null;
        }
        var db = new SpriteDatabase { Name = name, m_DeviceLayoutNames = stored.m_DeviceLayoutNames ?? new() };
        // Lives for one Load call, so entries and variants naming the same path share one Sprite.
        var cache = new Dictionary<string, Sprite?>(StringComparer.Ordinal);
        foreach (var e in stored.m_Entries ?? [])
        {
            db.m_Entries.Add(new SpriteDatabaseEntry
            {
                m_BindingPath = e.m_BindingPath ?? "",
                m_OverrideName = e.m_OverrideName ?? "",
                m_Sprite = LoadSprite(root, e.m_Sprite, cache),
                m_SpriteVariants = (e.m_SpriteVariants ?? []).Select(v => new SpriteDatabaseEntryVariant
                {
                    m_Name = v.m_Name ?? "",
                    m_Sprite = LoadSprite(root, v.m_Sprite, cache),
                }).ToList(),
            });
        }
        return db;
    }

    private static Sprite? LoadSprite(string root, string? relative, Dictionary<string, Sprite?> cache)
    {
        if (string.IsNullOrEmpty(relative)) return null;
        if (cache.TryGetValue(relative, out var known)) return known;
        var full = Path.GetFullPath(Path.Combine(root, relative));
        Sprite? sprite = null;
        if (!full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            Debug.LogError("Sprite path outside the sprites folder refused: " + relative);
        else if (!File.Exists(full))
            Debug.LogError("Sprite picture not found: " + relative);
        else if (DecodeFile(full) is { } texture)
            sprite = new Sprite(Path.GetFileNameWithoutExtension(full), texture);
        else
            Debug.LogError("Sprite picture could not be decoded: " + relative);
        cache[relative] = sprite;
        return sprite;
    }

    /// <summary>The kind of <see cref="EarlyReads"/> entry that holds a decoded picture file.</summary>
    public const string EARLY_PICTURE = "picture";

    /// <summary>Starts reading the picture files on worker threads (their sizes; their pixels are decoded when first
    /// needed), for <see cref="DecodeFile"/> to take; the task ends with the last of them.</summary>
    public static Task BeginDecoding(IEnumerable<string> fullPaths)
    {
        ArgumentNullException.ThrowIfNull(fullPaths);
        return Task.WhenAll(fullPaths.Select(path => EarlyReads.Begin(EARLY_PICTURE, path, p => DecodePng(Path.GetFileNameWithoutExtension(p), File.ReadAllBytes(p)))).ToList());
    }

    /// <summary>The PNG file decoded (named after the file), taken from a decoding begun early when there is one.</summary>
    public static Texture2D? DecodeFile(string fullPath)
        => EarlyReads.TryTake<Texture2D>(EARLY_PICTURE, fullPath, out var early) ? early : DecodePng(Path.GetFileNameWithoutExtension(fullPath), File.ReadAllBytes(fullPath));

    /// <summary>A straight-alpha RGBA texture of a PNG, or null when it is not one. Only the header is read now; the
    /// pixels are decoded the first time they are needed (a picture that then fails is logged and left transparent).</summary>
    public static Texture2D? DecodePng(string name, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        int width, height;
        using (var data = SKData.CreateCopy(bytes))
        using (var codec = SKCodec.Create(data))
        {
            if (codec is null || codec.Info.Width <= 0 || codec.Info.Height <= 0) return null;
            (width, height) = (codec.Info.Width, codec.Info.Height);
        }
        return Texture2D.Deferred(name, width, height, () => DecodePixels(name, bytes, width, height));
    }

    // Into one array that becomes the texture's own: no bitmap and no copy of it.
    private static byte[] DecodePixels(string name, byte[] bytes, int width, int height)
    {
        using var data = SKData.CreateCopy(bytes);
        using var codec = SKCodec.Create(data);
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        byte[]? pixels = null;
        var result = codec?.GetPixels(info, out pixels) ?? SKCodecResult.InvalidInput;
        if (pixels is null || pixels.Length < width * height * 4 || result is not (SKCodecResult.Success or SKCodecResult.IncompleteInput))
        {
            Debug.LogError($"Picture {name} could not be decoded: {result}");
            return new byte[width * height * 4];
        }
        return pixels;
    }
}
