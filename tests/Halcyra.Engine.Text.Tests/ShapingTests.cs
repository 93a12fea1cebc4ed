using Halcyra.Engine.Text;
using Xunit;

namespace Halcyra.Engine.Text.Tests;

public sealed class ShapingTests
{
    private static readonly TextStyle s_Arabic = new() { RightToLeft = true, WordWrap = false };

    private static ushort[] Glyphs(string text, TextStyle? style = null)
        => TextFixture.Renderer.ShapeGlyphs(text, style ?? s_Arabic).Select(g => g.Glyph).ToArray();

    [Theory]
    [InlineData("مرحبا", "مر<color=#FF0000>حب</color>ا")]
    [InlineData("السلام عليكم", "السل<b></b>ام <i></i>عليكم")]
    [InlineData("كتاب جديد", "كت<size=48>ا</size>ب <color=yellow>جد</color>يد")]
    public void ArabicJoinsAcrossStyleChanges(string plain, string styled)
        => Assert.Equal(Glyphs(plain), Glyphs(styled));

    [Fact]
    public void ArabicLettersTakeTheirJoiningForms()
    {
        // Each letter alone gives its isolated form; inside the word the shaper must pick other glyphs.
        var word = Glyphs("بحب");
        var isolated = Glyphs("ب ح ب").Where((_, i) => i % 2 == 0).ToArray();
        Assert.Equal(3, word.Length);
        Assert.Equal(3, isolated.Length);
        Assert.NotEqual(isolated[0], word[0]);
        Assert.NotEqual(isolated[1], word[1]);
        Assert.NotEqual(isolated[2], word[2]);
        // Initial and final beh differ from each other too (visual order: the final form is drawn leftmost).
        Assert.NotEqual(word[0], word[2]);
    }

    [Theory]
    [InlineData("\u200Fمرحبا\u200F")]
    [InlineData("a\u200Db\u200Cc\u2060d")]
    public void InvisibleMarksLeaveNoMissingGlyphs(string text)
        => Assert.DoesNotContain(TextFixture.Renderer.ShapeGlyphs(text, s_Arabic), g => g.Glyph == 0);

    [Fact]
    public void LamAlefBecomesOneLigature()
    {
        Assert.Single(Glyphs("لا"));
        Assert.Equal(3, Glyphs("سلام").Length);
    }

    [Fact]
    public void FallbackChainCoversTheShippedScripts()
    {
        var style = new TextStyle { WordWrap = false };
        var shaped = TextFixture.Renderer.ShapeGlyphs("Aé Жж Ωω שלום مرحبا 日本語かな", style);
        Assert.DoesNotContain(shaped, g => g.Glyph == 0);
        var families = shaped.Select(g => g.Family).Distinct().ToHashSet();
        Assert.Contains(FontLibrary.DEFAULT_FAMILY, families);
        Assert.Contains(FontLibrary.ARABIC_FAMILY, families);
        Assert.Contains(FontLibrary.HEBREW_FAMILY, families);
        Assert.Contains(FontLibrary.CJK_FAMILY, families);
    }

    // A text whose direction is left open takes each paragraph's direction from its first strong character, so an
    // Arabic sentence's closing punctuation is drawn at its left end and an English one's at its right end.
    [Theory]
    [InlineData("مرحبا بك.", ".", true)]
    [InlineData("هل أنت هنا؟", "؟", true)]
    [InlineData("!مرحبا", "!", false)]
    [InlineData("...مرحبا", ".", false)]
    [InlineData("Hello there.", ".", false)]
    [InlineData("Anna قالت نعم.", ".", false)]
    [InlineData("12 مرحبا!", "!", true)]
    public void Paragraph_direction_comes_from_the_first_strong_character(string text, string punctuation, bool leftmost)
    {
        var open = new TextStyle { WordWrap = false };
        var glyphs = TextFixture.Renderer.ShapeGlyphs(text, open);
        var at = leftmost ? glyphs[0] : glyphs[^1];
        Assert.Equal(Mark(punctuation, at.Family), at.Glyph);
    }

    [Fact]
    public void An_explicit_direction_overrides_the_first_strong_character()
    {
        var ltr = new TextStyle { WordWrap = false, Direction = TextDirection.LeftToRight };
        var glyphs = TextFixture.Renderer.ShapeGlyphs("مرحبا.", ltr);
        Assert.Equal(Mark(".", glyphs[^1].Family), glyphs[^1].Glyph);
        // Each paragraph decides for itself.
        var lines = TextFixture.Renderer.ShapeGlyphs("مرحبا.\nHello.", new TextStyle { WordWrap = false });
        Assert.Equal(Mark(".", lines[0].Family), lines[0].Glyph);
        Assert.Equal(Mark(".", lines[^1].Family), lines[^1].Glyph);
    }

    // The glyph of a punctuation mark in the face that drew it (next to Arabic letters the Arabic face draws it).
    private static ushort Mark(string punctuation, string family)
        => TextFixture.Renderer.ShapeGlyphs(punctuation, new TextStyle { WordWrap = false, FontFamily = family }).Single().Glyph;
}
