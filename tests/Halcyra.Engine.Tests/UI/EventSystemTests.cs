/*
 * Checks how raw keys, mouse and touch become selection, submit, click, drag and text editing.
 * Each test builds its own host and UITestScene, calls Step once so the new controls are live,
 * then feeds input and steps again before reading the result. Selection is shared through the
 * scene's EventSystem, so within a test each assertion depends on the moves made before it. Most
 * positions are chosen so that the expected neighbour or offset can be worked out by hand.
 */
using System.Numerics;
using Halcyra.Engine.UI;
using Xunit;

namespace Halcyra.Engine.Tests.UI;

public sealed class EventSystemTests
{
    [Fact]
    public void Arrows_move_the_selection_to_the_nearest_selectable_in_that_direction()
    {
        using var host = new HeadlessHost();
        var ui = new UITestScene(host);
        var top = ui.Add<Button>("Top", new Vector2(100, 100), new Vector2(200, 60));
        var middle = ui.Add<Button>("Middle", new Vector2(100, 200), new Vector2(200, 60));
        var far = ui.Add<Button>("Far", new Vector2(100, 500), new Vector2(200, 60));
        var right = ui.Add<Button>("Right", new Vector2(600, 200), new Vector2(200, 60));
        host.Step();
        top.Select();

        ui.Tap(Key.Down);
        Assert.Same(middle.SceneObject, ui.EventSystem.CurrentSelectedObject);
        // D navigates to the right just as the arrow key does. Right sits on the same row as
        // Middle, at y 200.
        ui.Tap(Key.D);
        Assert.Same(right.SceneObject, ui.EventSystem.CurrentSelectedObject);
        // Left goes back to Middle first, so that Down then starts from there and finds Far, the
        // one button below it.
        ui.Tap(Key.Left);
        ui.Tap(Key.Down);
        Assert.Same(far.SceneObject, ui.EventSystem.CurrentSelectedObject);

        // Losing interactability clears the selection at once, with no step in between.
        far.Interactable = false;
        Assert.Null(ui.EventSystem.CurrentSelectedObject);
        middle.Select();
        // Far can no longer be selected and nothing else lies below Middle, so the move finds no
        // target and the selection stays.
        ui.Tap(Key.Down);
        Assert.Same(middle.SceneObject, ui.EventSystem.CurrentSelectedObject);
    }

    [Fact]
    public void Explicit_and_none_navigation_are_respected_and_held_directions_repeat()
    {
        using var host = new HeadlessHost();
        var ui = new UITestScene(host);
        var a = ui.Add<Button>("A", new Vector2(0, 0), new Vector2(100, 50));
        var b = ui.Add<Button>("B", new Vector2(0, 100), new Vector2(100, 50));
        var c = ui.Add<Button>("C", new Vector2(0, 200), new Vector2(100, 50));
        // Explicit links override geometry: B is nearer to A, yet Down must land on C.
        a.Navigation = new Navigation(NavigationMode.Explicit, SelectOnDown: c);
        c.Navigation = new Navigation(NavigationMode.Explicit, SelectOnUp: a, SelectOnDown: b);
        b.Navigation = new Navigation(NavigationMode.None);
        host.Step();
        a.Select();
        ui.Tap(Key.Down);
        Assert.Same(c.SceneObject, ui.EventSystem.CurrentSelectedObject);

        // Holding: one move at once, the next after the repeat delay, then at the repeat rate.
        c.Navigation = new Navigation(NavigationMode.Explicit, SelectOnUp: a, SelectOnDown: a);
        // A and C now point at each other on Down, so each repeated move changes the selection and
        // can be counted below.
        a.Navigation = new Navigation(NavigationMode.Explicit, SelectOnDown: c);
        var moves = 0;
        ui.Input.KeyDown(Key.Down);
        // Read before the first step, so the move made at once on key down is counted in frame 0.
        SceneObject? last = ui.EventSystem.CurrentSelectedObject;
        for (var frame = 0; frame < 60; frame++)
        {
            host.Step();
            if (ui.EventSystem.CurrentSelectedObject != last) moves++;
            last = ui.EventSystem.CurrentSelectedObject;
        }
        ui.Input.KeyUp(Key.Down);
        host.Step();
        // Releasing the key ends the run of repeats and resets its count to zero.
        Assert.Equal(0, ui.Module.ConsecutiveMoveCount);
        // 1 at once, 1 at 0.5 s, then every 0.1 s until 1 s: 1 + 1 + 5.
        Assert.InRange(moves, 6, 7);
    }

    [Fact]
    public void Submit_clicks_and_pointer_events_reach_buttons_and_groups_gate_them()
    {
        using var host = new HeadlessHost();
        var ui = new UITestScene(host);
        var panel = RectTransform.Create("Panel", ui.Canvas.SceneObject).Stretch();
        var group = panel.SceneObject.AddComponent<CanvasGroup>();
        var button = ui.Add<Button>("Button", new Vector2(100, 100), new Vector2(200, 100), panel.SceneObject);
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        host.Step();
        button.Select();

        ui.Tap(Key.Enter);
        Assert.Equal(1, clicks);
        ui.Click(new Vector2(150, 150));
        Assert.Equal(2, clicks);
        // A click that hits no control raises no event but clears the selection.
        ui.Click(new Vector2(1000, 1000));
        Assert.Equal(2, clicks);
        Assert.Null(ui.EventSystem.CurrentSelectedObject);

        // A group that is not interactable silences both ways of pressing the button, submit key
        // and pointer, so the count stays at 2.
        group.Interactable = false;
        button.Select();
        ui.Tap(Key.Space);
        ui.Click(new Vector2(150, 150));
        Assert.Equal(2, clicks);
        // Interactable only stops the reaction; BlocksRaycasts decides whether the group's
        // graphics are hit at all, so the hit list becomes empty.
        group.BlocksRaycasts = false;
        Assert.Empty(ui.EventSystem.RaycastAll(new Vector2(150, 150)));
    }

