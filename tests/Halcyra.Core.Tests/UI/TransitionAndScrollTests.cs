/*
 * Checks the timing of control transitions, sprite swapping, scrolling to the active control and
 * the language popup. The tests start from MenuFixture and use its build callback or a later Build
 * call to add what they need, such as an animator that reports entered states, a scroll view or a
 * popup dialog. A state change is applied a frame after its cause, so the tests clear the recorded
 * states, act, and look both before and after a step.
 */
using System.Numerics;
using Halcyra.Engine;
using Halcyra.Engine.UI;
using Halcyra.Localization;
using Halcyra.UI;
using Xunit;

namespace Halcyra.Core.Tests.UI;

public sealed class TransitionAndScrollTests
{
    [Fact]
    public void Submit_shows_the_pressed_look_a_frame_later_and_returns_after_the_fade_time_while_paused()
    {
        using var host = new HeadlessHost();
        var menu = new MenuFixture(host, firstButtons: 1);
        var button = (ButtonControl)menu.First.m_ControlList[0];
        button.Transition = Transition.Animation;
        // With 0.25 seconds set here, the 0.4 seconds stepped below are enough for the pressed
        // look to end, although the time scale is zero.
        button.Colors = button.Colors with { FadeDuration = 0.25f };
        var states = new List<string>();
        host.Engine.Build(() => button.SceneObject.AddComponent<TriggerAnimator>().StateEntered += states.Add);
        menu.Show("First");
        host.Engine.Time.TimeScale = 0;
        var clicks = 0;
        button.onClick += () => clicks++;
        // Drops the states entered while the panel was being shown, so that only those caused by
        // the key remain.
        states.Clear();

        menu.Input.KeyDown(Key.Enter);
        host.Step();
        Assert.Equal(1, clicks);
        // The click is raised in the same frame as the key press, but the look changes only in the
        // next one.
        Assert.Empty(states);
        host.Step();
        Assert.Equal(["Pressed"], states);
        menu.Input.KeyUp(Key.Enter);
        host.StepSeconds(0.4);
        Assert.Equal(["Pressed", "Selected"], states);
        Assert.Equal(SelectionState.Selected, button.AppliedState);
    }

    [Fact]
    public void Losing_and_regaining_the_selection_in_one_frame_gives_one_transition_a_frame_later()
    {
        using var host = new HeadlessHost();
        var menu = new MenuFixture(host, firstButtons: 2);
        var first = menu.First.m_ControlList[0];
        first.Transition = Transition.Animation;
        var states = new List<string>();
        host.Engine.Build(() => first.SceneObject.AddComponent<TriggerAnimator>().StateEntered += states.Add);
        menu.Show("First");
        host.Step();
        states.Clear();

        // Both changes happen between two frames. Only the final state is applied, so no state for
        // the lost selection appears in the list.
        menu.EventSystem.SetSelectedGameObject(menu.First.m_ControlList[1].SceneObject);
        menu.EventSystem.SetSelectedGameObject(first.SceneObject);
        Assert.Empty(states);
        host.Step();
        Assert.Equal(["Selected"], states);
    }

    [Fact]
    public void Sprite_swap_shows_the_state_sprites_over_the_image_sprite()
    {
        using var host = new HeadlessHost();
        var menu = new MenuFixture(host, firstButtons: 2);
        var normal = new Sprite("normal", Texture2D.White);
        // Both sprites share one texture; the checks compare the sprite objects, not the pixels.
        var selected = new Sprite("selected", Texture2D.White);
        var control = menu.First.m_ControlList[1];
        var image = control.GetComponent<Image>()!;
        image.Sprite = normal;
        control.Transition = Transition.SpriteSwap;
        control.SpriteState = new SpriteState(null, null, selected, null);
        menu.Show("First");
        Assert.Same(normal, image.ActiveSprite);
        menu.Tap(Key.Down);
        Assert.Same(selected, image.ActiveSprite);
        // With two buttons this wraps back to control 0, and control 1 shows its image's own
        // sprite again.
        menu.Tap(Key.Down);
        Assert.Same(normal, image.ActiveSprite);
    }

