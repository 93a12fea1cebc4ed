/*
 * Draws small motifs, picked by name, onto the canvas the caller is painting. Draw scales a
 * 100-unit design grid to the wanted size and builds the motif from paths and ArtKit's helpers;
 * Circle and StarPath only supply outlines for it. Related names share a case, which draws the
 * common part and then tests the name again for what differs. Nothing is kept between calls, so
 * they can come in any order, and a later icon paints over an earlier one.
 */
using SkiaSharp;
using static Halcyra.ContentBuilder.Art.ArtKit;

namespace Halcyra.ContentBuilder.Art;

/// <summary>Simple motifs drawn as paths, centred in a square of the given size (icons, hotspots, sprites).</summary>
internal static class Icons
{
    /// <summary>
    /// Names are matched exactly and in lower case, so Terminal lowers the hotspot names before
    /// passing them. A C# switch body is one scope: a local declared directly in a case, such as g,
    /// hull or flame, can't be declared again in another case, so a new motif needs fresh names or
    /// braces.
    /// </summary>
    public static void Draw(SKCanvas c, string motif, float cx, float cy, float size, SKColor color)
    {
        // One unit is a hundredth of the size, and the square's edges lie 50 units from (cx, cy).
        // At size 180 s is 1.8, so the star's 40-unit points reach 72 pixels from the centre.
        var s = size / 100f;
        var w = 7 * s;
        switch (motif)
        {
            case "moon":
                using (var p = new SKPaint { IsAntialias = true, Color = color })
                {
                    var moon = new SKPath(); moon.AddCircle(cx, cy, 36 * s);
                    var bite = new SKPath(); bite.AddCircle(cx + 18 * s, cy - 10 * s, 30 * s);
                    // Subtracting the shifted circle leaves a crescent open to the upper right.
                    // Because it is cut from the path and not painted over, whatever lies behind
                    // shows through the gap.
                    c.DrawPath(moon.Op(bite, SKPathOp.Difference), p);
                }
                break;
            case "star": case "stars":
                Fill(c, StarPath(cx, cy, 40 * s, 17 * s), color);
                if (motif == "stars") { Fill(c, StarPath(cx - 34 * s, cy - 30 * s, 12 * s, 5 * s), color); Fill(c, StarPath(cx + 34 * s, cy + 28 * s, 10 * s, 4 * s), color); }
                break;
            case "anchor":
                Line(c, cx, cy - 36 * s, cx, cy + 34 * s, color, w);
                Line(c, cx - 20 * s, cy - 20 * s, cx + 20 * s, cy - 20 * s, color, w);
                using (var ring = new SKPaint { IsAntialias = true, Color = color, Style = SKPaintStyle.Stroke, StrokeWidth = w })
                {
                    c.DrawCircle(cx, cy - 42 * s, 8 * s, ring);
                    // Angles run clockwise from the right, as y points down, so 0 to 180 is the
                    // lower half of the oval: the arms.
                    c.DrawArc(new SKRect(cx - 34 * s, cy - 10 * s, cx + 34 * s, cy + 36 * s), 0, 180, false, ring);
                }
                break;
            case "gull":
                var g = new SKPath(); g.MoveTo(cx - 40 * s, cy + 4 * s); g.QuadTo(cx - 20 * s, cy - 26 * s, cx, cy + 2 * s); g.QuadTo(cx + 20 * s, cy - 26 * s, cx + 40 * s, cy + 4 * s);
                Stroke(c, g, color, w * 1.2f);
                break;
            case "wave": case "waves":
                for (var k = 0; k < (motif == "waves" ? 3 : 2); k++)
                {
                    var y = cy - 12 * s + k * 20 * s;
                    var wv = new SKPath(); wv.MoveTo(cx - 40 * s, y);
                    // A quadratic curve reaches half the height of its control point, so 14 gives
                    // crests of 7 units.
                    wv.QuadTo(cx - 30 * s, y - 14 * s, cx - 20 * s, y); wv.QuadTo(cx - 10 * s, y + 14 * s, cx, y);
                    wv.QuadTo(cx + 10 * s, y - 14 * s, cx + 20 * s, y); wv.QuadTo(cx + 30 * s, y + 14 * s, cx + 40 * s, y);
                    Stroke(c, wv, color, w);
                }
                break;
            case "boat": case "home":
                var hull = new SKPath(); hull.MoveTo(cx - 40 * s, cy + 10 * s); hull.LineTo(cx + 40 * s, cy + 10 * s); hull.LineTo(cx + 26 * s, cy + 32 * s); hull.LineTo(cx - 26 * s, cy + 32 * s); hull.Close();
                Fill(c, hull, color);
                if (motif == "home") { var roof = new SKPath(); roof.MoveTo(cx - 24 * s, cy); roof.LineTo(cx, cy - 30 * s); roof.LineTo(cx + 24 * s, cy); roof.Close(); Fill(c, roof, color); }
                else { var sail = new SKPath(); sail.MoveTo(cx, cy - 40 * s); sail.LineTo(cx, cy + 4 * s); sail.LineTo(cx + 30 * s, cy + 4 * s); sail.Close(); Fill(c, sail, color); }
                break;
            case "flame": case "lamp": case "lighthouse":
                // The lighthouse leaves the switch before the flame path is built; flame and lamp
                // go on to share it.
                if (motif == "lighthouse") { var tower = new SKPath(); tower.MoveTo(cx - 14 * s, cy + 40 * s); tower.LineTo(cx - 8 * s, cy - 14 * s); tower.LineTo(cx + 8 * s, cy - 14 * s); tower.LineTo(cx + 14 * s, cy + 40 * s); tower.Close(); Fill(c, tower, color); Glow(c, cx, cy - 24 * s, 26 * s, color, 1f); break; }
                var flame = new SKPath(); flame.MoveTo(cx, cy - 38 * s); flame.CubicTo(cx + 30 * s, cy - 4 * s, cx + 22 * s, cy + 30 * s, cx, cy + 30 * s); flame.CubicTo(cx - 22 * s, cy + 30 * s, cx - 30 * s, cy - 4 * s, cx, cy - 38 * s);
                Fill(c, flame, color);
                if (motif == "lamp") Rect(c, cx - 22 * s, cy + 30 * s, 44 * s, 10 * s, color);
                break;
            case "key": case "lock":
                using (var ring = new SKPaint { IsAntialias = true, Color = color, Style = SKPaintStyle.Stroke, StrokeWidth = w })
                {
                    if (motif == "key") { c.DrawCircle(cx - 20 * s, cy, 14 * s, ring); Line(c, cx - 6 * s, cy, cx + 38 * s, cy, color, w); Line(c, cx + 28 * s, cy, cx + 28 * s, cy + 14 * s, color, w); }
                    else { c.DrawArc(new SKRect(cx - 18 * s, cy - 38 * s, cx + 18 * s, cy), 180, 180, false, ring); Rect(c, cx - 28 * s, cy - 14 * s, 56 * s, 46 * s, color, 6 * s); }
                }
                break;
            case "letter": case "envelope": case "book": case "chart":
                Rect(c, cx - 36 * s, cy - 26 * s, 72 * s, 52 * s, color, 4 * s);
                // Translucent black darkens the sheet whatever its colour, so these marks follow
                // the icon's colour. The chart's circle does not: it stays red.
                var dark = SKColors.Black.WithAlpha(0.45f);
                if (motif == "envelope") { var flap = new SKPath(); flap.MoveTo(cx - 36 * s, cy - 26 * s); flap.LineTo(cx, cy + 4 * s); flap.LineTo(cx + 36 * s, cy - 26 * s); Stroke(c, flap, dark, 4 * s); }
                else if (motif == "book") Line(c, cx, cy - 26 * s, cx, cy + 26 * s, dark, 4 * s);
                else if (motif == "chart") { Stroke(c, Circle(cx + 8 * s, cy, 12 * s), C("#d9534f"), 4 * s); }
                else for (var k = 0; k < 3; k++) Line(c, cx - 26 * s, cy - 12 * s + k * 12 * s, cx + 26 * s, cy - 12 * s + k * 12 * s, dark, 3 * s);
                break;
            case "radio": case "antenna": case "signal": case "power":
                // Power needs its own break, or the wave arcs after this chain would be drawn over
                // it. Its arc starts at -60 and sweeps 300 degrees, leaving a 60-degree gap at the
                // top for the upright stroke.
                if (motif == "radio") Rect(c, cx - 34 * s, cy - 6 * s, 68 * s, 40 * s, color, 6 * s);
                else if (motif == "power") { using var pr = new SKPaint { IsAntialias = true, Color = color, Style = SKPaintStyle.Stroke, StrokeWidth = w, StrokeCap = SKStrokeCap.Round }; c.DrawArc(new SKRect(cx - 30 * s, cy - 28 * s, cx + 30 * s, cy + 32 * s), -60, 300, false, pr); Line(c, cx, cy - 38 * s, cx, cy, color, w); break; }
                else Line(c, cx, cy + 36 * s, cx, cy - 6 * s, color, w);
                // The arcs have radii 18 and 36 around a point 26 units above the centre and bulge
                // upwards. The outer one peaks at 26 + 36 = 62 units, past the square's 50, so a
                // caller must leave room above.
                using (var arc = new SKPaint { IsAntialias = true, Color = color, Style = SKPaintStyle.Stroke, StrokeWidth = w * 0.8f })
                    for (var k = 1; k <= 2; k++) c.DrawArc(new SKRect(cx - 18 * s * k, cy - 26 * s - 18 * s * k, cx + 18 * s * k, cy - 26 * s + 18 * s * k), 220, 100, false, arc);
                break;
            case "eye":
                var eye = new SKPath(); eye.MoveTo(cx - 40 * s, cy); eye.QuadTo(cx, cy - 34 * s, cx + 40 * s, cy); eye.QuadTo(cx, cy + 34 * s, cx - 40 * s, cy);
                Stroke(c, eye, color, w); Fill(c, Circle(cx, cy, 12 * s), color);
                break;
            case "bolt":
                var bolt = new SKPath(); bolt.MoveTo(cx + 8 * s, cy - 40 * s); bolt.LineTo(cx - 22 * s, cy + 6 * s); bolt.LineTo(cx, cy + 6 * s); bolt.LineTo(cx - 8 * s, cy + 40 * s); bolt.LineTo(cx + 22 * s, cy - 8 * s); bolt.LineTo(cx, cy - 8 * s); bolt.Close();
                Fill(c, bolt, color);
                break;
            case "island":
                Fill(c, Circle(cx + 20 * s, cy - 20 * s, 12 * s), color);
                var isl = new SKPath(); isl.MoveTo(cx - 40 * s, cy + 24 * s); isl.CubicTo(cx - 20 * s, cy - 10 * s, cx + 16 * s, cy - 14 * s, cx + 40 * s, cy + 24 * s); isl.Close();
                Fill(c, isl, color);
                break;
            case "people": case "hand": case "rope": case "mute":
                // Rope and mute are complete drawings; without their own break the two figures
                // below would be painted over them.
                if (motif == "rope") { var r = new SKPath(); r.MoveTo(cx - 40 * s, cy + 10 * s); r.CubicTo(cx - 10 * s, cy - 40 * s, cx + 10 * s, cy + 40 * s, cx + 40 * s, cy - 10 * s); Stroke(c, r, color, w * 1.4f); Line(c, cx + 30 * s, cy - 24 * s, cx + 44 * s, cy + 2 * s, C("#000000").WithAlpha(0.6f), 3 * s); break; }
                if (motif == "mute") { Rect(c, cx - 30 * s, cy - 12 * s, 22 * s, 24 * s, color); var cone = new SKPath(); cone.MoveTo(cx - 8 * s, cy - 12 * s); cone.LineTo(cx + 14 * s, cy - 30 * s); cone.LineTo(cx + 14 * s, cy + 30 * s); cone.LineTo(cx - 8 * s, cy + 12 * s); cone.Close(); Fill(c, cone, color); Line(c, cx + 24 * s, cy - 16 * s, cx + 44 * s, cy + 16 * s, color, w); break; }
                Fill(c, Circle(cx - 16 * s, cy - 18 * s, 12 * s), color); Rect(c, cx - 32 * s, cy - 2 * s, 32 * s, 38 * s, color, 10 * s);
                Fill(c, Circle(cx + 18 * s, cy - 14 * s, 11 * s), color); Rect(c, cx + 4 * s, cy + 2 * s, 30 * s, 34 * s, color, 10 * s);
                break;
            default:
                // An unknown name fails here instead of leaving an empty spot in the picture.
                throw new InvalidDataException("no icon motif " + motif);
        }
    }

    private static SKPath Circle(float x, float y, float r) { var p = new SKPath(); p.AddCircle(x, y, r); return p; }

    /// <summary>
    /// Ten corners 36 degrees apart, starting straight up, alternate between the outer and inner
    /// radius. Around (0, 0) with radii 40 and 17 the first two are (0, -40) and about (10, -13.8).
    /// </summary>
    private static SKPath StarPath(float cx, float cy, float outer, float inner)
    {
        var p = new SKPath();
        for (var i = 0; i < 10; i++)
        {
            var r = i % 2 == 0 ? outer : inner;
            var a = -Math.PI / 2 + i * Math.PI / 5;
            var pt = new SKPoint(cx + (float)(r * Math.Cos(a)), cy + (float)(r * Math.Sin(a)));
            if (i == 0) p.MoveTo(pt); else p.LineTo(pt);
        }
        p.Close();
        return p;
    }
}
