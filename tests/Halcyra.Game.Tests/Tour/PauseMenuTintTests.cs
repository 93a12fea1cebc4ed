using Halcyra.Engine;
using Halcyra.Engine.UI;
using Halcyra.Game.Testing;
using Xunit;
using Xunit.Abstractions;

namespace Halcyra.Game.Tests.Tour;

/// <summary>Coming back to the pause menu from the options, its entries show their own colour from the first frame
/// (they used to be drawn untinted, white, for a frame).</summary>
public sealed class PauseMenuTintTests(ITestOutputHelper output)
{
    private sealed class TintWatch : Component
    {
        public readonly List<string> White = new();

        protected override void LateUpdate()
        {
            var page = HUD.Instance?.Menu?.CurrentPanel;
            if (page is not PauseMenuPanel || !page.SceneObject.ActiveInHierarchy) return;
            foreach (var button in page.SceneObject.GetComponentsInChildren<Halcyra.UI.ButtonControl>())
                if (button.TargetGraphic is { } plate && plate.TintColor == Color.White)
                    White.Add(Time.FrameCount + " " + button.SceneObject.Name);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Pause_entries_keep_their_tint_on_the_way_back_from_the_options(bool desktop)
    {
        using var run = new TourRun(new TranscriptPlayOptions { DesktopLayout = desktop });
        Assert.Equal(0, run.Play("@new\nFerry to Merrow | pause\n@press Options\n"));
        var watch = new SceneObject("TintWatch").AddComponent<TintWatch>();
        var code = run.Play("@back\n");
        output.WriteLine(run.Output.ToString());
        Assert.True(code == 0, run.Output.ToString());
        Assert.Empty(watch.White);
    }
}
