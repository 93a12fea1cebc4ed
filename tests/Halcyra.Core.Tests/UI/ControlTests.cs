/*
 * Drives the slider, toggle, switch, pop-up and text field through simulated keys in a headless
 * menu. Each test adds its controls inside the build callback of MenuFixture, shows the panel
 * "First" and then taps keys, which act on whichever control is selected. The callback works on
 * its parameter m because the local menu is not assigned until the constructor has returned.
 * Results are read from the control's value, its change event, the selected object and the actions
 * the panel received.
 */
using System.Numerics;
using Halcyra.Engine;
using Halcyra.Engine.UI;
using Halcyra.UI;
using Xunit;

namespace Halcyra.Core.Tests.UI;

public sealed class ControlTests
{
    /// <summary>
    /// Places a 300 by 80 control on the panel and appends it to m_ControlList. A control left out
    /// of that list would not be among those the panel manages, and the order of calls is the order
    /// in which Down visits them.
    /// </summary>
    private static T AddControl<T>(MenuFixture menu, RecordingPanel panel, string name, float y) where T : BaseControl, new()
    {
        var rect = RectTransform.Create(name, panel.SceneObject).Place(Vector2.Zero, new Vector2(800, y), new Vector2(300, 80));
        rect.SceneObject.AddComponent<Image>();
        var control = rect.SceneObject.AddComponent<T>();
        panel.m_ControlList.Add(control);
        return control;
    }

    [Fact]
    public void Slider_steps_a_tenth_and_speeds_up_once_a_held_direction_repeats()
    {
        using var host = new HeadlessHost();
        SliderControl control = null!;
        var menu = new MenuFixture(host, firstButtons: 0, build: m =>
        {
            control = AddControl<SliderControl>(m, m.First, "Volume", 100);
            var slider = RectTransform.Create("Slider", control.SceneObject).Stretch().SceneObject.AddComponent<Slider>();
            control.m_SliderObject = slider;
            control.m_Value = RectTransform.Create("Value", control.SceneObject).Stretch().SceneObject.AddComponent<Label>();
            // With these values the first two moves of a held key are plain steps of 0.1 and the
            // third is the first to be multiplied by 5. The scale of 100 turns the inner 0 to 1
            // into the 0 to 100 that is shown and reported.
            control.m_RepeatMinSteps = 3;
            control.m_RepeatStepMultiplier = 5;
            control.m_UIScale = 100;
        });
        host.Step();
        menu.Show("First");
        var values = new List<float>();
        control.OnValueChanged += values.Add;

        menu.Input.KeyDown(Key.Right);
        // Ends between the fourth move at 0.7 s and a fifth at 0.8 s, so the number of moves does
        // not hang on a single frame.
        host.StepSeconds(0.75);
        menu.Input.KeyUp(Key.Right);
        // Lets the release be processed before the next key is tapped.
        host.Step();
        // Moves at 0, 0.5, 0.6, 0.7 s: 0.1, 0.1, then two of 0.5 (clamped at 1).
        Assert.Equal([10f, 20f, 70f, 100f], values.Select(v => MathF.Round(v)));
        Assert.Equal("100", control.m_Value!.Text);

        // A fresh press starts at the plain step again: 100 goes to 90, where a step still sped up
        // would give 50.
        menu.Tap(Key.Left);
        Assert.Equal(90, control.FloatValue, 3);
        // The offset is added to the label only: a value of 50 reads "51", while FloatValue stays
        // 50.
        control.m_UIOffset = 1;
        control.FloatValue = 50;
        Assert.Equal("51", control.m_Value.Text);
        Assert.Equal(50, control.FloatValue, 3);
    }

