using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using SkiaSharp;

namespace Halcyra.Engine.Text;

/// <summary>Draws laid-out text with Skia straight into a texture's premultiplied RGBA pixels: background boxes,
/// outline, glyphs, underline and strike-through.</summary>
internal static class TextRasterizer
{
    private const float SYNTHETIC_ITALIC_SKEW = -0.22f;

    // A texture that is drawn into again and again (a subtitle label's) gets pinned pixel storage and keeps its Skia
    // surface over it, so a new line makes neither a new picture nor a new surface.
    private static readonly ConditionalWeakTable<byte[], SKSurface> s_Surfaces = new();

    // The paint, font and run builder of the drawing thread, set up afresh for each use.
    [ThreadStatic] private static SKPaint? t_Paint;
    [ThreadStatic] private static SKPaint? t_BoxPaint;
    [ThreadStatic] private static SKFont? t_Font;
    [ThreadStatic] private static SKTextBlobBuilder? t_Builder;
    [ThreadStatic] private static List<SKRect>? t_Boxes;

    /// <summary>Draws into <paramref name="target"/> when it has the right size (its pixels are cleared first), else
    /// into a new texture.</summary>
    public static Texture2D Draw(LaidOutText layout, ParsedText parsed, TextStyle style, Vector2 size, float scale, Texture2D? target = null)
    {
        var width = Math.Max(1, (int)MathF.Ceiling(size.X * scale));
        var height = Math.Max(1, (int)MathF.Ceiling(size.Y * scale));
        var texture = target;
        var fresh = false;
        if (texture is null || texture.Width != width || texture.Height != height || texture.Pixels.Length != width * height * 4)
        {
            fresh = true;
            // Not zeroed here: Skia clears it at native speed below. A caller's own texture will be drawn into
            // again, so its storage is pinned for good and keeps its surface.
            texture ??= new Texture2D("Text", 1, 1, premultiplied: true);
            texture.SetPixels(GC.AllocateUninitializedArray<byte>(width * height * 4, pinned: target is not null), width, height);
        }
        texture.Premultiplied = true;
        // Skia draws its native byte order (BGRA) many times faster than RGBA here, so the surface is declared
        // BGRA over our RGBA pixels and every colour goes in with red and blue exchanged (see Swapped).
        var info = new SKImageInfo(width, height, SKColorType.Bgra8888, SKAlphaType.Premul);
        if (target is not null && s_Surfaces.TryGetValue(texture.Pixels, out var kept))
        {
            DrawOn(kept, layout, parsed, style, size, scale);
        }
        else if (target is not null && fresh)
        {
            // Pinned above, for as long as the texture keeps this storage (and the surface goes with it).
            var surface = SKSurface.Create(info, Marshal.UnsafeAddrOfPinnedArrayElement(texture.Pixels, 0), width * 4)
                ?? throw new InvalidOperationException("Skia could not wrap the text texture");
            s_Surfaces.AddOrUpdate(texture.Pixels, surface);
            DrawOn(surface, layout, parsed, style, size, scale);
        }
        else
        {
            var handle = GCHandle.Alloc(texture.Pixels, GCHandleType.Pinned);
            try
            {
                using var surface = SKSurface.Create(info, handle.AddrOfPinnedObject(), width * 4)
                    ?? throw new InvalidOperationException("Skia could not wrap the text texture");
                DrawOn(surface, layout, parsed, style, size, scale);
            }
            finally
            {
                handle.Free();
            }
        }
        texture.Apply();
        return texture;
    }

    private static void DrawOn(SKSurface surface, LaidOutText layout, ParsedText parsed, TextStyle style, Vector2 size, float scale)
    {
        var canvas = surface.Canvas;
        // A kept surface keeps its canvas: start from no transform every time.
        canvas.ResetMatrix();
        canvas.Clear(SKColors.Transparent);
        canvas.Scale(scale);
        var origins = LineOrigins(layout, style, size);
        if (style.BackgroundColor.A > 0) DrawBackground(canvas, layout, origins, style);
        var paint = t_Paint ??= new SKPaint();
        paint.IsAntialias = true;
        if (style.OutlineWidth > 0)
        {
            paint.Style = SKPaintStyle.Stroke;
            paint.StrokeWidth = style.OutlineWidth * 2;
            paint.StrokeJoin = SKStrokeJoin.Round;
            DrawGlyphs(canvas, layout, parsed, origins, paint, style.OutlineColor);
        }
        paint.Style = SKPaintStyle.Fill;
        paint.StrokeWidth = 0;
        DrawGlyphs(canvas, layout, parsed, origins, paint, null);
        canvas.Flush();
    }

