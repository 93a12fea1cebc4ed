using System.Numerics;
using BenchmarkDotNet.Attributes;
using Halcyra.Engine;
using Halcyra.Engine.Text;

namespace Halcyra.Text.Bench;

/// <summary>Shaping, layout and raster of a two-line subtitle at the size a 1080p screen shows it, from scratch
/// every time (both caches off).</summary>
[MemoryDiagnoser]
public class SubtitleBenchmarks
{
    private static readonly TextStyle s_Subtitle = new()
    {
        FontSize = 48, Alignment = TextAlignment.Center, VerticalAlignment = TextVerticalAlignment.Bottom,
        OutlineWidth = 2, BackgroundColor = new Color(0, 0, 0, 0.6f), BackgroundPadding = 10,
    };

    private static readonly Vector2 s_Box = new(1600, 150);

    private const string LATIN = "I told you we should never have opened that door.\nNow tell me, what exactly did you see down there?";
    private const string ARABIC = "قلت لك إنه ما كان ينبغي أن نفتح ذلك الباب.\nوالآن أخبرني، ماذا رأيت هناك بالضبط؟";

    private RichTextRenderer m_Renderer = null!;
    private readonly Texture2D m_Target = new("Subtitle", 1600, 150, premultiplied: true);

    /// <summary>With outline and background box, or plain glyphs.</summary>
    [Params(false, true)]
    public bool Boxed { get; set; }

    private TextStyle Style => Boxed ? s_Subtitle : s_Subtitle with { OutlineWidth = 0, BackgroundColor = Color.Clear };

    [GlobalSetup]
    public void Setup()
    {
        var folder = TextSystem.FindFontsFolder() ?? throw new InvalidOperationException("content/fonts not found: run scripts/fonts.sh");
        m_Renderer = new RichTextRenderer(FontLibrary.Load(folder)) { CacheEnabled = false };
        m_Renderer.Render(LATIN, Style, s_Box, 1);
        m_Renderer.Render(ARABIC, Style with { RightToLeft = true }, s_Box, 1);
    }

    [Benchmark]
    public RenderedText LatinTwoLines() => m_Renderer.Render(LATIN, Style, s_Box, 1);

    /// <summary>Markup, bidi, shaping and line layout without the raster, for comparison.</summary>
    [Benchmark]
    public Vector2 ArabicLayoutOnly() => m_Renderer.Measure(ARABIC, Style with { RightToLeft = true }, s_Box.X);

    /// <summary>The same into one reused texture, as a subtitle label that keeps its picture would do.</summary>
    [Benchmark]
    public RenderedText LatinTwoLinesReusedTexture() => m_Renderer.RenderInto(m_Target, LATIN, Style, s_Box, 1);

    [Benchmark]
    public RenderedText ArabicTwoLinesReusedTexture() => m_Renderer.RenderInto(m_Target, ARABIC, Style with { RightToLeft = true }, s_Box, 1);

    [Benchmark]
    public RenderedText ArabicTwoLines() => m_Renderer.Render(ARABIC, Style with { RightToLeft = true }, s_Box, 1);
}
