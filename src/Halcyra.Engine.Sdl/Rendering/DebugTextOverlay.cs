/*
 * Turns the debug view's lines into one texture and returns a single quad command that shows it.
 * Commands is called per frame: it compares the lines and scale with those last drawn and calls
 * Rasterise only on a difference. The font is loaded on the first rasterising and the texture is
 * created once, then refilled. The command list, texture and font belong to this object, so they
 * are usable only until Dispose.
 */
using SkiaSharp;

namespace Halcyra.Engine.Sdl;

/// <summary>Rasterises the debug text view's lines onto a dark panel in the top-left corner; the picture
/// is redrawn only when the lines change.</summary>
public sealed class DebugTextOverlay : IDisposable
{
    /// <summary>
    /// Both distances are for scale 1 and are multiplied by the scale when used.
    /// </summary>
    private const float MARGIN = 8;
    private const float PADDING = 6;

    /// <summary>
    /// Tried in order, first usable file wins. Relative entries are looked up under the content
    /// path and skipped when there is none.
    /// </summary>
    private static readonly string[] s_FontCandidates =
    [
        "fonts/NotoSansMono-Regular.ttf",
        "fonts/NotoSans-Regular.ttf",
        "/usr/share/fonts/truetype/noto/NotoSansMono-Regular.ttf",
        "/usr/share/fonts/truetype/dejavu/DejaVuSansMono.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
    ];

    private readonly string? m_ContentPath;
    private readonly float m_FontSize;
    private SKTypeface? m_Typeface;
    private SKFont? m_Font;
    private readonly List<DrawCommand> m_Commands = new();
    /// <summary>
    /// A copy of the lines in the texture, kept apart from the view's own list so that later
    /// changes to that list can be noticed.
    /// </summary>
    private readonly List<DebugTextLine> m_Shown = new();
    private Texture2D? m_Texture;
    private float m_Scale;

    public DebugTextOverlay(string? contentPath = null, float fontSize = 16)
    {
        m_ContentPath = contentPath;
        m_FontSize = fontSize;
    }

    // Read when the view first shows lines: the window's first frame does not wait for a font it rarely needs.
    private SKFont Font()
    {
        if (m_Font is not null) return m_Font;
        m_Typeface = LoadTypeface(m_ContentPath);
        return m_Font = new SKFont(m_Typeface, m_FontSize);
    }

    /// <summary>Draw commands that show the view (empty when hidden or without lines).</summary>
    public IReadOnlyList<DrawCommand> Commands(DebugTextView view, float scale = 1)
    {
        ArgumentNullException.ThrowIfNull(view);
        m_Commands.Clear();
        if (!view.Visible || view.Lines.Count == 0) return m_Commands;
        if (m_Texture is null || scale != m_Scale || !SameLines(view.Lines))
        {
            Rasterise(view.Lines, scale);
            m_Shown.Clear();
            for (var i = 0; i < view.Lines.Count; i++) m_Shown.Add(view.Lines[i]);
            m_Scale = scale;
        }
        // Not null here: without a texture the branch above has just made one.
        var t = m_Texture!;
        // The offset is scaled but the size is not, because the picture was already rasterised at
        // that scale; at scale 2 it sits 16 pixels in.
        m_Commands.Add(new DrawCommand(DrawCommandKind.Quad, t, new Rect(MARGIN * scale, MARGIN * scale, t.Width, t.Height), Rect.Unit, Color.White, null));
        return m_Commands;
    }

    // Compared line by line each frame, so an unchanged view costs no strings.
    private bool SameLines(IReadOnlyList<DebugTextLine> lines)
    {
        if (lines.Count != m_Shown.Count) return false;
        for (var i = 0; i < lines.Count; i++)
            if (lines[i] != m_Shown[i]) return false;
        return true;
    }

    /// <summary>
    /// Two passes over the lines: the first measures the panel, the second draws. Both must advance
    /// the height by the same rules, or text would run out of the bitmap.
    /// </summary>
    private void Rasterise(IReadOnlyList<DebugTextLine> lines, float scale)
    {
        var font = Font();
        font.Size = 16 * scale;
        var lineHeight = font.Spacing;
        float width = 0, height = 0;
        foreach (var line in lines)
        {
            // A line with null text is a gap, adding its scaled Space and no width.
            if (line.Text is null) height += line.Space * scale;
            else
            {
                width = Math.Max(width, font.MeasureText(line.Text));
                height += lineHeight;
            }
        }
        var pad = PADDING * scale;
        // Rounded up so no edge is cut: text 100.4 wide at scale 1 with 6 of padding on both sides
        // gives 113 pixels.
        var w = Math.Max(1, (int)Math.Ceiling(width + pad * 2));
        var h = Math.Max(1, (int)Math.Ceiling(height + pad * 2));
        var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var bitmap = new SKBitmap(info);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(new SKColor(0, 0, 0, 170));
            using var paint = new SKPaint { Color = SKColors.White, IsAntialias = true };
            // DrawText places the baseline, and Skia's Ascent is negative, so subtracting it moves
            // the first baseline down far enough for the letters to start at the padding.
            var y = pad - font.Metrics.Ascent;
            foreach (var line in lines)
            {
                if (line.Text is null)
                {
                    y += line.Space * scale;
                    continue;
                }
                canvas.DrawText(line.Text, pad, y, SKTextAlign.Left, font, paint);
                y += lineHeight;
            }
        }
        var pixels = bitmap.Bytes;
        // The premultiplied flag has to agree with the bitmap's Premul alpha type, or the
        // translucent panel would blend wrongly. Later calls keep this texture and pass the new
        // size with the pixels.
        if (m_Texture is null) m_Texture = new Texture2D("Debug text", w, h, premultiplied: true);
        m_Texture.SetPixels(pixels, w, h);
    }

    private static SKTypeface LoadTypeface(string? contentPath)
    {
        foreach (var candidate in s_FontCandidates)
        {
            var path = Path.IsPathRooted(candidate) ? candidate : contentPath is null ? null : Path.Combine(contentPath, candidate);
            if (path is null || !File.Exists(path)) continue;
            // FromFile gives null for a file it cannot read as a font, and the search goes on.
            var face = SKTypeface.FromFile(path);
            if (face is not null) return face;
        }
        return SKTypeface.Default;
    }

    /// <summary>
    /// The fields stay null until lines are first shown, so disposing an unused overlay does
    /// nothing.
    /// </summary>
    public void Dispose()
    {
        m_Texture?.Release();
        m_Font?.Dispose();
        m_Typeface?.Dispose();
    }
}
