using System.Numerics;

namespace Halcyra.Engine.Text;

/// <summary>The text renderer of the interface: markup, bidi ordering, HarfBuzz shaping, line layout and Skia
/// raster, with caches so that a text asked for again costs one dictionary look-up.</summary>
public sealed class RichTextRenderer : ITextRenderer, IDisposable
{
    private const int RENDER_CACHE_SIZE = 256;

    // Pictures kept for reuse, in bytes: about forty full-width 1080p subtitle lines.
    private const long RENDER_CACHE_BYTES = 40L * 1024 * 1024;
    private const int SHAPE_CACHE_SIZE = 128;
    private const int AUTO_SIZE_STEPS = 10;

    private readonly FontLibrary m_Fonts;
    private readonly TextShaper m_Shaper;
    private readonly LruCache<RenderKey, RenderedText> m_Rendered = new(RENDER_CACHE_SIZE, r => r.Texture?.Pixels.LongLength ?? 0, RENDER_CACHE_BYTES);
    private readonly LruCache<(string, TextStyle), ShapedText> m_Shaped = new(SHAPE_CACHE_SIZE);

    // The last layout made: a label measures its text and then draws it at the same size and width (a subtitle
    // line does both for every new line), and auto-size usually settles on the first size it tries.
    private ShapedText? m_LastShaped;
    private TextStyle? m_LastStyle;
    private float m_LastFontSize;
    private float m_LastWidth;
    private LaidOutText? m_LastLayout;

    // The glyph lists of layouts that were replaced as the last one (nobody holds those: every caller is done with a
    // layout before it asks for the next), for the next layouts' lines; at most this many, of at most this size.
    private const int SPARE_LISTS = 32;
    private const int SPARE_LIST_CAPACITY = 1024;
    private readonly Stack<List<PlacedGlyph>> m_SpareGlyphLists = new();

    public RichTextRenderer(FontLibrary fonts)
    {
        m_Fonts = fonts ?? throw new ArgumentNullException(nameof(fonts));
        m_Shaper = new TextShaper(fonts);
    }

    public FontLibrary Fonts => m_Fonts;

    /// <summary>Bytes of the pictures the cache holds. A picture that leaves the cache is not released: a label may
    /// still show it, and it goes with its last holder.</summary>
    public long CachedBytes => m_Rendered.Weight;

    /// <summary>How many pictures were rasterised (cache misses), for checks and benchmarks.</summary>
    public long RasterCount { get; private set; }

    /// <summary>Keep pictures and shaping for later calls with the same arguments (on by default).</summary>
    public bool CacheEnabled { get; set; } = true;

    public RenderedText Render(string text, TextStyle style, Vector2 size, float scale)
    {
        ArgumentNullException.ThrowIfNull(style);
        text ??= "";
        var key = new RenderKey(text, style, size, scale);
        if (CacheEnabled && m_Rendered.TryGet(key, out var cached)) return cached;
        var result = RenderUncached(text, style, size, scale, null);
        if (CacheEnabled) m_Rendered.Add(key, result);
        return result;
    }