    [Fact]
    public void Moving_through_a_long_panel_scrolls_the_active_control_into_view_and_pointer_selection_does_not()
    {
        using var host = new HeadlessHost();
        ScrollView scroll = null!;
        // The panel starts without buttons because its controls have to be children of the
        // scrolled content, which the callback creates.
        var menu = new MenuFixture(host, firstButtons: 0, build: m =>
        {
            var viewport = RectTransform.Create("Viewport", m.First.SceneObject).Place(Vector2.Zero, new Vector2(0, 100), new Vector2(400, 300));
            viewport.SceneObject.AddComponent<RectMask>();
            var content = RectTransform.Create("Content", viewport.SceneObject).Place(Vector2.Zero, Vector2.Zero, new Vector2(400, 1000));
            scroll = m.First.SceneObject.AddComponent<ScrollView>();
            scroll.Viewport = viewport;
            scroll.Content = content;
            for (var i = 0; i < 10; i++)
            {
                var b = RectTransform.Create("Item" + i, content.SceneObject).Place(Vector2.Zero, new Vector2(0, i * 100), new Vector2(400, 100));
                b.SceneObject.AddComponent<Image>();
                m.First.m_ControlList.Add(b.SceneObject.AddComponent<ButtonControl>());
            }
            // The vertical padding widens the range that must be visible by 20 above and below the
            // active control.
            m.First.m_Padding = new Vector2(0, 20);
            m.First.m_ScrollDuration = 0.1f;
        });
        menu.Show("First");
        Assert.Equal(1, scroll.VerticalNormalizedPosition);
        menu.Tap(Key.Down);
        host.StepSeconds(0.2);
        // Item 1 covers 100 to 200, or 80 to 220 with its margin, which fits in the 300 high
        // viewport at the top, so nothing moves.
        Assert.Equal(1, scroll.VerticalNormalizedPosition, 3);

        menu.Tap(Key.Down);
        menu.Tap(Key.Down);
        host.StepSeconds(0.2);
        // Item 3 spans 300-400 of the content; with a 20 margin its bottom sits at the viewport's bottom.
        var item = menu.First.m_ControlList[3].RectTransform.WorldRect;
        // The margin makes the needed range end at 420, so the content has moved up by 420 - 300 =
        // 120.
        Assert.Equal(scroll.Viewport.WorldRect.YMax - 20, item.YMax, 1);

        var before = scroll.VerticalNormalizedPosition;
        // The pointer event marks this selection as made by the mouse. Item 9 lies far below the
        // visible part, yet the list must not move under the pointer; only the index follows.
        menu.EventSystem.SetSelectedGameObject(menu.First.m_ControlList[9].SceneObject, new PointerEventData(menu.EventSystem));
        host.StepSeconds(0.2);
        Assert.Equal(before, scroll.VerticalNormalizedPosition);
        Assert.Equal(9, menu.First.CurrentIndex);
    }

    [Fact]
    public void Language_popup_lists_each_entry_in_its_own_language_and_ignores_unknown_ids()
    {
        using var host = new HeadlessHost();
        // Clears the static registry before the localization assembly is registered; Instance is
        // read only after that.
        Halcyra.Core.Internal.CoreAddonRegistry.ResetForTests();
        AuthoredContent.Register(host.Engine, typeof(LocalizationSystem).Assembly);
        var localization = LocalizationSystem.Instance!;
        LanguagePopupControl popup = null!;
        var menu = new MenuFixture(host, firstButtons: 0, build: m =>
        {
            popup = RectTransform.Create("Language", m.First.SceneObject).SceneObject.AddComponent<LanguagePopupControl>();
            popup.SceneObject.AddComponent<Image>();
            m.First.m_ControlList.Add(popup);
            var dialogObj = RectTransform.Create("Dialog", m.Canvas.SceneObject).Stretch().SceneObject;
            var dialog = dialogObj.AddComponent<PopupControlDialog>();
            dialog.ItemParent = RectTransform.Create("Items", dialogObj);
            dialog.ItemTemplate = new Template("LanguageItem", root =>
            {
                var item = root.AddComponent<LanguagePopupControlItem>();
                item.Button = root.AddComponent<ButtonControl>();
                root.AddComponent<Label>();
                item.Label = root.AddComponent<LocalizedRichText>();
                // All items ask for the same text id, so their labels can differ only through the
                // language each is shown in.
                item.Label.LocalizationId = "Options_Language";
            });
            popup.PopupDialog = dialog;
            // The dialog sits under the canvas, not in the panel, and starts hidden until the
            // popup is submitted with Enter.
            dialogObj.SetActive(false);
        });
        menu.Show("First");
        Assert.Equal(["en", "fr", "de", "ar", "ja"], popup.ListItems);
        menu.Tap(Key.Enter);
        var labels = popup.PopupDialog!.Items.Select(i => i.Label!.Label.Text).ToArray();
        Assert.Equal(5, labels.Distinct().Count());
        // Index 4 is "ja", the last id in the list checked above.
        Assert.Equal(localization.GetText("Options_Language", "ja"), labels[4]);

        popup.LanguageId = "xx";
        // The unknown id is ignored without an error, so the language is still the starting one.
        Assert.Equal("en", localization.CurrentLanguage);
        popup.LanguageId = "de";
        Assert.Equal("de", localization.CurrentLanguage);
    }
}
