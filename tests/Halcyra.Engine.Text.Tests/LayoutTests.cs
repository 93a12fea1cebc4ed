/*
 * Checks line breaking, alignment, automatic sizing, ink, caching and odd input through the public
 * calls of the rich text renderer. Most tests compare one measurement or picture with another from
 * the same renderer, so they rest on relations between results and seldom on the exact metrics of
 * a font. Measure gives sizes in layout units, while Render and RenderInto also produce pixels,
 * whose number follows the box and the scale.
 */
using System.Numerics;
using Halcyra.Engine.Text;
using Xunit;

namespace Halcyra.Engine.Text.Tests;

public sealed class LayoutTests
{
    /// <summary>
    /// Read through the fixture on each use, since it keeps one renderer per thread. Tests on the
    /// same thread share its caches and counters.
    /// </summary>
    private static RichTextRenderer R => TextFixture.Renderer;

    [Fact]
    public void WrapsAtSpacesAndLinesGrowTheHeight()
    {
        var style = new TextStyle { FontSize = 20 };
        // An infinite width prevents wrapping, so this is the full length of the line, from which
        // the narrower widths are derived.
        var one = R.Measure("alpha beta gamma delta", style, float.PositiveInfinity);
        var wrapped = R.Measure("alpha beta gamma delta", style, one.X * 0.6f);
        Assert.True(wrapped.X <= one.X * 0.6f);
        Assert.True(wrapped.Y > one.Y * 1.9f);
        var spaced = R.Measure("alpha beta gamma delta", style with { LineSpacing = 10 }, one.X * 0.6f);
        // Two lines have a single gap between them, so a spacing of 10 adds 10 once, not once per
        // line.
        Assert.Equal(wrapped.Y + 10, spaced.Y, 2);
        Assert.Equal(2, R.Render("a<br>b", style, new Vector2(100, 100), 1).LineCount);
    }

    [Theory]
    [InlineData(200)]
    [InlineData(420)]
    [InlineData(1000)]
    public void WrappedLinesCountTheSpacesBetweenWordsAndStayInsideTheWidth(float width)
    {
        var style = new TextStyle { FontSize = 32 };
        var text = string.Join(" ", Enumerable.Repeat("If you are reading this, the ferry brought you and the lamp was still lit.", 6));
        var wrapped = R.Measure(text, style, width);
        Assert.True(wrapped.X <= width, $"a line is {wrapped.X} wide, wrapped at {width}");
        var lines = R.Render(text, style, new Vector2(width, 4000), 1).LineCount;
        var single = R.Measure(text, style, float.PositiveInfinity).X;
        // Lines no wider than the limit cannot hold the text in fewer than its full length divided
        // by the width: 2500 units at 1000 need at least 3. Leaving the spaces out of the line
        // widths would pack too many words into a line and break one of the two checks.
        Assert.True(lines >= single / width, $"{lines} lines for {single} units at {width}");
    }

    [Fact]
    public void JapaneseWrapsButNotBeforeClosingPunctuation()
    {
        var style = new TextStyle { FontSize = 20 };
        const string text = "日本語の文章を折り返します。";
        var width = R.Measure(text, style, float.PositiveInfinity).X;
        var rendered = R.Render(text, style, new Vector2(width / 2 + 5, 200), 1);
        Assert.Equal(2, rendered.LineCount);
        // The width holds the three letters plus one unit, so only the full stop is left over. It
        // may not start a line, so it takes the letter before it along.
        var tight = R.Render("あいう。", style, new Vector2(R.Measure("あいう", style, float.PositiveInfinity).X + 1, 200), 1);
        Assert.Equal(2, tight.LineCount); // "う。" moves down together
    }

