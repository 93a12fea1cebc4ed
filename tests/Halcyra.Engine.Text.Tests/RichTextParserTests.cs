/*
 * Checks that the rich text parser splits markup into plain text and a style for each character.
 * Unknown or malformed tags must survive as visible text, and closing a tag must bring back the
 * style that held before it.
 */
using Halcyra.Engine.Text;
using Xunit;

namespace Halcyra.Engine.Text.Tests;

public sealed class RichTextParserTests
{
    private static readonly TextStyle s_Style = new() { FontSize = 20, Color = Color.White };

    /// <summary>
    /// Only a broken opening tag stays visible: in the "#ZZZ" case the closer still disappears.
    /// Embedding controls are removed, while isolates stay in the text for the layout.
    /// </summary>
    [Theory]
    [InlineData("a<b>b</b>c", "abc")]
    [InlineData("<color=#FF0000>red</color> <color=\"yellow\">y</color>", "red y")]
    [InlineData("one<br>two<br/>three", "one\ntwo\nthree")]
    [InlineData("x\r\ny\rz", "x\ny\nz")]
    [InlineData("<noparse><b>raw</b></noparse>", "<b>raw</b>")]
    [InlineData("<sprite=3> <wave>hi</wave>", "<sprite=3> <wave>hi</wave>")]
    [InlineData("<color=#ZZZ>c</color>", "<color=#ZZZ>c")]
    [InlineData("<size=abc>s</size> <size=-999>t", "<size=abc>s <size=-999>t")]
    [InlineData("a < b > c <", "a < b > c <")]
    [InlineData("unclosed <b", "unclosed <b")]
    [InlineData("</i>stray closers</color>", "stray closers")]
    [InlineData("\u202Bembedded\u202C \u2067isolate\u2069", "embedded \u2067isolate\u2069")]
    public void TagsComeOutAndUnknownOrBrokenOnesStayAsText(string markup, string text)
        => Assert.Equal(text, RichTextParser.Parse(markup, s_Style, true).Text);

    [Fact]
    public void StylesNestAndCloseBackToWhatWasBefore()
    {
        var parsed = RichTextParser.Parse("a<b>b<color=#00FF00>c<size=150%>d</size>e</color>f</b>g<alpha=#80>h", s_Style, true);
        Assert.Equal("abcdefgh", parsed.Text);
        // Positions refer to the text after the tags are gone. Each letter occurs once there, so
        // IndexOf finds the right character.
        SpanStyle At(char c) => parsed.StyleAt(parsed.Text.IndexOf(c, StringComparison.Ordinal));
        Assert.False(At('a').Bold);
        Assert.True(At('b').Bold);
        Assert.Equal(Color.Green, At('c').Color);
        // The percentage is taken from the base size: 150% of 20 is 30. The closer brings back 20
        // for the next letter.
        Assert.Equal(30, At('d').Size);
        Assert.Equal(20, At('e').Size);
        Assert.Equal(Color.White, At('f').Color);
        Assert.False(At('g').Bold);
        Assert.Equal(128 / 255f, At('h').Color.A, 3);
    }

    [Fact]
    public void PlainModeKeepsEveryTag()
        => Assert.Equal("<b>x</b>", RichTextParser.Parse("<b>x</b>", s_Style, false).Text);
}
