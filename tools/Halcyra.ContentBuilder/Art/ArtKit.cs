using SkiaSharp;

namespace Halcyra.ContentBuilder.Art;

/// <summary>Drawing primitives the scene pictures are composed of.</summary>
internal static class ArtKit
{
    public const int Width = 1280;
    public const int Height = 720;

    /// <summary>Top of the band the game's choice plates, countdown and subtitles use: names, readable text and
    /// faces stay above it, so the interface never hides them.</summary>
    public const float InterfaceBandTop = Height * 0.65f;

    // While a background is drawn, the texts placed on it, so the artist can keep them out of the band.
    [ThreadStatic] private static List<(string Text, SKRect Box)>? t_Texts;

    /// <summary>Collects the boxes of the texts drawn by <paramref name="draw"/> on this thread (an outer collection
    /// sees the texts of the inner ones too).</summary>
    public static List<(string Text, SKRect Box)> CollectTexts(Action draw)
    {
        var previous = t_Texts;
        var texts = t_Texts = [];
        try
        {
            draw();
        }
        finally
        {
            t_Texts = previous;
            previous?.AddRange(texts);
        }
        return texts;
    }

    private static readonly Lazy<SKTypeface> s_Bold = new(() => LoadFont("NotoSans-Bold.ttf"));
    private static readonly Lazy<SKTypeface> s_Regular = new(() => LoadFont("NotoSans-Regular.ttf"));
    private static readonly Lazy<SKTypeface> s_Symbols = new(() => LoadFont("NotoSansSymbols2-Regular.ttf"));

    public static SKTypeface Bold => s_Bold.Value;
    public static SKTypeface Regular => s_Regular.Value;
    public static SKTypeface Symbols => s_Symbols.Value;

    /// <summary>Path of a Noto font of the system's font folders.</summary>
    public static string FontPath(string file)
    {
        foreach (var dir in new[] { "/usr/share/fonts/truetype/noto", "/usr/share/fonts/opentype/noto" })
        {
            var path = Path.Combine(dir, file);
            if (File.Exists(path)) return path;
        }
        throw new FileNotFoundException("font not installed (Debian package fonts-noto-core): " + file);
    }

    private static SKTypeface LoadFont(string file)
        => SKTypeface.FromFile(FontPath(file)) ?? throw new InvalidDataException("cannot read font " + file);

    public static SKColor C(string hex) => SKColor.Parse(hex);

    public static SKColor WithAlpha(this SKColor c, float a) => c.WithAlpha((byte)Math.Clamp(a * 255, 0, 255));

