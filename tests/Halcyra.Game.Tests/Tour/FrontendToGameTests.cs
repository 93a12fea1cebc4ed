using Halcyra.Engine;
using Halcyra.Game.Testing;
using Xunit;
using Xunit.Abstractions;

namespace Halcyra.Game.Tests.Tour;

/// <summary>The game started from the front end's menu shows what a game started on its own shows: nothing of the
/// menu stays drawn over it.</summary>
public sealed class FrontendToGameTests(ITestOutputHelper output)
{
    private List<string> DrawnAtFirstChoices(string start, bool desktop)
    {
        using var run = new TourRun(new TranscriptPlayOptions { DesktopLayout = desktop, AuditKeepsGoing = true });
        // The audit may find other things; this compares only what is drawn.
        run.Play(start + "Ferry to Merrow | shot choices\n");
        output.WriteLine(run.Output.ToString());
        Assert.Contains("stop: choices", run.Output.ToString(), StringComparison.Ordinal);
        return ScreenAudit.Collect(run.Player.Engine!).Where(d => d.Alpha >= 0.05f).Select(d => PathOf(d.Graphic.SceneObject))
            .Distinct().Order(StringComparer.Ordinal).ToList();
    }

    private static string PathOf(SceneObject obj) => obj.Parent is { } parent ? PathOf(parent) + "/" + obj.Name : obj.Name;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void New_game_from_the_main_menu_draws_what_a_game_started_directly_draws(bool desktop)
    {
        var direct = DrawnAtFirstChoices("@new\n", desktop);
        var fromMenu = DrawnAtFirstChoices("@start\n@press NewGame\n", desktop);
        Assert.Equal(direct, fromMenu);
    }
}
