/*
 * Opens the options page with and without high contrast and inspects what is drawn there.
 * OpenOptions saves a given set of options and waits for the page; ScreenAudit then collects the
 * drawn graphics, from which the tests pick plates and labels. The focus frame is checked apart,
 * through the children of the selected object.
 */
using Halcyra.Engine;
using Halcyra.Engine.UI;
using Halcyra.Game.Testing;
using Halcyra.Game.Tests.Loop;
using Halcyra.UI;
using Xunit;

namespace Halcyra.Game.Tests.Accessibility;

public sealed class HighContrastTests : IDisposable
{
    private readonly GameHost m_Game = new();

    /// <summary>
    /// The layout preference is static and would outlast this host, so it is put back to false.
    /// </summary>
    public void Dispose()
    {
        m_Game.Dispose();
        OverlayLayout.PreferDefaultLayout = false;
    }

    private static PanelManager Menu => HUD.Instance!.Menu!;

    private void OpenOptions(OptionsData options, bool phone)
    {
        OverlayLayout.PreferDefaultLayout = !phone;
        m_Game.Engine.Scenes.LoadScene(SceneManager.FRONTEND_SCENE);
        var saves = SaveManager.Instance!;
        Assert.True(m_Game.Host.StepUntil(() => saves.Options is not null, 600));
        // Replaces the whole options object, so settings the caller leaves out have their
        // defaults; saving comes before the page is opened.
        saves.Options = options;
        saves.SaveOptionsData();
        Assert.True(m_Game.Host.StepUntil(() => Menu.CurrentPanel is { IsInteractable: true, SceneObject.Name: MainMenuPanel.NAME }, 300));
        Menu.ShowPanel(OptionsPanel.NAME);
        Assert.True(m_Game.Host.StepUntil(() => Menu.CurrentPanel is { IsInteractable: true, SceneObject.Name: OptionsPanel.NAME }, 300));
        // Gives the layout and the focus frame a few frames to settle before the screen is
        // inspected.
        m_Game.Host.StepFrames(3);
    }

    // Every plate and panel on screen is opaque black, every text white on a black backing, and the focused row
    // wears the thick frame instead of the usual one.
    [Theory]
    [InlineData("en", false)]
    [InlineData("en", true)]
    [InlineData("ar", false)]
    [InlineData("ja", true)]
    public void In_high_contrast_plates_are_opaque_black_texts_white_on_black_and_the_focus_frame_thick(string language, bool phone)
    {
        OpenOptions(new OptionsData { Language = language, HighContrast = true }, phone);
        Assert.True(m_Game.Engine.Accessibility.HighContrast);
        var drawn = ScreenAudit.Collect(m_Game.Engine);
        // Plates are the images without a sprite; pictures, and images marked to keep their
        // colour, are left out.
        var plates = drawn.Select(d => d.Graphic).OfType<Image>().Where(i => i.ActiveSprite is null && !i.KeepsColourInHighContrast).ToList();
        // Assert.All passes on an empty list, so without this check a page that drew nothing would
        // succeed.
        Assert.NotEmpty(plates);
        Assert.All(plates, p => Assert.Equal((0f, 0f, 0f), (p.ContrastColor.R, p.ContrastColor.G, p.ContrastColor.B)));
        Assert.All(plates, p => Assert.Equal(p.TintColor.A, p.ContrastColor.A));
        var texts = drawn.Select(d => d.Graphic).OfType<Label>().ToList();
        Assert.NotEmpty(texts);
        // Reads the style as drawn, not as authored; for the backing the whole colour is compared,
        // alpha included.
        Assert.All(texts, t => Assert.Equal((1f, 1f, 1f, Color.Black), (t.DrawnStyle.Color.R, t.DrawnStyle.Color.G, t.DrawnStyle.Color.B, t.DrawnStyle.BackgroundColor)));

        var selected = EventSystem.Current!.CurrentSelectedObject!;
        var frame = selected.Find("SelectionFrame")!;
        Assert.True(frame.ActiveSelf);
        var thick = frame.Find("HighContrast")!;
        Assert.True(thick.ActiveSelf);
        // The top bar's height stands for the thickness of the frame, compared to three decimals.
        Assert.Equal(FocusMarker.HIGH_CONTRAST_WIDTH, RectTransform.Of(thick.Find("Top")!).Size.Y, 3);
        // The usual frame's parts are siblings of the thick one and must be off, or both frames
        // would show at once.
        Assert.All(frame.Children.Where(c => c != thick), c => Assert.False(c.ActiveSelf));
    }

    [Fact]
    public void Without_high_contrast_the_authored_colours_and_the_usual_frame_are_drawn()
    {
        OpenOptions(new OptionsData { Language = "en" }, phone: false);
        var drawn = ScreenAudit.Collect(m_Game.Engine);
        // One translucent plate is enough to show that the authored colours are in use; the lower
        // bound leaves out plates that are practically invisible.
        Assert.Contains(drawn.Select(d => d.Graphic).OfType<Image>(), i => i.ActiveSprite is null && i.ContrastColor.A < 1 && i.ContrastColor.A > 0.01f);
        Assert.Contains(drawn.Select(d => d.Graphic).OfType<Label>(), t => t.DrawnStyle.Color != Color.White);
        // A backing with alpha 0 isn't visible, so normal text stands directly on its plate.
        Assert.All(drawn.Select(d => d.Graphic).OfType<Label>(), t => Assert.Equal(0, t.DrawnStyle.BackgroundColor.A));
        var frame = EventSystem.Current!.CurrentSelectedObject!.Find("SelectionFrame")!;
        Assert.False(frame.Find("HighContrast")!.ActiveSelf);
        Assert.True(frame.Find("Top")!.ActiveSelf);
    }
}