    /// <summary>Like <see cref="Render"/>, but draws into the caller's own texture (reusing its pixels when the size
    /// is unchanged) and bypasses the picture cache: for a label that shows ever new text, such as subtitles,
    /// so that no new picture memory is taken per line.</summary>
    public RenderedText RenderInto(Texture2D target, string text, TextStyle style, Vector2 size, float scale)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(style);
        return RenderUncached(text ?? "", style, size, scale, target);
    }

    private RenderedText RenderUncached(string text, TextStyle style, Vector2 size, float scale, Texture2D? target)
    {
        if (text.Length == 0 || !(scale > 0) || !float.IsFinite(scale)) return new RenderedText(null, style.FontSize, Vector2.Zero, 0);
        try
        {
            var shaped = GetShaped(text, style);
            var fontSize = ChooseFontSize(shaped, style, size);
            var layout = LayoutOf(shaped, style, fontSize, size.X);
            var box = new Vector2(size.X > 0 && float.IsFinite(size.X) ? size.X : layout.Width,
                size.Y > 0 && float.IsFinite(size.Y) ? size.Y : layout.Height);
            var texture = TextRasterizer.Draw(layout, shaped.Parsed, style, box, scale, target);
            RasterCount++;
            return new RenderedText(texture, fontSize, new Vector2(layout.Width, layout.Height), layout.Lines.Count);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Report(e);
            return new RenderedText(null, style.FontSize, Vector2.Zero, 0);
        }
    }

    public Vector2 Measure(string text, TextStyle style, float maxWidth)
    {
        ArgumentNullException.ThrowIfNull(style);
        if (string.IsNullOrEmpty(text)) return Vector2.Zero;
        try
        {
            var layout = LayoutOf(GetShaped(text, style), style, style.FontSize, maxWidth);
            return new Vector2(layout.Width, layout.Height);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Report(e);
            return Vector2.Zero;
        }
    }

    /// <summary>The glyph ids the shaper chose for a plain text, in visual order (for checks of joining and fallback).</summary>
    public IReadOnlyList<(string Family, ushort Glyph)> ShapeGlyphs(string text, TextStyle style)
    {
        ArgumentNullException.ThrowIfNull(style);
        var layout = TextLayout.Layout(GetShaped(text, style), style, style.FontSize, float.PositiveInfinity);
        return layout.Lines.SelectMany(l => l.Glyphs).Select(g => (g.Face.Family, g.GlyphId)).ToArray();
    }

    private LaidOutText LayoutOf(ShapedText shaped, TextStyle style, float fontSize, float maxWidth)
    {
        // Layouts are never changed once made, so the same one serves every caller.
        if (m_LastLayout is not null && ReferenceEquals(m_LastShaped, shaped) && m_LastFontSize == fontSize && m_LastWidth.Equals(maxWidth) && m_LastStyle == style)
            return m_LastLayout;
        var replaced = m_LastLayout;
        var layout = TextLayout.Layout(shaped, style, fontSize, maxWidth, m_SpareGlyphLists);
        (m_LastShaped, m_LastStyle, m_LastFontSize, m_LastWidth, m_LastLayout) = (shaped, style, fontSize, maxWidth, layout);
        if (replaced is not null) Recycle(replaced);
        return layout;
    }

    private void Recycle(LaidOutText layout)
    {
        foreach (var line in layout.Lines)
        {
            if (m_SpareGlyphLists.Count >= SPARE_LISTS || line.Glyphs.Capacity > SPARE_LIST_CAPACITY) continue;
            line.Glyphs.Clear();
            m_SpareGlyphLists.Push(line.Glyphs);
        }
    }

    private ShapedText GetShaped(string text, TextStyle style)
    {
        if (CacheEnabled && m_Shaped.TryGet((text, style), out var shaped)) return shaped;
        var parsed = RichTextParser.Parse(text, style, style.RichText);
        shaped = m_Shaper.Shape(parsed, style.FontFamily, ToBidi(style.Direction));
        if (CacheEnabled) m_Shaped.Add((text, style), shaped);
        return shaped;
    }

    private static BidiDirection ToBidi(TextDirection direction) => direction switch
    {
        TextDirection.LeftToRight => BidiDirection.LeftToRight,
        TextDirection.RightToLeft => BidiDirection.RightToLeft,
        _ => BidiDirection.Auto,
    };

    // The largest size between the limits whose layout fits the rectangle (the smallest when none fits).
    private float ChooseFontSize(ShapedText shaped, TextStyle style, Vector2 size)
    {
        if (!style.AutoSize || !(size.X > 0) || !(size.Y > 0)) return style.FontSize;
        float lo = Math.Max(1, Math.Min(style.MinFontSize, style.MaxFontSize)), hi = Math.Max(lo, style.MaxFontSize);
        bool Fits(float s)
        {
            var layout = LayoutOf(shaped, style, s, size.X);
            return layout.Width <= size.X + 0.01f && layout.Height <= size.Y + 0.01f;
        }
        if (Fits(hi)) return hi;
        if (!Fits(lo)) return lo;
        for (var i = 0; i < AUTO_SIZE_STEPS; i++)
        {
            var mid = (lo + hi) / 2;
            if (Fits(mid)) lo = mid;
            else hi = mid;
        }
        return MathF.Floor(lo * 10) / 10;
    }

    private static void Report(Exception e)
    {
        if (GameEngine.CurrentOrNull is null) Console.Error.WriteLine(e);
        else Debug.LogException(e);
    }

    public void ClearCaches()
    {
        (m_LastShaped, m_LastStyle, m_LastLayout) = (null, null, null);
        m_SpareGlyphLists.Clear();
        m_Rendered.Clear();
        m_Shaped.Clear();
    }

    public void Dispose()
    {
        ClearCaches();
        m_Shaper.Dispose();
    }
}
