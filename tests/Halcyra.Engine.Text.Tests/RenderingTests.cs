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
}
