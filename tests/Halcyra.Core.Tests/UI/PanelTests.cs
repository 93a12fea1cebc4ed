/*
 * Tests how the menu manager shows, fades and swaps panels, which control is selected, and when
 * submit, cancel and restore reach a panel. MenuFixture supplies two RecordingPanels, First and
 * Second, whose Received list holds the actions that got through. Tests about timing call
 * Manager.ShowPanel and step the host themselves, while the others use the fixture's Show and
 * check right after it. Keys and pointer are simulated, and their effect is read from the selected
 * object, the current panel or the log.
 */
using System.Numerics;
using Halcyra.Core.Tests.Platform;
using Halcyra.Core.Tests.Save;
using Halcyra.Engine;
using Halcyra.Engine.UI;
using Halcyra.Localization;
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
        Assert.False(menu.First.SceneObject.ActiveSelf);

        // ShowPanel only asks for the panel. CurrentPanel is still null on return and is set
        // during the next frame, so code that needs the panel must wait for it.
        menu.Manager.ShowPanel("First");
        Assert.Null(menu.Manager.CurrentPanel);
        host.Step();
        Assert.Same(menu.First, menu.Manager.CurrentPanel);
        Assert.Same(menu.First.m_ControlList[0].SceneObject, menu.Selected);

        menu.Tap(Key.Down);
        // S moves down just as the arrow key does: the two taps go from control 0 to 1 to 2.
        menu.Tap(Key.S);
        Assert.Same(menu.First.m_ControlList[2].SceneObject, menu.Selected);
        // Down on the last control wraps around to the first.
        menu.Tap(Key.Down);
        Assert.Same(menu.First.m_ControlList[0].SceneObject, menu.Selected);

        menu.First.m_ControlList[2].Interactable = false;
        // Neighbours are worked out ahead of time, so they are rebuilt after a control is
        // disabled. Up from control 0 then wraps to 1 and skips the disabled 2.
        menu.First.SetupNavigation();
        menu.Tap(Key.Up);
        Assert.Same(menu.First.m_ControlList[1].SceneObject, menu.Selected);
        // The controls form a column, so there is no neighbour to the side.
        Assert.Null(menu.First.m_ControlList[0].Navigation.SelectOnLeft);
    }

    [Fact]
    public void While_the_platforms_overlay_is_open_no_menu_input_is_processed()
    {
        // The overlay starts closed so that the panel can be shown and get its first selection in
        // the normal way.
        var platform = new FakePlatform { OverlayOpen = false };
        using var services = new ServiceHost(new FakeAddon(platform));
        // The platform is initialised before the menu exists, so the overlay state is available
        // from the first key on.
        services.Run(PlatformManager.Instance!.Initialize());
        var menu = new MenuFixture(services.Host);
        menu.Show("First");
        var buttons = menu.First.m_ControlList;
        Assert.Same(buttons[0].SceneObject, menu.Selected);

        platform.OverlayOpen = true;
        menu.Tap(Key.Down);
        menu.Tap(Key.Enter);
        // This point lies on the third button, as the same click proves at the end of the test.
        // The selection stays put because of the overlay and not because the click missed.
        menu.Click(new Vector2(250, 380));
        Assert.Same(buttons[0].SceneObject, menu.Selected);
        menu.Tap(Key.Escape);
        Assert.Empty(menu.First.Received);

        // Closed again, the same keys and pointer work (the pointer first moved off the buttons, where it rests).
        menu.Input.MouseMove(1500, 900);
        platform.OverlayOpen = false;
        menu.Tap(Key.Down);
        Assert.Same(buttons[1].SceneObject, menu.Selected);
        menu.Click(new Vector2(250, 380));
        Assert.Same(buttons[2].SceneObject, menu.Selected);
    }

    [Fact]
    public void The_on_screen_buttons_fade_in_and_out_with_the_panels_that_want_them_and_take_their_labels()
    {
        using var host = new HeadlessHost();
        Button submit = null!, cancel = null!, restore = null!;
        LocalizedText submitLabel = null!, cancelLabel = null!;
        CanvasGroup container = null!;
        var menu = new MenuFixture(host, fade: 0.5f, build: m =>
        {
            var rect = RectTransform.Create("Buttons", m.Manager.SceneObject).Stretch();
            container = rect.SceneObject.AddComponent<CanvasGroup>();
            // Puts the buttons side by side, 200 apart: x is 1200, 1400 and 1600.
            Button Make(string name, int i)
            {
                var b = RectTransform.Create(name, rect.SceneObject).Place(Vector2.Zero, new Vector2(1200 + i * 200, 900), new Vector2(180, 60));
                b.SceneObject.AddComponent<Image>();
                return b.SceneObject.AddComponent<Button>();
            }
            (submit, cancel, restore) = (Make("Submit", 0), Make("Cancel", 1), Make("Restore", 2));
            submitLabel = RectTransform.Create("Label", submit.SceneObject).SceneObject.AddComponent<LocalizedText>();
            cancelLabel = RectTransform.Create("Label", cancel.SceneObject).SceneObject.AddComponent<LocalizedText>();
            (m.Manager.m_ButtonContainer, m.Manager.m_SubmitButton, m.Manager.m_CancelButton, m.Manager.m_RestoreButton) = (rect, submit, cancel, restore);
            (m.Manager.m_SubmitButtonTextLegacy, m.Manager.m_CancelButtonTextLegacy) = (submitLabel, cancelLabel);
            (m.First.ShowSubmitButton, m.First.ShowCancelButton) = (true, true);
            (m.First.SubmitButtonLocalizationId, m.First.CancelButtonLocalizationId) = ("Menu_Select", "Menu_Back");
        });
        // Until a panel asks for them, the buttons are all inactive.
        host.Step();
        Assert.False(submit.SceneObject.ActiveSelf || cancel.SceneObject.ActiveSelf || restore.SceneObject.ActiveSelf);

        menu.Manager.ShowPanel("First");
        host.Step();
        // Half of the 0.5 s fade, so alpha is near 0.5. The wide range allows for the frame in
        // which the fade starts.
        host.StepSeconds(0.25);
        Assert.InRange(container.Alpha, 0.25f, 0.75f);
        // Brings the total to 0.75 s, past the end of the fade, so alpha has settled at 1.
        host.StepSeconds(0.5);
        Assert.Equal(1, container.Alpha, 3);
        Assert.True(submit.SceneObject.ActiveSelf && cancel.SceneObject.ActiveSelf);
        // First never asked for the restore button, so it stays hidden inside the visible
        // container.
        Assert.False(restore.SceneObject.ActiveSelf);
        Assert.Equal(("Menu_Select", "Menu_Back"), (submitLabel.LocalizationId, cancelLabel.LocalizationId));

        // The next panel wants none: the container fades out over the first panel's fade-out time.
        menu.Manager.ShowPanel("Second");
        host.StepSeconds(0.25);
        Assert.InRange(container.Alpha, 0.25f, 0.75f);
        host.StepSeconds(0.5);
        Assert.Equal(0, container.Alpha, 3);
        // Leaves time for First to fade out and Second to take over. The buttons are deactivated
        // as well, not just left invisible.
        host.StepSeconds(1);
        Assert.Same(menu.Second, menu.Manager.CurrentPanel);
        Assert.False(submit.SceneObject.ActiveSelf || cancel.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Deactivating_a_panel_with_no_event_system_changes_nothing_and_plays_nothing()
    {
        using var host = new HeadlessHost();
        RecordingPanel panel = null!;
        host.Engine.Build(() =>
        {
            var rect = RectTransform.Create("Lonely", new SceneObject("Canvas").AddComponent<Canvas>().SceneObject).Stretch();
            rect.SceneObject.AddComponent<FadeGroup>();
            panel = rect.SceneObject.AddComponent<RecordingPanel>();
        });
        host.Step();
        // The condition the whole test rests on: the panel was built under a bare canvas, without
        // a MenuFixture to bring an event system.
        Assert.Null(EventSystem.Current);
        // Cleared so that the message found below comes from Activate and not from building the
        // scene.
        host.Engine.Log.Clear();
        panel.Activate();
        Assert.True(panel.IsActive);
        // With no sound handler a sound that is played says so in the log.
        Assert.Contains(host.Engine.Log.Messages, m => m.EndsWith("No sound played for event: Activate", StringComparison.Ordinal));
        host.Engine.Log.Clear();
        panel.Deactivate();
        // Without an event system Deactivate returns before it changes anything: the panel still
        // counts as active, and the empty log shows that no sound was tried.
        Assert.True(panel.IsActive);
        Assert.Empty(host.Engine.Log.Entries);
    }

    [Fact]
    public void Without_wrapping_the_ends_have_no_neighbour_and_a_panel_resumes_at_its_last_control()
    {
        using var host = new HeadlessHost();
        var menu = new MenuFixture(host);
        // Set before the panel is first shown, as this test does not call SetupNavigation itself.
        menu.First.m_Wrapping = false;
        menu.Show("First");
        menu.Tap(Key.Up);
        Assert.Same(menu.First.m_ControlList[0].SceneObject, menu.Selected);
        menu.Tap(Key.Down);
        menu.Tap(Key.Down);
        // Two steps reach control 2. The third has no neighbour to go to and leaves the selection
        // there.
        menu.Tap(Key.Down);
        Assert.Same(menu.First.m_ControlList[2].SceneObject, menu.Selected);

        menu.Show("Second");
        Assert.False(menu.First.SceneObject.ActiveSelf);
        Assert.Same(menu.Second.m_ControlList[0].SceneObject, menu.Selected);
        // First would resume at control 2, where it was left. As that one can no longer be used,
        // it falls back to the first usable control, and CurrentIndex follows.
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
        // Five frames are far less than the 0.5 s fade, so the panel is still fading in.
        host.StepFrames(5);
        Assert.False(menu.First.IsInteractable);
        // One action is sent straight to the panel and one comes through the keyboard. Both are
        // dropped, not kept for later, as the list is still free of them after the fade.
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
        // Still the three earlier actions: the Enter that clicked the button was not also reported
        // as "submit".
        Assert.Equal(3, menu.First.Received.Count);

        menu.Manager.ShowPanel("Second");
        host.Step();
        // A panel that is being replaced stops taking input as soon as its fade-out begins, so a
        // late key cannot act on a menu the player is leaving.
        Assert.False(menu.First.IsInteractable);
        menu.Tap(Key.Escape);
        Assert.Equal(3, menu.First.Received.Count);
        // Cancel asks for a sound, and without a sound handler the request shows up as this log
        // message.
        Assert.Contains(host.Engine.Log.Entries, e => e.Message.Contains("No sound played for event: Cancel"));
    }

    [Fact]
    public void A_panel_without_usable_controls_selects_itself_and_receives_the_actions()
    {
        using var host = new HeadlessHost();
        // With no buttons the panel itself has to hold the selection, otherwise keys would have no
        // target and submit and cancel would be lost.
        var menu = new MenuFixture(host, secondButtons: 0);
        menu.Show("Second");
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
        // Gives the menu one more frame to put the selection back after the click on nothing.
        host.Step();
        Assert.Same(menu.First.m_ControlList[0].SceneObject, menu.Selected);

        // Moving the pointer over the third button selects it without a click, and the panel's
        // CurrentIndex changes with it, so keys carry on from there.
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
        // An unknown name is reported in the log, and the panel already showing stays current.
        menu.Show("Nope");
        Assert.Same(menu.First, menu.Manager.CurrentPanel);
        Assert.Contains(host.Engine.Log.Entries, e => e.Message.Contains("Panel not found: Nope"));

        // Switching the manager off hides the current panel and forgets it, so after switching on
        // again a panel has to be shown anew.
        menu.Manager.SceneObject.SetActive(false);
        Assert.Null(menu.Manager.CurrentPanel);
        Assert.False(menu.First.SceneObject.ActiveSelf);
        menu.Manager.SceneObject.SetActive(true);
        menu.Show("First");
        Assert.Same(menu.First.m_ControlList[0].SceneObject, menu.Selected);
    }
}
