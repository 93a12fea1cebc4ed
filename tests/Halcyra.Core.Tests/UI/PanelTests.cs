/*
 * Checks how the panel manager shows, leaves and resumes panels, and how selection and input
 * events behave on them. Each test makes its own host and MenuFixture, feeds keys or the mouse
 * through the fixture, and reads the selected object, the current index or the events that
 * RecordingPanel collected. Frame steps are part of what is tested, since showing a panel and
 * fading it both spread over frames. Some tests change a control or a panel setting between steps
 * to see when the change is picked up.
 */
using System.Numerics;
using Halcyra.Engine;
using Halcyra.Engine.UI;
using Halcyra.UI;
using Xunit;

namespace Halcyra.Core.Tests.UI;

public sealed class PanelTests
{
    [Fact]
    public void First_show_waits_a_frame_then_selects_the_first_usable_control_and_keys_navigate_with_wrapping()
    {
        using var host = new HeadlessHost();
        var menu = new MenuFixture(host);
        host.Step();
        // The panels were built active, yet one frame later the first is hidden, because nothing
        // has asked for it to be shown.
        Assert.False(menu.First.SceneObject.ActiveSelf);

        menu.Manager.ShowPanel("First");
        // ShowPanel only makes the request; the panel becomes current in the next frame.
        Assert.Null(menu.Manager.CurrentPanel);
        host.Step();
        Assert.Same(menu.First, menu.Manager.CurrentPanel);
        Assert.Same(menu.First.m_ControlList[0].SceneObject, menu.Selected);

        menu.Tap(Key.Down);
        // S moves down just as the arrow does, so the two taps go from control 0 to 1 to 2, and
        // the next one wraps to 0.
        menu.Tap(Key.S);
        Assert.Same(menu.First.m_ControlList[2].SceneObject, menu.Selected);
        menu.Tap(Key.Down);
        Assert.Same(menu.First.m_ControlList[0].SceneObject, menu.Selected);

        menu.First.m_ControlList[2].Interactable = false;
        // The links between controls are rebuilt after the change, so that Up from control 0 wraps
        // past the disabled control 2 and lands on 1.
        menu.First.SetupNavigation();
        menu.Tap(Key.Up);
        Assert.Same(menu.First.m_ControlList[1].SceneObject, menu.Selected);
        Assert.Null(menu.First.m_ControlList[0].Navigation.SelectOnLeft);
    }

    [Fact]
    public void Without_wrapping_the_ends_have_no_neighbour_and_a_panel_resumes_at_its_last_control()
    {
        using var host = new HeadlessHost();
        var menu = new MenuFixture(host);
        menu.First.m_Wrapping = false;
        menu.Show("First");
        menu.Tap(Key.Up);
        Assert.Same(menu.First.m_ControlList[0].SceneObject, menu.Selected);
        menu.Tap(Key.Down);
        menu.Tap(Key.Down);
        // The third tap has nowhere to go: the selection runs 1, 2 and then stays at 2.
        menu.Tap(Key.Down);
        Assert.Same(menu.First.m_ControlList[2].SceneObject, menu.Selected);

        menu.Show("Second");
        Assert.False(menu.First.SceneObject.ActiveSelf);
        Assert.Same(menu.Second.m_ControlList[0].SceneObject, menu.Selected);
        // Control 2 was the last one selected here. Disabling it while the panel is hidden makes
        // the return fall back to control 0, and CurrentIndex follows.
        menu.First.m_ControlList[2].Interactable = false;
        menu.Show("First");
        Assert.Same(menu.First.m_ControlList[0].SceneObject, menu.Selected);
        Assert.Equal(0, menu.First.CurrentIndex);
    }

    [Fact]
    public void Submit_cancel_and_restore_reach_the_panel_but_not_while_it_fades()
    {
        using var host = new HeadlessHost();
        var menu = new MenuFixture(host, fade: 0.5f);
        menu.Manager.ShowPanel("First");
        // Five frames are far less than the 0.5 second fade, so both the direct submit and the
        // Escape key must be dropped.
        host.StepFrames(5);
        Assert.False(menu.First.IsInteractable);
        menu.First.PressSubmit();
        menu.Tap(Key.Escape);
        Assert.Empty(menu.First.Received);

        host.StepSeconds(0.6);
        Assert.True(menu.First.IsInteractable);
        menu.Tap(Key.Escape);
        menu.Tap(Key.R);
        menu.First.PressSubmit();
        Assert.Equal(["cancel", "restore", "submit"], menu.First.Received);

        // A button takes submit itself (its click) and does not forward it.
        var clicks = 0;
        ((ButtonControl)menu.First.m_ControlList[0]).onClick += () => clicks++;
        menu.Tap(Key.Enter);
        Assert.Equal(1, clicks);
        Assert.Equal(3, menu.First.Received.Count);

        menu.Manager.ShowPanel("Second");
        host.Step();
        // The outgoing panel loses its input as soon as its fade out begins, so the count stays at
        // 3 after the Escape below.
        Assert.False(menu.First.IsInteractable);
        menu.Tap(Key.Escape);
        Assert.Equal(3, menu.First.Received.Count);
        // The fixture has no sound handler, so a cancel that is accepted leaves this entry in the
        // log.
        Assert.Contains(host.Engine.Log.Entries, e => e.Message.Contains("No sound played for event: Cancel"));
    }

    [Fact]
    public void A_panel_without_usable_controls_selects_itself_and_receives_the_actions()
    {
        using var host = new HeadlessHost();
        var menu = new MenuFixture(host, secondButtons: 0);
        menu.Show("Second");
        // With no button to take the selection, the panel's own object holds it, and Enter and
        // Escape therefore arrive at the panel directly.
        Assert.Same(menu.Second.SceneObject, menu.Selected);
        menu.Tap(Key.Enter);
        menu.Tap(Key.Escape);
        Assert.Equal(["submit", "cancel"], menu.Second.Received);
    }

    [Fact]
    public void Clicking_empty_space_keeps_the_last_control_selected_and_hovering_selects()
    {
        using var host = new HeadlessHost();
        var menu = new MenuFixture(host);
        menu.Show("First");
        menu.Click(new Vector2(1500, 900));
        host.Step();
        Assert.Same(menu.First.m_ControlList[0].SceneObject, menu.Selected);

        // The point lies inside button 2, which covers x 100 to 400 and y 340 to 420; no mouse
        // button is pressed.
        menu.Input.MouseMove(150, 360);
        host.StepFrames(2);
        Assert.Same(menu.First.m_ControlList[2].SceneObject, menu.Selected);
        Assert.Equal(2, menu.First.CurrentIndex);
    }

    [Fact]
    public void Unknown_panels_and_controls_are_logged_and_change_nothing()
    {
        using var host = new HeadlessHost();
        var menu = new MenuFixture(host);
        menu.Show("First");
        menu.Show("Nope");
        Assert.Same(menu.First, menu.Manager.CurrentPanel);
        Assert.Contains(host.Engine.Log.Entries, e => e.Message.Contains("Panel not found: Nope"));

        // Switching the manager off also drops its current panel, so First has to be shown again
        // once the manager is back.
        menu.Manager.SceneObject.SetActive(false);
        Assert.Null(menu.Manager.CurrentPanel);
        Assert.False(menu.First.SceneObject.ActiveSelf);
        menu.Manager.SceneObject.SetActive(true);
        menu.Show("First");
        Assert.Same(menu.First.m_ControlList[0].SceneObject, menu.Selected);
    }
}