    /// <summary>Left end of each line's baseline inside the rectangle, after alignment.</summary>
    public static Vector2[] LineOrigins(LaidOutText layout, TextStyle style, Vector2 size)
    {
        var top = style.VerticalAlignment switch
        {
            TextVerticalAlignment.Middle => (size.Y - layout.Height) / 2,
            TextVerticalAlignment.Bottom => size.Y - layout.Height,
            _ => 0f,
        };
        var origins = new Vector2[layout.Lines.Count];
        for (var i = 0; i < origins.Length; i++)
        {
            var line = layout.Lines[i];
            var free = size.X - line.Width;
            var x = style.Alignment switch
            {
                TextAlignment.Center => free / 2,
                TextAlignment.Right => free,
                TextAlignment.Justified when line.RightToLeft => free,
                _ => 0f,
            };
            origins[i] = new Vector2(x, top + line.Top + line.Ascent);
        }
        return origins;
    }

    // Where the boxes of neighbouring lines would overlap they meet half way instead, so a translucent box is
    // the same shade everywhere (and no offscreen layer is needed).
    private static void DrawBackground(SKCanvas canvas, LaidOutText layout, Vector2[] origins, TextStyle style)
    {
        var c = style.BackgroundColor;
        var paint = t_BoxPaint ??= new SKPaint();
        paint.Color = Swapped(c);
        var pad = style.BackgroundPadding;
        var boxes = t_Boxes ??= new List<SKRect>();
        boxes.Clear();
        for (var i = 0; i < origins.Length; i++)
        {
            var line = layout.Lines[i];
            if (line.Glyphs.Count == 0) continue;
            var o = origins[i];
            var box = new SKRect(o.X - pad, o.Y - line.Ascent - pad / 2, o.X + line.Width + pad, o.Y + line.Descent + pad / 2);
            if (boxes.Count > 0 && boxes[^1].Bottom > box.Top)
            {
                var middle = (boxes[^1].Bottom + box.Top) / 2;
                boxes[^1] = boxes[^1] with { Bottom = middle };
                box.Top = middle;
            }
            boxes.Add(box);
        }
        foreach (var box in boxes) canvas.DrawRect(box, paint);
        boxes.Clear();
    }

    private static void DrawGlyphs(SKCanvas canvas, LaidOutText layout, ParsedText parsed, Vector2[] origins, SKPaint paint, Color? overrideColor)
    {
        var builder = t_Builder ??= new SKTextBlobBuilder();
        var font = t_Font ??= new SKFont { Subpixel = true, Edging = SKFontEdging.Antialias, Hinting = SKFontHinting.None };
        Span<ushort> ids = stackalloc ushort[256];
        Span<SKPoint> points = stackalloc SKPoint[256];
        for (var li = 0; li < layout.Lines.Count; li++)
        {
            var glyphs = layout.Lines[li].Glyphs;
            var origin = origins[li];
            for (var start = 0; start < glyphs.Count;)
            {
                var first = glyphs[start];
                var end = start + 1;
                while (end < glyphs.Count && end - start < ids.Length && glyphs[end].Face == first.Face
                       && glyphs[end].Size == first.Size && glyphs[end].Style == first.Style) end++;
                var spanStyle = parsed.Styles[first.Style];
                for (var i = start; i < end; i++)
                {
                    ids[i - start] = glyphs[i].GlyphId;
                    points[i - start] = new SKPoint(origin.X + glyphs[i].X, origin.Y + glyphs[i].Y);
                }
                font.Typeface = first.Face.Typeface;
                font.Size = first.Size;
                font.Embolden = spanStyle.Bold && !first.Face.Bold;
                font.SkewX = spanStyle.Italic && !first.Face.Italic ? SYNTHETIC_ITALIC_SKEW : 0;
                var color = overrideColor ?? spanStyle.Color;
                paint.Color = Swapped(color.WithAlpha(color.A * (overrideColor is null ? 1 : spanStyle.Color.A)));
                builder.AddPositionedRun(ids[..(end - start)], font, points[..(end - start)]);
                using (var blob = builder.Build())
                    if (blob is not null) canvas.DrawText(blob, 0, 0, paint);
                if (spanStyle.Underline || spanStyle.Strikethrough)
                    DrawLines(canvas, glyphs, start, end, origin, spanStyle, paint);
                start = end;
            }
        }
    }

    private static void DrawLines(SKCanvas canvas, List<PlacedGlyph> glyphs, int start, int end, Vector2 origin, SpanStyle style, SKPaint paint)
    {
        var left = origin.X + glyphs[start].X;
        var right = origin.X + glyphs[end - 1].X + glyphs[end - 1].Advance;
        var thickness = Math.Max(1, style.Size * 0.06f);
        var saved = paint.Style;
        paint.Style = SKPaintStyle.Fill;
        if (style.Underline) canvas.DrawRect(new SKRect(left, origin.Y + style.Size * 0.1f, right, origin.Y + style.Size * 0.1f + thickness), paint);
        if (style.Strikethrough) canvas.DrawRect(new SKRect(left, origin.Y - style.Size * 0.3f, right, origin.Y - style.Size * 0.3f + thickness), paint);
        paint.Style = saved;
    }

    // Red and blue exchanged, for the BGRA surface over RGBA pixels.
    private static SKColor Swapped(Color c) => new(ToByte(c.B), ToByte(c.G), ToByte(c.R), ToByte(c.A));

    private static byte ToByte(float v) => (byte)Math.Round(Math.Clamp(v, 0, 1) * 255);
}
