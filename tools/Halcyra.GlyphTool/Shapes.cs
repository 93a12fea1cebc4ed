/*
 * Draws each glyph with fixed coordinates on a 96 by 96 canvas. Most members are factories: they
 * take a label, angle or flag and return a delegate that draws once it is given a canvas and a
 * GlyphPaint. Face and Pill in turn accept a symbol or icon routine, such as Cross or MenuLines,
 * and run it after their own body so that it lies on top. Colours pass through GlyphPaint, which
 * darkens them when pressed, but each shape decides which of its parts move by Offset. Later calls
 * paint over earlier ones, so the drawing order matters.
 */
using SkiaSharp;

namespace Halcyra.GlyphTool;

/// <summary>The drawn shapes: key caps, round face buttons, shoulder plates, sticks, the direction pad and the mouse.</summary>
internal static class Shapes
{
    private static readonly SKColor Ink = new(0x1b, 0x1f, 0x27);
    private static readonly SKColor Cap = new(0xe8, 0xea, 0xee);
    private static readonly SKColor Pad = new(0x2a, 0x2f, 0x3a);
    private static readonly SKColor Light = new(0xf4, 0xf5, 0xf7);

    public static Action<SKCanvas, GlyphPaint> Key(string label) => (c, p) =>
    {
        // The shadow ignores Offset, so the cap appears to sink into it: the cap spans 6 to 82
        // when released and 10 to 84 when pressed, leaving 8 and then 6 units of shadow below.
        using (var shadow = p.Fill(new SKColor(0x6b, 0x71, 0x7e))) c.DrawRoundRect(new SKRect(6, 12, 90, 90), 14, 14, shadow);
        using (var top = p.Fill(Cap)) c.DrawRoundRect(new SKRect(6, 6 + p.Offset, 90, 82 + p.Offset / 2), 14, 14, top);
        using (var edge = p.Stroke(new SKColor(0x9a, 0xa0, 0xab), 2)) c.DrawRoundRect(new SKRect(6, 6 + p.Offset, 90, 82 + p.Offset / 2), 14, 14, edge);
        // Labels of one or two characters, such as "F1", start at size 40 and longer ones at 26;
        // Text shrinks whatever is still wider than 72.
        p.Text(c, label, 48, 44, label.Length <= 2 ? 40 : 26, Ink, 72);
    };

    public static Action<SKCanvas, GlyphPaint> ArrowKey(float angleDegrees) => (c, p) =>
    {
        Key("")(c, p);
        c.Save();
        // The triangle is defined around the origin, so the canvas must move to the cap's centre
        // before it turns. At 90 degrees the tip (0, -18) lands at (18, 0), pointing right.
        // Restore undoes both steps for later drawing.
        c.Translate(48, 44 + p.Offset);
        c.RotateDegrees(angleDegrees);
        using var path = new SKPath();
        path.MoveTo(0, -18);
        path.LineTo(16, 8);
        path.LineTo(-16, 8);
        path.Close();
        using var fill = p.Fill(Ink);
        c.DrawPath(path, fill);
        c.Restore();
    };

    public static Action<SKCanvas, GlyphPaint> Face(SKColor ring, Action<SKCanvas, GlyphPaint, SKColor> symbol, SKColor symbolColor) => (c, p) =>
    {
        using (var body = p.Fill(Pad)) c.DrawCircle(48, 48 + p.Offset / 2, 42, body);
        // A width of 5 centred on radius 39 covers 36.5 to 41.5, which keeps the coloured ring
        // inside the body of radius 42.
        using (var edge = p.Stroke(ring, 5)) c.DrawCircle(48, 48 + p.Offset / 2, 39, edge);
        // The symbol applies the full Offset itself, while the body moves only half as far.
        symbol(c, p, symbolColor);
    };

    public static Action<SKCanvas, GlyphPaint, SKColor> Letter(string letter) => (c, p, color) => p.Text(c, letter, 48, 48, 46, color);

    public static void Cross(SKCanvas c, GlyphPaint p, SKColor color)
    {
        using var s = p.Stroke(color, 8);
        c.DrawLine(32, 32 + p.Offset, 64, 64 + p.Offset, s);
        c.DrawLine(64, 32 + p.Offset, 32, 64 + p.Offset, s);
    }

    public static void Ring(SKCanvas c, GlyphPaint p, SKColor color)
    {
        using var s = p.Stroke(color, 7);
        c.DrawCircle(48, 48 + p.Offset, 17, s);
    }

    public static void Square(SKCanvas c, GlyphPaint p, SKColor color)
    {
        using var s = p.Stroke(color, 7);
        c.DrawRect(new SKRect(32, 32 + p.Offset, 64, 64 + p.Offset), s);
    }

    public static void Triangle(SKCanvas c, GlyphPaint p, SKColor color)
    {
        using var path = new SKPath();
        path.MoveTo(48, 28 + p.Offset);
        path.LineTo(68, 62 + p.Offset);
        path.LineTo(28, 62 + p.Offset);
        path.Close();
        using var s = p.Stroke(color, 7);
        c.DrawPath(path, s);
    }