    [Fact]
    public void Colour_tint_follows_the_selection_states()
    {
        using var host = new HeadlessHost();
        var ui = new UITestScene(host);
        var button = ui.Add<Button>("Button", new Vector2(0, 0), new Vector2(100, 100));
        // With no fade the tint reaches its target within the single step that follows each state
        // change.
        button.Colors = button.Colors with { SelectedColor = Color.Red, DisabledColor = Color.Gray, FadeDuration = 0 };
        host.Step();
        var image = button.GetComponent<Image>()!;
        button.Select();
        host.Step();
        Assert.Equal(Color.Red, image.TintColor);
        // The group sits on the canvas, two levels of rules above the button's own flag, so this
        // shows that a disabled ancestor is enough to give the disabled colour.
        button.GetComponentInParent<Canvas>()!.SceneObject.AddComponent<CanvasGroup>().Interactable = false;
        host.Step();
        Assert.Equal(Color.Gray, image.TintColor);
    }

    [Fact]
    public void Touch_drag_scrolls_a_scroll_view_and_the_wheel_too()
    {
        using var host = new HeadlessHost();
        var ui = new UITestScene(host);
        var view = RectTransform.Create("View", ui.Canvas.SceneObject).Place(Vector2.Zero, Vector2.Zero, new Vector2(400, 400));
        view.SceneObject.AddComponent<Image>();
        view.SceneObject.AddComponent<RectMask>();
        var scroll = view.SceneObject.AddComponent<ScrollView>();
        var content = RectTransform.Create("Content", view.SceneObject);
        content.AnchorMin = content.AnchorMax = content.Pivot = Vector2.Zero;
        // The content is 1400 high in a 400 high view, which leaves 1000 units of scroll range.
        // Anchors and pivot at zero make WorldRect.Y equal to the scroll offset.
        content.SizeDelta = new Vector2(400, 1400);
        scroll.Content = content;
        host.Step();
        Assert.Equal(1, scroll.VerticalNormalizedPosition);

        ui.Input.Touch(1, TouchPhase.Began, 200, 300);
        host.Step();
        ui.Input.Touch(1, TouchPhase.Moved, 200, 250);
        host.Step();
        ui.Input.Touch(1, TouchPhase.Moved, 200, 200);
        host.Step();
        ui.Input.Touch(1, TouchPhase.Ended, 200, 200);
        host.Step();
        // The finger went up from y 300 to 200 and the content follows by the full 100 units.
        // Position 1 is the top, so the value is 1 - 100 / 1000 = 0.9.
        Assert.Equal(-100, content.WorldRect.Y, 1);
        Assert.Equal(0.9f, scroll.VerticalNormalizedPosition, 3);

        scroll.VerticalNormalizedPosition = 0;
        Assert.Equal(-1000, content.WorldRect.Y, 1);
        ui.Input.MouseMove(100, 100);
        ui.Input.MouseWheel(0, 1);
        host.Step();
        // A positive wheel step moves the content back towards the top; only the direction is
        // checked, not the distance.
        Assert.True(content.WorldRect.Y > -1000);
        // Already at the bottom, so a further move is clamped to -1000.
        scroll.MoveContent(new Vector2(0, -5000));
        Assert.Equal(-1000, content.WorldRect.Y, 1);
    }

    [Fact]
    public void Input_field_edits_with_caret_selection_and_clipboard()
    {
        using var host = new HeadlessHost();
        var ui = new UITestScene(host);
        var field = ui.Add<InputField>("Field", Vector2.Zero, new Vector2(400, 60));
        var ended = new List<string>();
        field.OnEndEdit.AddListener(ended.Add);
        field.CharacterLimit = 8;
        host.Step();
        field.Select();
        ui.Tap(Key.Enter);
        Assert.True(field.IsFocused);

        ui.Input.Text("hello");
        host.Step();
        ui.Tap(Key.Left);
        // The caret stands between the second l and the o, so Backspace removes that l and leaves
        // the caret at index 3.
        ui.Tap(Key.Backspace);
        Assert.Equal("helo", field.Text);
        ui.Input.KeyDown(Key.LeftShift);
        // Shift with Home selects from the caret at 3 back to 0, which is "hel" without the o.
        ui.Tap(Key.Home);
        ui.Input.KeyUp(Key.LeftShift);
        Assert.Equal("hel", field.SelectedText);
        ui.Input.KeyDown(Key.LeftCtrl);
        // Cutting leaves "o"; End puts the caret after it, and two pastes give "ohelhel", 7
        // characters.
        ui.Tap(Key.X);
        ui.Tap(Key.End);
        ui.Tap(Key.V);
        ui.Tap(Key.V);
        ui.Input.KeyUp(Key.LeftCtrl);
        Assert.Equal("hel", host.Engine.Clipboard.Text);
        Assert.Equal("ohelhel", field.Text);
        // The limit of 8 leaves room for one character, so only the x is taken and the rest is
        // dropped.
        ui.Input.Text("xyz \u0007");
        host.Step();
        Assert.Equal("ohelhelx", field.Text);

        // Space is a submit key, and the arrows navigate: while editing they only edit.
        ui.Tap(Key.Down);
        Assert.True(field.IsFocused);
        // Escape ends the edit, keeps the text and reports it once, while the field stays selected
        // for navigation.
        ui.Tap(Key.Escape);
        Assert.False(field.IsFocused);
        Assert.Equal(["ohelhelx"], ended);
        Assert.Same(field.SceneObject, ui.EventSystem.CurrentSelectedObject);
    }
}
