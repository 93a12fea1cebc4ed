using System.Numerics;
using Halcyra.Engine;
using Halcyra.Engine.UI;
using Halcyra.UI;

namespace Halcyra.Game;

/// <summary>Pictures the authored screens name by a path inside the content folder, decoded once per loader.</summary>
public sealed class ContentPictures
{
    private readonly Dictionary<string, Sprite?> _Cache = new(StringComparer.Ordinal);
    private InterfacePictures? _Interface;

    /// <summary>The paths of the screens' own pictures, read from the content folder on first use.</summary>
    public InterfacePictures Interface => _Interface ??= InterfacePictures.Load();

    /// <summary>The picture, or null with the reason logged (missing, undecodable, or outside the content folder).</summary>
    public Sprite? Load(string? relativePath, Vector4 border = default)
    {
        if (string.IsNullOrEmpty(relativePath)) return null;
        if (_Cache.TryGetValue(relativePath, out var known)) return known;
        Sprite? sprite = null;
        var full = ContentPath(relativePath);
        if (full is null)
            Debug.LogError("[ContentPictures] Picture path outside the content folder refused: " + relativePath);
        else if (!File.Exists(full))
            Debug.LogError("[ContentPictures] Picture not found: " + relativePath);
        else if (SpriteDatabaseLoader.DecodeFile(full) is { } texture)
            sprite = new Sprite(Path.GetFileNameWithoutExtension(full), texture, null, border);
        else
            Debug.LogError("[ContentPictures] Picture could not be decoded: " + relativePath);
        _Cache[relativePath] = sprite;
        return sprite;
    }

    /// <summary>The full path of a file inside the content folder, or null when the name would lead outside it.</summary>
    public static string? ContentPath(string relativePath)
    {
        if (string.IsNullOrEmpty(relativePath) || Path.IsPathRooted(relativePath)) return null;
        var root = Path.GetFullPath(Application.GameDataPath);
        var full = Path.GetFullPath(Path.Combine(root, relativePath));
        return full.StartsWith(root.TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? full : null;
    }
}