    public static Action<SKCanvas, GlyphPaint> Plate(string label, bool trigger) => (c, p) =>
    {
        // A pressed trigger keeps its bottom at 88 and only its top drops, so it gets shorter; a
        // shoulder plate moves as a whole.
        var rect = trigger ? new SKRect(14, 8 + p.Offset, 82, 88) : new SKRect(6, 26 + p.Offset, 90, 70 + p.Offset);
        using (var body = p.Fill(Pad)) c.DrawRoundRect(rect, trigger ? 20 : 18, trigger ? 20 : 18, body);
        using (var edge = p.Stroke(new SKColor(0x8a, 0x92, 0xa3), 3)) c.DrawRoundRect(rect, trigger ? 20 : 18, trigger ? 20 : 18, edge);
        // MidY already contains the shift and Text adds Offset again, so it is taken off first. A
        // pressed shoulder has MidY 52: 48 is passed and the text lands at 52.
        p.Text(c, label, 48, rect.MidY - p.Offset, 30, Light, 64);
    };

    public static Action<SKCanvas, GlyphPaint> Pill(string label, Action<SKCanvas, GlyphPaint>? icon = null) => (c, p) =>
    {
        using (var body = p.Fill(Pad)) c.DrawRoundRect(new SKRect(10, 22 + p.Offset, 86, 74 + p.Offset), 26, 26, body);
        // An icon replaces the label entirely, and it must add Offset itself, which Text does for
        // a label.
        if (icon is not null) icon(c, p);
        else p.Text(c, label, 48, 48, 22, Light, 64);
    };

    public static void MenuLines(SKCanvas c, GlyphPaint p)
    {
        using var s = p.Stroke(Light, 5);
        for (var i = -1; i <= 1; i++) c.DrawLine(34, 48 + i * 10 + p.Offset, 62, 48 + i * 10 + p.Offset, s);
    }

    public static void ViewSquares(SKCanvas c, GlyphPaint p)
    {
        using var s = p.Stroke(Light, 4);
        c.DrawRoundRect(new SKRect(32, 34 + p.Offset, 52, 54 + p.Offset), 3, 3, s);
        c.DrawRoundRect(new SKRect(44, 42 + p.Offset, 64, 62 + p.Offset), 3, 3, s);
    }

    public static Action<SKCanvas, GlyphPaint> Stick(string label, bool pressed) => (c, p) =>
    {
        using (var bowl = p.Fill(new SKColor(0x14, 0x17, 0x1d))) c.DrawCircle(48, 48, 44, bowl);
        using (var top = p.Fill(Pad)) c.DrawCircle(48, 48 + p.Offset / 2, 32, top);
        using (var ring = p.Stroke(new SKColor(0x8a, 0x92, 0xa3), 3)) c.DrawCircle(48, 48 + p.Offset / 2, 32, ring);
        // The parameter tells the stick-click glyph from the stick-movement glyph and is separate
        // from p.Pressed, which picks the variant. Only the movement glyph gets the four arrows.
        if (!pressed)
        {
            using var arrows = p.Fill(new SKColor(0x8a, 0x92, 0xa3));
            foreach (var angle in new[] { 0f, 90f, 180f, 270f })
            {
                c.Save();
                c.Translate(48, 48);
                c.RotateDegrees(angle);
                using var path = new SKPath();
                // The arrow runs from radius 44, the bowl's rim, in to 37, clear of the ring,
                // whose outer edge is at 33.5.
                path.MoveTo(0, -44);
                path.LineTo(6, -37);
                path.LineTo(-6, -37);
                path.Close();
                c.DrawPath(path, arrows);
                c.Restore();
            }
        }
        p.Text(c, label, 48, 48 + p.Offset / 2, 28, Light, 48);
    };

    /// <summary>The direction pad with one arm (or none: the whole pad) highlighted.</summary>
    public static Action<SKCanvas, GlyphPaint> DPad(int highlighted) => (c, p) =>
    {
        using var body = p.Fill(Pad);
        using var lit = p.Fill(new SKColor(0xf0, 0xb4, 0x29));
        // The order up, right, down, left is what the highlighted index refers to, so reordering
        // the arms would light the wrong one.
        var arms = new[] { new SKRect(34, 6, 62, 40), new SKRect(56, 34, 90, 62), new SKRect(34, 56, 62, 90), new SKRect(6, 34, 40, 62) };
        c.DrawRect(new SKRect(34, 34, 62, 62), body);
        // && binds before ||, so a chosen arm is lit in both variants, while a negative index
        // lights all four arms only when pressed. The centre square keeps the body colour
        // throughout.
        for (var i = 0; i < 4; i++) c.DrawRoundRect(arms[i], 6, 6, highlighted == i || highlighted < 0 && p.Pressed ? lit : body);
    };

    public static Action<SKCanvas, GlyphPaint> Mouse(bool leftLit) => (c, p) =>
    {
        var body = new SKRect(24, 8 + p.Offset / 2, 72, 88);
        using (var fill = p.Fill(Cap)) c.DrawRoundRect(body, 24, 24, fill);
        if (leftLit)
        {
            c.Save();
            // The clip limits the highlight to the left half above the line at 44, yet redrawing
            // the whole body shape inside it keeps the rounded corner. It must be restored before
            // the outline is drawn.
            c.ClipRect(new SKRect(24, 8, 48, 44));
            using var lit = p.Fill(new SKColor(0xf0, 0xb4, 0x29));
            c.DrawRoundRect(body, 24, 24, lit);
            c.Restore();
        }
        // Outline and dividing lines come last, so the lit area cannot cover them.
        using var s = p.Stroke(Ink, 3);
        c.DrawRoundRect(body, 24, 24, s);
        c.DrawLine(24, 44, 72, 44, s);
        c.DrawLine(48, 8 + p.Offset / 2, 48, 44, s);
    };
}
