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
}
