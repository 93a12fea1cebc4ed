using System.Numerics;
using Halcyra.Engine.Text;
using Xunit;

namespace Halcyra.Engine.Text.Tests;

public sealed class RenderingTests
{
    private static readonly Color s_Backdrop = new(0.1f, 0.12f, 0.16f);

    [Fact]
    public void MixedArabicDigitsAndLatinLineRenders()
    {
        var style = new TextStyle { FontSize = 40, RightToLeft = true, Alignment = TextAlignment.Right, WordWrap = false };
        const string text = "الفصل 3: <color=#FFD060>مرحبا</color> بكم في Halcyra، الساعة 12:45";
        var rendered = TextFixture.Renderer.Render(text, style, new Vector2(900, 70), 1);
        Assert.NotNull(rendered.Texture);
        Assert.Equal(1, rendered.LineCount);
        Assert.True(rendered.Texture!.Premultiplied);
        Assert.Contains(rendered.Texture.Pixels.Where((_, i) => i % 4 == 3), a => a > 200);
        TexturePng.Save(rendered.Texture, TextFixture.OutputPath("mixed-arabic.png"), s_Backdrop);
    }

    [Fact]
    public void PixelsAreRgbaInThatOrder()
    {
        var style = new TextStyle { FontSize = 40, WordWrap = false, BackgroundColor = new Color(0, 0, 1, 1) };
        var texture = TextFixture.Renderer.Render("<color=#FF0000>█</color>", style, new Vector2(60, 60), 1).Texture!;
        var p = texture.Pixels;
        var red = Enumerable.Range(0, p.Length / 4).Count(i => p[i * 4] > 200 && p[i * 4 + 2] < 50 && p[i * 4 + 3] == 255);
        var blue = Enumerable.Range(0, p.Length / 4).Count(i => p[i * 4 + 2] > 200 && p[i * 4] < 50 && p[i * 4 + 3] == 255);
        Assert.True(red > 100, "red glyph pixels: " + red);
        Assert.True(blue > 100, "blue box pixels: " + blue);
    }

    // A subtitle label draws every line into one picture: nothing of an earlier line may show through a later one,
    // whether the picture is reused as it is or resized in between, and whether the shaping of a line is kept or not
    // (the glyph lists of earlier layouts are reused for later ones either way).
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_reused_picture_shows_each_line_exactly_as_a_fresh_one_would(bool caches)
    {
        var style = new TextStyle { FontSize = 36, Alignment = TextAlignment.Center, OutlineWidth = 2, BackgroundColor = new Color(0, 0, 0, 0.6f), BackgroundPadding = 8 };
        var box = new Vector2(800, 110);
        const string a = "I told you we should never have opened that door.";
        const string b = "Now tell me, what exactly\ndid you see down there?";
        var renderer = new RichTextRenderer(TextFixture.Renderer.Fonts) { CacheEnabled = caches };
        // Not a whole scale, so a drawing transform left over from an earlier line would show.
        const float scale = 0.75f;
        var fresh = (byte[])new RichTextRenderer(TextFixture.Renderer.Fonts) { CacheEnabled = false }.Render(a, style, box, scale).Texture!.Pixels.Clone();
        var target = new Texture2D("Line", 1, 1, premultiplied: true);

        var first = (byte[])renderer.RenderInto(target, a, style, box, scale).Texture!.Pixels.Clone();
        var storage = target.Pixels;
        // Measured first, as a subtitle panel measures its line before the label draws it.
        renderer.Measure(b, style, box.X);
        var second = (byte[])renderer.RenderInto(target, b, style, box, scale).Texture!.Pixels.Clone();
        var third = renderer.RenderInto(target, a, style, box, scale).Texture!.Pixels;

        Assert.Same(storage, target.Pixels);
        Assert.Equal(fresh, first);
        Assert.NotEqual(first, second);
        Assert.Equal(first, third);

        // Smaller, then back to the first size.
        renderer.RenderInto(target, b, style, box / 2, scale);
        Assert.Equal(300, target.Width);
        Assert.Equal(first, renderer.RenderInto(target, a, style, box, scale).Texture!.Pixels);
        Assert.Equal(first, renderer.RenderInto(target, a, style, box, scale).Texture!.Pixels);
        TexturePng.Save(target, TextFixture.OutputPath("reused-line.png"), s_Backdrop);
    }
}
