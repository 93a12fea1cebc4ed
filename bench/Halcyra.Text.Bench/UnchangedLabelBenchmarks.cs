using System.Numerics;
using BenchmarkDotNet.Attributes;
using Halcyra.Engine;
using Halcyra.Engine.Text;
using Halcyra.Engine.UI;

namespace Halcyra.Text.Bench;

/// <summary>What a label whose text, style and size did not change costs per frame: the label's own check, and
/// a renderer call for the same arguments (served from the picture cache). Neither may allocate or rasterise.</summary>
[MemoryDiagnoser]
public class UnchangedLabelBenchmarks
{
    private HeadlessHost m_Host = null!;
    private Label m_Label = null!;
    private RichTextRenderer m_Renderer = null!;
    private TextStyle m_Style = null!;
    private long m_RastersBefore;

    [GlobalSetup]
    public void Setup()
    {
        m_Host = new HeadlessHost();
        m_Renderer = TextSystem.Install() ?? throw new InvalidOperationException("content/fonts not found: run scripts/fonts.sh");
        m_Host.Engine.Build(() =>
        {
            var rect = RectTransform.Create("Label", null);
            rect.SizeDelta = new Vector2(900, 120);
            m_Label = rect.SceneObject.AddComponent<Label>();
            m_Label.Style = new TextStyle { FontSize = 40, Alignment = TextAlignment.Center };
            m_Label.Text = "Continue <b>your</b> story";
        });
        m_Style = m_Label.Style;
        m_Label.EnsureRendered(1);
        m_Renderer.Render(m_Label.Text, m_Style, new Vector2(900, 120), 1);
        m_RastersBefore = m_Renderer.RasterCount;
    }

    [Benchmark]
    public RenderedText? LabelPerFrame() => m_Label.EnsureRendered(1);

    [Benchmark]
    public RenderedText RendererCacheHit() => m_Renderer.Render(m_Label.Text, m_Style, new Vector2(900, 120), 1);

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine($"// Rasters during the unchanged-label runs: {m_Renderer.RasterCount - m_RastersBefore}");
        m_Host.Dispose();
    }
}
