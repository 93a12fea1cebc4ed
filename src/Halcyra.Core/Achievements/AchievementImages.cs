/*
 * Turns a picture path from the catalogue into a Sprite, checking that it stays under the root
 * before reading and decoding the file. The outcome is cached under the path as written, failures
 * included, so a bad path is logged and tried once and then yields null from the cache.
 */
using Halcyra.Engine;
using Halcyra.Engine.UI;
using Halcyra.Logging;
using Halcyra.UI;

namespace Halcyra.Achievements;

/// <summary>Decodes the catalogue's pictures on first use (26 entries of two 256-pixel pictures would hold 13 MB
/// from start-up on) and keeps them; paths stay inside the content folder.</summary>
internal sealed class AchievementImages(string root)
{
    /// <summary>
    /// Made absolute once, so that the prefix test in Get compares two normalised paths.
    /// </summary>
    private readonly string m_Root = Path.GetFullPath(root);
    private readonly Dictionary<string, Sprite?> m_Cache = new(StringComparer.Ordinal);

    public Sprite? Get(string relative)
    {
        if (string.IsNullOrEmpty(relative)) return null;
        if (m_Cache.TryGetValue(relative, out var known)) return known;
        Sprite? sprite = null;
        var full = Path.GetFullPath(Path.Combine(m_Root, relative));
        // The separator is part of the prefix: without it a root of /data/content would also
        // accept /data/content-old/a.png. Normalising beforehand has already resolved any ".." in
        // the path.
        if (!full.StartsWith(m_Root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            StaticLogger.LogError("Achievement picture outside the content folder refused: " + relative);
        else if (!File.Exists(full))
            StaticLogger.LogError("Achievement picture not found: " + relative);
        else
        {
            Texture2D? texture = null;
            try
            {
                texture = SpriteDatabaseLoader.DecodePng(Path.GetFileNameWithoutExtension(full), File.ReadAllBytes(full));
            }
            catch (IOException e)
            {
                StaticLogger.LogError("Achievement picture could not be read: " + relative + ": " + e.Message);
            }
            if (texture is not null) sprite = new Sprite(texture.Name, texture);
            else StaticLogger.LogError("Achievement picture could not be decoded: " + relative);
        }
        m_Cache[relative] = sprite;
        return sprite;
    }
}
