/*
 * Shares the shading, shifting and text fitting that the shapes need, so one drawing routine
 * serves both the released and the pressed picture.
 */
using SkiaSharp;

namespace Halcyra.GlyphTool;

/// <summary>Drawing helpers shared by the glyph shapes; a pressed glyph is darker and sits lower.</summary>
internal sealed class GlyphPaint(SKTypeface typeface, bool pressed)
{
    public bool Pressed { get; } = pressed;
    public float Offset => Pressed ? 4 : 0;

    /// <summary>
    /// Each colour channel is cut to a whole number, so 232 becomes 162 when pressed; alpha is
    /// kept.
    /// </summary>
    public SKColor Shade(SKColor c) => Pressed ? new SKColor((byte)(c.Red * 0.7), (byte)(c.Green * 0.7), (byte)(c.Blue * 0.7), c.Alpha) : c;

    public SKPaint Fill(SKColor c) => new() { Color = Shade(c), IsAntialias = true, Style = SKPaintStyle.Fill };

    public SKPaint Stroke(SKColor c, float width) => new() { Color = Shade(c), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = width, StrokeJoin = SKStrokeJoin.Round, StrokeCap = SKStrokeCap.Round };

    /// <summary>Text centred on a point, shrunk to fit a width.</summary>
    public void Text(SKCanvas canvas, string text, float cx, float cy, float size, SKColor color, float maxWidth = 80)
    {
        using var font = new SKFont(typeface, size);
        var width = font.MeasureText(text);
        if (width > maxWidth) font.Size = size * maxWidth / width;
        font.GetFontMetrics(out var metrics);
        using var paint = Fill(color);
        // Skia's ascent is negative: with ascent -40 and descent 10 the baseline lands 15 below
        // cy. The metrics are read after any shrinking, and Offset is added here, so callers pass
        // an unshifted cy.
        var baseline = cy - (metrics.Ascent + metrics.Descent) / 2;
        canvas.DrawText(text, cx, baseline + Offset, SKTextAlign.Center, font, paint);
    }
}
