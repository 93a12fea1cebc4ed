using System.Collections.Concurrent;

namespace Halcyra.Engine.Text;

/// <summary>The shipped font families and the fallback chain that finds a face for every character: the asked
/// family first, then Noto Sans (Latin, Cyrillic, Greek), Arabic, Hebrew and CJK.</summary>
public sealed class FontLibrary : IDisposable
{
    public const string DEFAULT_FAMILY = "Noto Sans";
    public const string ARABIC_FAMILY = "Noto Sans Arabic";
    public const string HEBREW_FAMILY = "Noto Sans Hebrew";
    public const string CJK_FAMILY = "Noto Sans CJK JP";

    private static readonly string[] s_FallbackOrder = [DEFAULT_FAMILY, ARABIC_FAMILY, HEBREW_FAMILY, CJK_FAMILY];

    // File, face index within it, bold, italic.
    private static readonly (string Family, string File, int Index, bool Bold, bool Italic)[] s_Shipped =
    [
        (DEFAULT_FAMILY, "NotoSans-Regular.ttf", 0, false, false),
        (DEFAULT_FAMILY, "NotoSans-Bold.ttf", 0, true, false),
        (DEFAULT_FAMILY, "NotoSans-Italic.ttf", 0, false, true),
        (DEFAULT_FAMILY, "NotoSans-BoldItalic.ttf", 0, true, true),
        (ARABIC_FAMILY, "NotoSansArabic-Regular.ttf", 0, false, false),
        (ARABIC_FAMILY, "NotoSansArabic-Bold.ttf", 0, true, false),
        (HEBREW_FAMILY, "NotoSansHebrew-Regular.ttf", 0, false, false),
        (HEBREW_FAMILY, "NotoSansHebrew-Bold.ttf", 0, true, false),
        (CJK_FAMILY, "NotoSansCJK-Regular.ttc", 0, false, false),
        (CJK_FAMILY, "NotoSansCJK-Bold.ttc", 0, true, false),
    ];

    private readonly Dictionary<string, List<FontFace>> m_Families = new(StringComparer.OrdinalIgnoreCase);
    // Filled as text asks for styles; renderers of engines side by side look chains up at once.
    private readonly ConcurrentDictionary<(string, bool, bool), FontFace[]> m_Chains = new();

    private FontLibrary() { }

    /// <summary>The faces that could be read; at least one, or <see cref="Load"/> fails.</summary>
    public IReadOnlyCollection<string> Families => m_Families.Keys;

    /// <summary>Loads the shipped fonts of a folder; files that are missing are listed in <paramref name="missing"/>.</summary>
    public static FontLibrary Load(string folder, List<string>? missing = null)
    {
        var library = new FontLibrary();
        foreach (var (family, file, index, bold, italic) in s_Shipped)
        {
            var path = System.IO.Path.Combine(folder, file);
            if (!File.Exists(path))
            {
                missing?.Add(file);
                continue;
            }
            library.Add(new FontFace(family, path, index, bold, italic));
        }
        if (library.m_Families.Count == 0)
            throw new FileNotFoundException("No fonts in " + folder + " (run scripts/fonts.sh)");
        return library;
    }

    public void Add(FontFace face)
    {
        ArgumentNullException.ThrowIfNull(face);
        if (!m_Families.TryGetValue(face.Family, out var list)) m_Families[face.Family] = list = new List<FontFace>();
        list.Add(face);
        m_Chains.Clear();
    }

    /// <summary>The faces to try for a family and style, best first: the family's nearest style, then the fallbacks.</summary>
    public FontFace[] GetChain(string family, bool bold, bool italic)
    {
        var key = (family, bold, italic);
        return m_Chains.TryGetValue(key, out var chain) ? chain : MakeChain(key);
    }

    // Apart from the look-up, which runs for every character shaped: the closure below would be made on each.
    private FontFace[] MakeChain((string Family, bool Bold, bool Italic) key)
    {
        var (family, bold, italic) = key;
        var result = new List<FontFace>();
        void AddFamily(string name)
        {
            if (!m_Families.TryGetValue(name, out var faces)) return;
            var best = faces.OrderBy(f => (f.Bold == bold ? 0 : 2) + (f.Italic == italic ? 0 : 1)).First();
            if (!result.Contains(best)) result.Add(best);
        }
        AddFamily(family);
        foreach (var fallback in s_FallbackOrder) AddFamily(fallback);
        var chain = result.ToArray();
        m_Chains[key] = chain;
        return chain;
    }

    public void Dispose()
    {
        foreach (var face in m_Families.Values.SelectMany(f => f)) face.Dispose();
        m_Families.Clear();
        m_Chains.Clear();
    }
}
