/*
 * Covers how the subtitle panel turns the player's options and a line of text into what is shown.
 * The first three tests use a bare panel from NewPanel(), pass it an OptionsData through
 * OptionsChanged and read back the label or the box. The last one builds the default choice panels
 * and shapes real glyphs, so it also depends on installed fonts.
 */
using Halcyra.Engine;
using Halcyra.Engine.Text;
using Halcyra.Engine.UI;
using Xunit;

namespace Halcyra.Game.Tests.Flow;

public sealed class SubtitlePanelTests : IDisposable
{
    private readonly GameHost m_Game = new();

    public void Dispose() => m_Game.Dispose();

    /// <summary>
    /// Builds the least the tests need: a box image and a label under one object. The null! is
    /// replaced inside the Build callback, which has run by the time the panel is returned.
    /// </summary>
    private static SubtitlePanel NewPanel()
    {
        SubtitlePanel panel = null!;
        GameEngine.Current.Build(() =>
        {
            var obj = new SceneObject("Subtitle");
            RectTransform.Of(obj);
            panel = obj.AddComponent<SubtitlePanel>();
            panel.BackgroundImage = new SceneObject("Box", obj).AddComponent<Image>();
            panel.Text = new SceneObject("Text", obj).AddComponent<Label>();
        });
        return panel;
    }

    /// <summary>
    /// 0, 1 and 2 give 20, 28 and 36. The cast lets through numbers that the enum has no name for,
    /// such as 7 or -1, and these fall back to 28, the size for 1.
    /// </summary>
    [Theory]
    [InlineData(0, 20f)]
    [InlineData(1, 28f)]
    [InlineData(2, 36f)]
    [InlineData(7, 28f)]
    [InlineData(-1, 28f)]
    public void Sizes_outside_the_three_show_medium(int size, float expected)
    {
        var panel = NewPanel();
        panel.OptionsChanged(new OptionsData { SubtitleSize = (SubtitleTextSize)size });
        Assert.Equal(expected, panel.Text!.Style.MaxFontSize);
    }

    /// <summary>
    /// Values 0 to 4 each have a colour; 9 has none and gives the same white as 0.
    /// </summary>
    [Theory]
    [InlineData(0, 1f, 1f, 1f)]
    [InlineData(1, 0f, 0f, 0f)]
    [InlineData(2, 1f, 0.92156863f, 0.015686275f)]
    [InlineData(3, 0f, 1f, 0f)]
    [InlineData(4, 0f, 0f, 1f)]
    [InlineData(9, 1f, 1f, 1f)]
    public void Colours_outside_the_five_show_white(int foreground, float r, float g, float b)
    {
        var panel = NewPanel();
        panel.OptionsChanged(new OptionsData { SubtitleForeground = (SubtitleForeground)foreground });
        Assert.Equal(new Color(r, g, b, 1), panel.Text!.Color);
    }

    /// <summary>
    /// Two separate switches are checked: the background option sets the box's alpha, 0 for None,
    /// while the text decides whether the box object is active. With None the object is therefore
    /// active but transparent.
    /// </summary>
    [Theory]
    [InlineData(SubtitleBackground.None, 0f)]
    [InlineData(SubtitleBackground.White, 1f)]
    [InlineData(SubtitleBackground.Black, 1f)]
    public void The_box_follows_the_text_whatever_its_colour(SubtitleBackground background, float alpha)
    {
        var panel = NewPanel();
        panel.OptionsChanged(new OptionsData { SubtitleBackground = background });
        Assert.Equal(alpha, panel.BackgroundImage!.Color.A);
        panel.UpdateText("Hello");
        Assert.True(panel.BackgroundImage.SceneObject.ActiveSelf);
        panel.UpdateText("");
        Assert.False(panel.BackgroundImage.SceneObject.ActiveSelf);
    }

    // The authored subtitle line sets no direction: an Arabic line is set right to left, so its closing punctuation
    // ends up at the left; a line that starts in Latin letters stays left to right.
    [Theory]
    [InlineData("لقد عاد القارب.", ".", true)]
    [InlineData("هل سمعت ذلك؟", "؟", true)]
    [InlineData("انتظر! لا تذهب بعد...", ".", true)]
    [InlineData("He came back.", ".", false)]
    public void Arabic_subtitles_end_at_the_left(string line, string punctuation, bool leftmost)
    {
        var renderer = TextSystem.Install() ?? throw new InvalidOperationException("fonts missing: run scripts/fonts.sh");
        SubtitlePanel panel = null!;
        GameEngine.Current.Build(() => panel = ChoicePanels.BuildDefault(UiBuild.Canvas("Canvas", 0).SceneObject).SubtitlePanel!);
        panel.OptionsChanged(new OptionsData { SubtitleSize = SubtitleTextSize.Large });
        panel.UpdateText(line);
        // Without wrapping the line stays in one piece, so the first and last glyphs are its two
        // ends.
        var style = panel.Text!.Style with { WordWrap = false };
        var glyphs = renderer.ShapeGlyphs(panel.Text.Text, style);
        var at = leftmost ? glyphs[0] : glyphs[^1];
        // Glyph numbers mean something only within one font, so the punctuation is shaped again in
        // the family that the end glyph came from.
        Assert.Equal(renderer.ShapeGlyphs(punctuation, style with { FontFamily = at.Family }).Single().Glyph, at.Glyph);
    }
}