    [Fact]
    public void Toggle_changes_within_the_list_only_and_switch_follows_left_and_right()
    {
        using var host = new HeadlessHost();
        ToggleControl toggle = null!;
        SwitchControl toggleSwitch = null!;
        var menu = new MenuFixture(host, firstButtons: 0, build: m =>
        {
            toggle = AddControl<ToggleControl>(m, m.First, "Toggle", 100);
            toggle.m_ListItems.AddRange(["@Low", "@Mid", "@High"]);
            toggle.m_ItemLabelLegacy = RectTransform.Create("Label", toggle.SceneObject).Stretch().SceneObject.AddComponent<Label>();
            toggle.m_LeftButton = RectTransform.Create("Left", toggle.SceneObject).SceneObject.AddComponent<Button>();
            toggleSwitch = AddControl<SwitchControl>(m, m.First, "Switch", 300);
            toggleSwitch.m_Knob = RectTransform.Create("Knob", toggleSwitch.SceneObject);
            toggleSwitch.m_KnobOffPosition = RectTransform.Create("Off", toggleSwitch.SceneObject);
            toggleSwitch.m_KnobOnPosition = RectTransform.Create("On", toggleSwitch.SceneObject);
            // Gives the on position an offset of its own, so the knob's arrival there can be told
            // from its resting place.
            toggleSwitch.m_KnobOnPosition.AnchoredPosition = new Vector2(60, 0);
        });
        menu.Show("First");
        var changes = 0;
        toggle.OnChange += () => changes++;

        // The index starts at 0, so Left has nowhere to go: no change is reported, and the left
        // button is disabled to show the end of the list.
        menu.Tap(Key.Left);
        Assert.Equal(0, changes);
        Assert.False(toggle.m_LeftButton!.Interactable);
        menu.Tap(Key.Right);
        menu.Tap(Key.Right);
        // The third press meets the end of the three items. The index goes 0, 1, 2 and stays,
        // which makes two changes and not three.
        menu.Tap(Key.Right);
        Assert.Equal(2, changes);
        Assert.Equal("@High", toggle.StringValue);
        Assert.Equal("@High", toggle.m_ItemLabelLegacy!.Text);
        // The arrow buttons take no part in key navigation, so Down below goes straight to the
        // next control.
        Assert.Equal(NavigationMode.None, toggle.m_LeftButton.Navigation.Mode);
        // A value that is not in the list is ignored and the index stays at 2.
        toggle.StringValue = "missing";
        Assert.Equal(2, toggle.Index);

        menu.Tap(Key.Down);
        Assert.Same(toggleSwitch.SceneObject, menu.Selected);
        menu.Tap(Key.Right);
        // The value follows the key, but the knob needs time to travel, so its position is checked
        // only after 0.2 s.
        host.StepSeconds(0.2);
        Assert.True(toggleSwitch.BoolValue);
        Assert.Equal(new Vector2(60, 0), toggleSwitch.m_Knob!.AnchoredPosition);
        // Right means "on" and does not flip the switch, so pressing it again leaves it on.
        menu.Tap(Key.Right);
        Assert.True(toggleSwitch.BoolValue);
    }