    // The first line is the given prefix when breaking between characters; by phrase it ends earlier, and the widest
    // line is the phrase that moved down whole.
    [Theory]
    [InlineData("ファイルをダウンロードします", "ファイルをダウンロー", "ダウンロードします")]
    [InlineData("灯りを灯し続けてください", "灯りを灯し続けて", "続けてください")]
    public void JapaneseBreaksBetweenPhrasesNotInsideWords(string text, string fitsOnTheFirstLine, string widestLine)
    {
        var style = new TextStyle { FontSize = 20 };
        // The prefix just fits, so breaking between characters would fill the first line with it.
        // In the first case the break must come after "ファイルを" instead, which leaves "ダウンロードします" as
        // the widest line.
        var width = R.Measure(fitsOnTheFirstLine, style, float.PositiveInfinity).X + 1;
        var wrapped = R.Measure(text, style, width);
        Assert.Equal(R.Measure(widestLine, style, float.PositiveInfinity).X, wrapped.X, 1);
    }

    [Fact]
    public void LongWordWithoutBreaksIsCutRatherThanLost()
    {
        var style = new TextStyle { FontSize = 20 };
        // No space offers a break within 60 units, so the word has to be cut between letters. The
        // half unit allowed below covers rounding.
        var rendered = R.Render("Supercalifragilistic", style, new Vector2(60, 400), 1);
        Assert.True(rendered.LineCount >= 3);
        Assert.True(rendered.TextSize.X <= 60.5f);
    }

    [Theory]
    [InlineData(TextAlignment.Left, false, 0)]
    [InlineData(TextAlignment.Right, false, 1)]
    [InlineData(TextAlignment.Center, false, 0.5)]
    [InlineData(TextAlignment.Justified, true, 1)]
    public void AlignmentPlacesTheInk(TextAlignment alignment, bool rightToLeft, double expectedSide)
    {
        var style = new TextStyle { FontSize = 20, Alignment = alignment, RightToLeft = rightToLeft, WordWrap = false };
        var rendered = R.Render(rightToLeft ? "שלום" : "Hi", style, new Vector2(300, 40), 1);
        var (left, right) = InkColumns(rendered.Texture!);
        // The middle of the ink as a fraction of the 300 pixel picture: 0 is the left edge and 1
        // the right. The tolerance of 0.15 is 45 pixels, room for half the width of a short word.
        var centre = (left + right) / 2.0 / 300;
        Assert.InRange(centre, expectedSide - 0.15, expectedSide + 0.15);
    }

    [Fact]
    public void AutoSizeFindsTheLargestFittingSizeWithinTheLimits()
    {
        var style = new TextStyle { FontSize = 30, AutoSize = true, MinFontSize = 8, MaxFontSize = 60 };
        var small = R.Render("A rather long sentence that must shrink to fit", style, new Vector2(200, 40), 1);
        // The upper limit of 29 lies below the style's 30, so the text must really have shrunk.
        Assert.InRange(small.FontSize, 8, 29);
        Assert.True(small.TextSize.Y <= 40.01f && small.TextSize.X <= 200.01f);
        var big = R.Render("Hi", style, new Vector2(400, 400), 1);
        // Automatic sizing also grows text past its FontSize of 30, and stops at the maximum even
        // though the box has room left.
        Assert.Equal(60, big.FontSize);
        // Two hundred words cannot fit in this box at any allowed size, so the result stays at the
        // minimum and overflows.
        var floor = R.Render(string.Join(' ', Enumerable.Repeat("word", 200)), style, new Vector2(50, 20), 1);
        Assert.Equal(8, floor.FontSize);
    }

    [Fact]
    public void OutlineAndBackgroundAddInk()
    {
        var style = new TextStyle { FontSize = 24, Color = Color.White };
        // Counts pixels with any alpha at all. Pixels are four bytes each with alpha last, hence
        // the remainder of 3.
        static int Ink(RenderedText r) => r.Texture!.Pixels.Where((_, i) => i % 4 == 3).Count(a => a > 0);
        var plain = Ink(R.Render("Outline", style, new Vector2(200, 50), 1));
        var outlined = Ink(R.Render("Outline", style with { OutlineWidth = 2 }, new Vector2(200, 50), 1));
        var boxed = R.Render("Outline<br>Outline", style with { BackgroundColor = new Color(0, 0, 0, 0.5f) }, new Vector2(200, 100), 1);
        Assert.True(outlined > plain * 1.3);
        Assert.True(Ink(boxed) > plain * 3);
        // The box is one translucent layer: its alpha is the box's, not doubled where boxes of lines meet.
        var commonAlpha = boxed.Texture!.Pixels.Where((a, i) => i % 4 == 3 && a > 0).GroupBy(a => a).MaxBy(g => g.Count())!.Key;
        // Half of 255 rounds to 128. Two such layers on top of each other would give 0.75, about
        // 191.
        Assert.Equal(128, commonAlpha);
    }

