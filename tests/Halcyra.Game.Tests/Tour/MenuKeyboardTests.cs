/*
 * Plays one live run in several steps of transcript lines and, between them, compares the event
 * system's selection with the open dialog's own items. The game keeps its state from one Step to
 * the next, so each check depends on the keys sent before it.
 */
using Halcyra.Engine.UI;
using Halcyra.UI;
using Xunit;
using Xunit.Abstractions;

namespace Halcyra.Game.Tests.Tour;

/// <summary>Lists, pop-ups and dialogs of the menus work with keys alone: something is highlighted, the arrows move it,
/// and Escape closes.</summary>
public sealed class MenuKeyboardTests(ITestOutputHelper output)
{
    /// <summary>
    /// Gives "nothing" when there is no event system or no selection, so a failed comparison reads
    /// plainly instead of throwing.
    /// </summary>
    private static string Selected() => EventSystem.Current?.CurrentSelectedObject?.Name ?? "nothing";

    private void Step(TourRun run, string lines)
    {
        var code = run.Play(lines);
        output.WriteLine(run.Output.ToString());
        Assert.True(code == 0, run.Output.ToString());
    }

    [Fact]
    public void The_phone_language_list_highlights_the_current_language_moves_with_the_arrows_and_closes_on_escape()
    {
        using var run = new TourRun(new());
        Step(run, "@start\n@press Options\n@press Language\n");
        // Single throws unless exactly one pop-up is active; the reference is kept to check after
        // Escape that this same dialog closed.
        var dialog = HUD.Instance!.Menu!.SceneObject.GetComponentsInChildren<PopupControlDialog>().Single(d => d.SceneObject.ActiveInHierarchy);
        Assert.Equal(dialog.Items[0].Button!.SceneObject, EventSystem.Current!.CurrentSelectedObject);
        Step(run, "@key Down\n");
        Assert.Equal(dialog.Items[1].Button!.SceneObject, EventSystem.Current!.CurrentSelectedObject);
        Step(run, "@key Escape\n");
        Assert.False(dialog.SceneObject.ActiveInHierarchy);
        Assert.Equal("Language", Selected());
        // Down had moved the highlight to the second item, so English here shows that moving and
        // escaping choose nothing.
        Step(run, "@expect Language English\n");
    }
}