    [Fact]
    public void Popup_opens_its_dialog_and_choosing_an_entry_sets_the_index_and_returns()
    {
        using var host = new HeadlessHost();
        PopupControl popup = null!;
                // Registered before the menu is built, because the build callback loads "Entry" by
                // name to use it as the dialog's item template.
                host.Engine.Resources.RegisterTemplate("Entry", root =>
        {
            var rect = RectTransform.Of(root);
            rect.SizeDelta = new Vector2(300, 60);
            root.AddComponent<Image>();
            var button = root.AddComponent<ButtonControl>();
            root.AddComponent<PopupControlItem>().Button = button;
        });
        var menu = new MenuFixture(host, firstButtons: 0, build: m =>
        {
            popup = AddControl<PopupControl>(m, m.First, "Popup", 100);
            popup.ListItems.AddRange(["@A", "@B", "@C"]);
            var dialogRect = RectTransform.Create("Dialog", m.Canvas.SceneObject).Stretch();
            dialogRect.SceneObject.AddComponent<Image>();
            var dialog = dialogRect.SceneObject.AddComponent<PopupControlDialog>();
            var list = RectTransform.Create("List", dialogRect.SceneObject).Place(Vector2.Zero, new Vector2(1200, 100), new Vector2(300, 400));
            var column = list.SceneObject.AddComponent<VerticalLayoutGroup>();
            column.ChildControlHeight = false;
            column.Spacing = 10;
            dialog.ItemParent = list;
            dialog.ItemTemplate = host.Engine.Resources.Load<Template>("Entry");
            popup.PopupDialog = dialog;
            // The dialog starts hidden, so its ActiveSelf shows whether the pop-up has opened it.
            dialogRect.SceneObject.SetActive(false);
        });
        menu.Show("First");
        var changes = 0;
        popup.OnChange += () => changes++;

        menu.Tap(Key.Enter);
        var dialog = popup.PopupDialog!;
        Assert.True(dialog.SceneObject.ActiveSelf);
        // The current value is highlighted as the list opens, so keys start from it.
        Assert.Equal(3, dialog.Items.Count);
        Assert.Same(dialog.Items[0].SceneObject, menu.Selected);
        // Cancel leaves the list as it was and gives the selection back to the pop-up.
        menu.Tap(Key.Escape);
        Assert.False(dialog.SceneObject.ActiveSelf);
        Assert.Same(popup.SceneObject, menu.Selected);
        // Closing without a choice raises no change event, so listeners do not react to a mere
        // look at the list.
        Assert.Equal(0, changes);

        menu.Tap(Key.Enter);
        Assert.True(dialog.SceneObject.ActiveSelf);
        // Cancel left the index at 0, so the list opens on entry 0 again and two steps down reach
        // entry 2.
        menu.Tap(Key.Down);
        menu.Tap(Key.Down);
        Assert.Same(dialog.Items[2].SceneObject, menu.Selected);
        menu.Tap(Key.Enter);
        Assert.Equal(2, popup.Index);
        // Counts both visits: the cancelled one added nothing and the choice added one.
        Assert.Equal(1, changes);
        Assert.False(dialog.SceneObject.ActiveSelf);
        Assert.Same(popup.SceneObject, menu.Selected);
    }

    [Fact]
    public void Text_field_swallows_moves_while_editing_and_cancel_ends_editing_before_reaching_the_panel()
    {
        using var host = new HeadlessHost();
        TextInputControl control = null!;
        // One button comes before the text field in the list, so a single Down from the initial
        // selection reaches the field.
        var menu = new MenuFixture(host, firstButtons: 1, build: m =>
        {
            control = AddControl<TextInputControl>(m, m.First, "Name", 300);
            var fieldRect = RectTransform.Create("Field", control.SceneObject).Stretch();
            fieldRect.SceneObject.AddComponent<Image>();
            control.m_InputField = fieldRect.SceneObject.AddComponent<InputField>();
        });
        menu.Show("First");
        menu.Tap(Key.Down);
        Assert.Same(control.SceneObject, menu.Selected);
        var texts = new List<string>();
        control.OnChange += texts.Add;

        // Enter does two things here: it starts editing and it also reaches the panel as "submit",
        // which is why that entry is already in Received below.
        menu.Tap(Key.Enter);
        Assert.True(control.InputField!.IsFocused);
        menu.Input.Text("Ada");
        host.Step();
        // Up would select the button above if the field let it through. While editing, the field
        // keeps both the key and the focus.
        menu.Tap(Key.Up);
        Assert.True(control.InputField.IsFocused);
        // The first Escape only ends editing. The panel hears nothing of it, so a player leaving
        // the field does not leave the menu too.
        menu.Tap(Key.Escape);
        Assert.False(control.InputField.IsFocused);
        Assert.Equal(["submit"], menu.First.Received);
        Assert.Same(control.SceneObject, menu.Selected);
        // No longer editing, the field passes this Escape on and the panel receives "cancel".
        menu.Tap(Key.Escape);
        Assert.Equal(["submit", "cancel"], menu.First.Received);
        Assert.Equal("Ada", control.Value);
        // The typed text survives both Escapes and has been reported once, as a whole.
        Assert.Equal(["Ada"], texts);
    }
}
