using Halcyra.Engine;
using Halcyra.Engine.UI;
using Halcyra.Game.Testing;
using Xunit;
using Xunit.Abstractions;

namespace Halcyra.Game.Tests.Tour;

/// <summary>The main menu is one full-screen page over its film: the localised title above the entries on the reading
/// side (mirrored for Arabic), backed by a graded shade and a vignette, with no flat dark band across the film.</summary>
public sealed class MainMenuLayoutTests(ITestOutputHelper output)
{
    public static TheoryData<string, bool> Cases()
    {
        var data = new TheoryData<string, bool>();
        foreach (var language in new[] { "en-US", "ar-SA", "ja-JP" })
            foreach (var desktop in new[] { false, true })
                data.Add(language, desktop);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Title_and_entries_stand_together_on_the_reading_side_over_a_graded_backing(string language, bool desktop)
    {
        using var run = new TourRun(new TranscriptPlayOptions { Language = language, DesktopLayout = desktop });
        var code = run.Play("@start\n@shot main-menu\n");
        output.WriteLine(run.Output.ToString());
        Assert.True(code == 0, run.Output.ToString());
        var rtl = language.StartsWith("ar", StringComparison.Ordinal);
        var drawn = ScreenAudit.Collect(run.Player.Engine!).Where(d => d.Alpha >= 0.05f).ToList();
        var hud = HUD.Instance!;
        var screen = Canvas.RootOf(hud.Menu!.SceneObject)!.RectTransform.WorldRect;

        // No flat plate behind the menu wider than a quarter of the screen: what backs it is graded.
        var backing = drawn.Where(d => d.Graphic is Image && Under(d.Graphic.SceneObject, hud.HeroParent!)).ToList();
        Assert.NotEmpty(backing);
        Assert.All(backing, d => Assert.True(((Image)d.Graphic).Sprite is not null, $"{d.Graphic.SceneObject.Name} is a flat band"));
        var shade = backing.Single(d => d.Graphic.SceneObject.Name == "Shade");
        Assert.True(rtl ? shade.Bounds.CenterX > screen.CenterX : shade.Bounds.CenterX < screen.CenterX, "the shade lies on the reading side");

        var page = hud.Menu.CurrentPanel!;
        Assert.IsType<MainMenuPanel>(page);
        var title = drawn.Single(d => d.IsText && d.Graphic.SceneObject.Name == MainMenuPanel.TITLE);
        Assert.False(string.IsNullOrWhiteSpace(((Label)title.Graphic).Text));
        var entries = drawn.Where(d => d.Graphic is Image && d.Graphic.SceneObject.Parent?.Name == "Buttons" && Under(d.Graphic.SceneObject, page.SceneObject))
            .Select(d => d.Bounds).ToList();
        Assert.True(entries.Count >= 3, "the entries are drawn");
        var first = entries.MinBy(e => e.Y);
        // Above the entries, on the same edge, near enough to read as one block.
        Assert.True(title.Bounds.YMax <= first.Y, $"title {title.Bounds} above the first entry {first}");
        Assert.True(first.Y - title.Bounds.YMax < 160, "the title stands with the entries");
        if (rtl) Assert.InRange(title.Bounds.XMax - first.XMax, -20, 20);
        else Assert.InRange(title.Bounds.X - first.X, -20, 20);
        Assert.True(rtl ? first.X > screen.CenterX : first.XMax < screen.CenterX, "the entries stand on the reading side");
        // Every entry's words sit on the reading edge of its plate.
        foreach (var label in drawn.Where(d => d.IsText && d.Graphic.SceneObject.Name == "Label" && d.Graphic.SceneObject.Parent?.Parent?.Name == "Buttons"
                                               && Under(d.Graphic.SceneObject, page.SceneObject)))
        {
            var plate = RectTransform.Of(label.Graphic.SceneObject.Parent!).WorldRect;
            var gap = rtl ? plate.XMax - label.Bounds.XMax : label.Bounds.X - plate.X;
            Assert.InRange(gap, 20, 60);
        }
    }

    private static bool Under(SceneObject obj, SceneObject ancestor)
    {
        for (var node = obj; node is not null; node = node.Parent)
            if (node == ancestor) return true;
        return false;
    }
}