    [Fact]
    public void UnchangedRequestIsServedFromTheCache()
    {
        var style = new TextStyle { FontSize = 22 };
        var before = R.RasterCount;
        var first = R.Render("cached label", style, new Vector2(200, 40), 2);
        // The empty with makes a new style object with equal values, so the cache has to compare
        // contents and not references.
        var again = R.Render("cached label", style with { }, new Vector2(200, 40), 2);
        Assert.Same(first, again);
        // The counter is compared with its earlier value because other tests on this thread may
        // already have raised it.
        Assert.Equal(before + 1, R.RasterCount);
        Assert.Equal(400, first.Texture!.Width);
        Assert.NotSame(first, R.Render("cached label", style with { Color = Color.Red }, new Vector2(200, 40), 2));
    }

    [Fact]
    public void PictureCacheStaysWithinItsByteBudget()
    {
        var style = new TextStyle { FontSize = 30 };
        var first = R.Render("line 0", style, new Vector2(1600, 150), 1);
        for (var i = 1; i < 60; i++) R.Render("line " + i, style, new Vector2(1600, 150), 1);
        Assert.InRange(R.CachedBytes, 1, 40L * 1024 * 1024);
        var rasters = R.RasterCount;
        Assert.NotSame(first, R.Render("line 0", style, new Vector2(1600, 150), 1));
        Assert.Equal(rasters + 1, R.RasterCount);
        // Dropping a picture from the cache must not release it, since a caller may still be
        // showing it.
        Assert.False(first.Texture!.IsReleased);
    }

    [Fact]
    public void RenderIntoReusesTheCallersPixelsWhenTheSizeHolds()
    {
        var style = new TextStyle { FontSize = 22 };
        var target = new Texture2D("Subtitle", 200, 40, premultiplied: true);
        var pixels = target.Pixels;
        var first = R.RenderInto(target, "first line", style, new Vector2(200, 40), 1);
        var version = target.Version;
        var second = R.RenderInto(target, "second", style, new Vector2(200, 40), 1);
        Assert.Same(target, first.Texture);
        Assert.Same(target, second.Texture);
        Assert.Same(pixels, target.Pixels);
        // The pixel array stays the same object, so the version is what tells a user of the
        // texture that its content changed.
        Assert.True(target.Version > version);
        var fresh = R.Render("second", style, new Vector2(200, 40), 1).Texture!;
        // Equality with a fresh picture shows that nothing of "first line" is left under the
        // shorter text.
        Assert.Equal(fresh.Pixels, target.Pixels);
        R.RenderInto(target, "bigger", style, new Vector2(300, 40), 1);
        Assert.Equal(300, target.Width);
    }

    [Theory]
    [InlineData("")]
    [InlineData("<b>")]
    [InlineData("\u0645")]
    [InlineData("\uD83D")]
    [InlineData("\u064B\u064B")]
    public void OddInputsNeverThrow(string text)
    {
        // Zero width and NaN height join texts that are empty, only a tag, half a surrogate pair
        // or combining marks without a base letter.
        var rendered = R.Render(text, new TextStyle { AutoSize = true }, new Vector2(0, float.NaN), 1);
        Assert.NotNull(rendered);
    }

    private static (int Left, int Right) InkColumns(Texture2D texture)
    {
        // The bounds start inverted, so the first inked pixel sets both. A picture without ink
        // returns its width and -1.
        int left = texture.Width, right = -1;
        for (var y = 0; y < texture.Height; y++)
        for (var x = 0; x < texture.Width; x++)
        {
            // Faint pixels below a quarter of full alpha are ignored, so soft glyph edges do not
            // widen the span.
            if (texture.Pixels[(y * texture.Width + x) * 4 + 3] < 64) continue;
            left = Math.Min(left, x);
            right = Math.Max(right, x);
        }
        return (left, right);
    }
}
