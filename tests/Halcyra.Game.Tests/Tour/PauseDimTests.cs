using Halcyra.Engine;
using Halcyra.Engine.UI;
using Halcyra.Game.Testing;
using Halcyra.UI;
using Xunit;
using Xunit.Abstractions;

namespace Halcyra.Game.Tests.Tour;

/// <summary>Paused, the film is dimmed behind the pause menu and the pages it opens, and shows as before once the game
/// resumes.</summary>
public sealed class PauseDimTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_film_is_dimmed_behind_pause_and_its_pages_and_restored_on_resume(bool desktop)
    {
        using var run = new TourRun(new TranscriptPlayOptions { DesktopLayout = desktop });
        void Play(string lines)
        {
            var code = run.Play(lines);
            output.WriteLine(run.Output.ToString());
            Assert.True(code == 0, run.Output.ToString());
        }

        Play("@new\nFerry to Merrow | pause\n@shot pause\n");
        Assert.InRange(Dim(), HUD.PAUSE_DIM - 0.01f, 1);
        Play("@press Options\n@shot pause-options\n");
        Assert.InRange(Dim(), HUD.PAUSE_DIM - 0.01f, 1);
        Play("@back\n@shot pause\n");
        // What the pause menu's resume does, here so that the frames of its fade can be looked at.
        var hud = HUD.Instance!;
        hud.UnpauseGame(true);
        var menu = hud.Menu!.GetComponent<FadeGroup>()!;
        var host = run.Player.Host!;
        // On the way out the dim fades with the menu over it.
        for (var i = 0; i < 600 && menu.Alpha > 0.5f; i++) host.Step();
        Assert.True(menu.Alpha is > 0.05f and <= 0.5f, $"the menu is fading out ({menu.Alpha})");
        Assert.InRange(Dim(), HUD.PAUSE_DIM * menu.Alpha - 0.05f, HUD.PAUSE_DIM * menu.Alpha + 0.05f);
        for (var i = 0; i < 600 && (hud.IsPaused || hud.Menu.SceneObject.ActiveSelf); i++) host.Step();
        Assert.False(hud.IsPaused);
        Assert.Equal(0, Dim());
    }

    // The dim's opacity as drawn over the whole screen, 0 when it is not drawn.
    private static float Dim()
    {
        var hud = HUD.Instance!;
        var drawn = ScreenAudit.Collect(GameEngine.Current).Where(d => d.Graphic.SceneObject == hud.PauseMenuBackground).ToList();
        if (drawn.Count == 0) return 0;
        var screen = Canvas.RootOf(hud.PauseMenuBackground!)!.RectTransform.WorldRect;
        Assert.True(drawn[0].Bounds.Width >= screen.Width - 1 && drawn[0].Bounds.Height >= screen.Height - 1, "the dim covers the screen");
        return drawn[0].Alpha;
    }
}