    /// <summary>Draws into a new transparent picture of the given size and saves it as PNG.</summary>
    public static void Png(string path, int w, int h, Action<SKCanvas> draw)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            draw(canvas);
        }
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var file = File.Create(path);
        data.SaveTo(file);
    }

    // Gradients and glows are dithered: an 8-bit picture of a slow gradient otherwise shows steps that the film
    // encoding turns into blocks.
    public static void VerticalGradient(SKCanvas c, SKRect r, params SKColor[] colors)
    {
        using var paint = new SKPaint { IsAntialias = true, IsDither = true };
        paint.Shader = SKShader.CreateLinearGradient(new SKPoint(r.Left, r.Top), new SKPoint(r.Left, r.Bottom), colors, null, SKShaderTileMode.Clamp);
        c.DrawRect(r, paint);
    }

    /// <summary>A round glow that fades to nothing at its radius (its layer must hold the whole circle).</summary>
    public static void Glow(SKCanvas c, float x, float y, float radius, SKColor color, float alpha = 1f)
    {
        using var paint = new SKPaint { IsAntialias = true, IsDither = true };
        paint.Shader = SKShader.CreateRadialGradient(new SKPoint(x, y), radius,
            [color.WithAlpha(alpha), color.WithAlpha(alpha * 0.35f), color.WithAlpha(0f)], [0f, 0.4f, 1f], SKShaderTileMode.Clamp);
        c.DrawCircle(x, y, radius, paint);
    }

    /// <summary>A glow stretched into an ellipse that fits a w by h box centred on (x, y).</summary>
    public static void GlowEllipse(SKCanvas c, float x, float y, float w, float h, SKColor color, float alpha = 1f)
    {
        c.Save();
        c.Translate(x, y);
        c.Scale(1, h / w);
        Glow(c, 0, 0, w / 2, color, alpha);
        c.Restore();
    }

    public static void Fill(SKCanvas c, SKPath path, SKColor color)
    {
        using var paint = new SKPaint { IsAntialias = true, Color = color, Style = SKPaintStyle.Fill };
        c.DrawPath(path, paint);
    }

    public static void Rect(SKCanvas c, float x, float y, float w, float h, SKColor color, float radius = 0)
    {
        using var paint = new SKPaint { IsAntialias = true, Color = color };
        if (radius > 0) c.DrawRoundRect(new SKRect(x, y, x + w, y + h), radius, radius, paint);
        else c.DrawRect(new SKRect(x, y, x + w, y + h), paint);
    }

    public static void Stroke(SKCanvas c, SKPath path, SKColor color, float width)
    {
        using var paint = new SKPaint { IsAntialias = true, Color = color, Style = SKPaintStyle.Stroke, StrokeWidth = width, StrokeCap = SKStrokeCap.Round };
        c.DrawPath(path, paint);
    }

    public static void Line(SKCanvas c, float x0, float y0, float x1, float y1, SKColor color, float width)
    {
        using var paint = new SKPaint { IsAntialias = true, Color = color, StrokeWidth = width, StrokeCap = SKStrokeCap.Round };
        c.DrawLine(x0, y0, x1, y1, paint);
    }

    public static void Text(SKCanvas c, string text, float x, float y, float size, SKColor color, SKTypeface? face = null, SKTextAlign align = SKTextAlign.Left, bool outline = false)
    {
        using var font = new SKFont(face ?? Bold, size);
        if (t_Texts is not null)
        {
            var width = font.MeasureText(text);
            var left = align switch { SKTextAlign.Center => x - width / 2, SKTextAlign.Right => x - width, _ => x };
            t_Texts.Add((text, new SKRect(left, y + font.Metrics.Ascent, left + width, y + font.Metrics.Descent)));
        }
        if (outline)
        {
            using var stroke = new SKPaint { IsAntialias = true, Color = SKColors.Black.WithAlpha(0.75f), Style = SKPaintStyle.Stroke, StrokeWidth = size / 6 };
            c.DrawText(text, x, y, align, font, stroke);
        }
        using var paint = new SKPaint { IsAntialias = true, Color = color };
        c.DrawText(text, x, y, align, font, paint);
    }

    /// <summary>The lowest base line at which a figure of that scale keeps its face above the interface band.</summary>
    public static float HighestBase(float baseY, float scale) => Math.Min(baseY, InterfaceBandTop - 4 + 122 * scale);

    /// <summary>A standing figure, body and head, in the character's colour. Its name is the game's to draw (the
    /// subtitles' speaker tags, in the player's language), never the picture's.</summary>
    /// <summary>From a figure's feet to the top of its head, at scale 1.</summary>
    public const float FigureHeight = 170;

    public static void Figure(SKCanvas c, float x, float baseY, float scale, SKColor color)
    {
        var body = new SKPath();
        body.MoveTo(x - 34 * scale, baseY);
        body.CubicTo(x - 36 * scale, baseY - 90 * scale, x - 26 * scale, baseY - 120 * scale, x, baseY - 122 * scale);
        body.CubicTo(x + 26 * scale, baseY - 120 * scale, x + 36 * scale, baseY - 90 * scale, x + 34 * scale, baseY);
        body.Close();
        Fill(c, body, color.WithAlpha(0.92f));
        using (var head = new SKPaint { IsAntialias = true, Color = Shade(color, 1.15f) })
            c.DrawCircle(x, baseY - 146 * scale, 24 * scale, head);
    }

    public static SKColor Shade(SKColor c, float f)
        => new((byte)Math.Clamp(c.Red * f, 0, 255), (byte)Math.Clamp(c.Green * f, 0, 255), (byte)Math.Clamp(c.Blue * f, 0, 255), c.Alpha);

    /// <summary>Deterministic pseudo-random numbers (xorshift), so pictures are the same on every build.</summary>
    public sealed class Dice(uint seed)
    {
        private uint _State = seed == 0 ? 0x9E3779B9u : seed;

        public float Next()
        {
            _State ^= _State << 13;
            _State ^= _State >> 17;
            _State ^= _State << 5;
            return (_State & 0xFFFFFF) / (float)0x1000000;
        }

        public float Range(float min, float max) => min + (max - min) * Next();
    }

    /// <summary>A stable seed from a name.</summary>
    public static uint Seed(string name)
    {
        var h = 2166136261u;
        foreach (var ch in name) h = (h ^ ch) * 16777619u;
        return h;
    }
}
