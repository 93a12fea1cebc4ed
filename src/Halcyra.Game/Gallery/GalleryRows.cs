/*
 * Builds the gallery's control rows and the dialogs its pop-ups open. Each row builder takes the
 * same path: Row makes the plate in the list, Caption fills its left half, Control puts the
 * control on the row object itself, and the parts placed in ValueArea are then wired into the
 * control's fields. Dots adds to a finished Toggle, and Popup needs a dialog that Dialog has
 * already made. The class keeps no state; the returned control is the caller's to fill with items
 * and register with its panel.
 */
using System.Numerics;
using Halcyra.Engine;
using Halcyra.Engine.UI;
using Halcyra.Localization;
using Halcyra.UI;
using static Halcyra.Game.GalleryWidgets;

namespace Halcyra.Game;

/// <summary>One builder per control kind of the gallery's first page.</summary>
internal static class GalleryRows
{
    /// <summary>
    /// The whole row is the button, with the plate as its target graphic; the arrow only decorates
    /// it. The name matters, because a panel finds its control by it in Awake to attach the click,
    /// as GalleryControlsPanel does with NEXT_CONTROL.
    /// </summary>
    public static ButtonControl Button(SceneObject list, string name, string captionKey)
    {
        var row = Row(list, name);
        Caption(row, captionKey);
        var control = Control<ButtonControl>(row);
        var glyph = UiBuild.Place("Go", ValueArea(row).SceneObject, UiBuild.Centre, Vector2.Zero, new Vector2(28, 28)).SceneObject.AddComponent<Image>();
        Pointing(glyph, true);
        glyph.Color = Accent;
        // Lets a press on the arrow fall through to the row's plate.
        glyph.RaycastTarget = false;
        return control;
    }

    /// <summary>A list toggle with arrow buttons, a localised value and a row of dots.</summary>
    public static T Toggle<T>(SceneObject list, string name, string captionKey, bool localisedValue = true) where T : BaseToggleControl, new()
    {
        var row = Row(list, name);
        Caption(row, captionKey);
        var control = Control<T>(row);
        var area = ValueArea(row);
        control.m_LeftButton = Arrow(area, false);
        control.m_RightButton = Arrow(area, true);
        // The 64 units at each side clear the 56-unit arrows with 8 to spare, and the 10 at the
        // bottom leave room for the row that Dots may add.
        var valueRect = UiBuild.Stretch("Text", area.SceneObject, 64, 0, 64, 10);
        // Only one of the two label fields is set. A localised toggle's items are localisation
        // keys, such as Subtitles_Size_Small; with false the value is shown as plain text.
        if (localisedValue) control.m_ItemLabel = UiBuild.LocalizedLabel(valueRect, null, "", 30, TextAlignment.Center, Accent);
        else control.m_ItemLabelLegacy = ValueLabel(valueRect, "", 30);
        return control;
    }

    /// <summary>
    /// Call this on a toggle made by Toggle, which names its value area "Value"; the lookup relies
    /// on that name and does not handle a missing child. The row starts empty, and the indicator
    /// fills it from the template.
    /// </summary>
    public static void Dots(BaseToggleControl toggle)
    {
        var area = toggle.SceneObject.Find("Value")!;
        var dots = UiBuild.Place("Dots", area, new Vector2(0.5f, 1), new Vector2(0, 2), new Vector2(200, 10));
        var row = dots.SceneObject.AddComponent<HorizontalLayoutGroup>();
        row.ChildAlignment = TextAnchor.MiddleCenter;
        row.Spacing = 10;
        // The layout only positions the dots, so each keeps the 10 by 10 size its template sets.
        row.ChildControlWidth = row.ChildControlHeight = false;
        var indicator = toggle.SceneObject.AddComponent<ToggleControlIndicator>();
        indicator.m_IndicatorParent = dots;
        indicator.m_IndicatorTemplate = new Template("Dot", root =>
        {
            RectTransform.Of(root).SizeDelta = new Vector2(10, 10);
            var dot = root.AddComponent<Image>();
            dot.RaycastTarget = false;
            dot.KeepsColourInHighContrast = true;
        });
    }

    public static SwitchControl Switch(SceneObject list, string name, string captionKey)
    {
        var row = Row(list, name);
        Caption(row, captionKey);
        var control = Control<SwitchControl>(row);
        var area = ValueArea(row);
        var track = UiBuild.Place("Track", area.SceneObject, UiBuild.Centre, Vector2.Zero, new Vector2(120, 48));
        control.m_Background = UiBuild.Image(track, Color.White, raycastTarget: true);
        // The track's colour says on or off, and the knob must show on it: both keep their colours in high contrast.
        control.m_Background.KeepsColourInHighContrast = true;
        control.m_BackgroundColorOff = new Color(0.25f, 0.28f, 0.34f);
        control.m_BackgroundColorOn = new Color(0.85f, 0.6f, 0.15f);
        control.m_SwitchButton = track.SceneObject.AddComponent<Button>();
        // The track's colour carries the switch's state, so the button must not tint it as well.
        control.m_SwitchButton.Transition = Transition.None;
        // Off and On are markers without a graphic, and the distance between them is the knob's
        // travel: 94 - 26 = 68 units. The knob is built at the off marker's position, so change
        // both together.
        control.m_KnobOffPosition = UiBuild.Place("Off", track.SceneObject, new Vector2(0, 0.5f), new Vector2(26, 0), new Vector2(1, 1));
        control.m_KnobOnPosition = UiBuild.Place("On", track.SceneObject, new Vector2(0, 0.5f), new Vector2(94, 0), new Vector2(1, 1));
        control.m_Knob = UiBuild.Place("Knob", track.SceneObject, new Vector2(0, 0.5f), new Vector2(26, 0), new Vector2(40, 40));
        UiBuild.Image(control.m_Knob, new Color(0.95f, 0.95f, 0.97f)).KeepsColourInHighContrast = true;
        control.m_KnobAnimationTime = 0.12f;
        return control;
    }

    public static SliderControl Slider(SceneObject list, string name, string captionKey)
    {
        var row = Row(list, name);
        Caption(row, captionKey);
        var control = Control<SliderControl>(row);
        var area = ValueArea(row);
        // The value area is 1100 - 550 - 28 = 522 units wide. The track runs from 10 to 392 and
        // the number takes the last 120, from 402, which leaves a gap of 10.
        var track = UiBuild.Stretch("Track", area.SceneObject, 10, 22, 130, 22);
        UiBuild.Image(track, new Color(0.18f, 0.2f, 0.26f), raycastTarget: true);
        var slider = track.SceneObject.AddComponent<Slider>();
        slider.Transition = Transition.None;
        var fill = UiBuild.Stretch("Fill", track.SceneObject);
        UiBuild.Image(fill, Accent).KeepsColourInHighContrast = true;
        var handleArea = UiBuild.Stretch("HandleArea", track.SceneObject);
        var handle = RectTransform.Create("Handle", handleArea.SceneObject);
        handle.SizeDelta = new Vector2(18, 14);
        UiBuild.Image(handle, Color.White).KeepsColourInHighContrast = true;
        slider.FillRect = fill;
        slider.HandleRect = handle;
        slider.Value = 0.8f;
        control.m_SliderObject = slider;
        // As tall as the row, so a larger text size has the room the row grows by.
        var number = RectTransform.Create("Number", area.SceneObject);
        number.AnchorMin = new Vector2(1, 0);
        number.AnchorMax = Vector2.One;
        number.Pivot = new Vector2(1, 0.5f);
        // Both horizontal anchors are 1, so 120 is the real width; the vertical anchors span the
        // area, so 0 adds nothing to its height.
        number.SizeDelta = new Vector2(120, 0);
        control.m_Value = ValueLabel(number, "", 30);
        // "100 %" stays on one line: at a larger text size it shrinks a little within its column rather than wrap.
        control.m_Value.Style = control.m_Value.Style with { AutoSize = true, MinFontSize = 24, MaxFontSize = 30, WordWrap = false };
        control.m_UIScale = 100;
        control.m_UIFormatString = "{0:0}%";
        control.m_RepeatMinSteps = 4;
        control.m_RepeatStepMultiplier = 3;
        return control;
    }

    public static TextInputControl TextInput(SceneObject list, string name, string captionKey)
    {
        var row = Row(list, name);
        Caption(row, captionKey);
        var control = Control<TextInputControl>(row);
        var area = ValueArea(row);
        var box = UiBuild.Stretch("Field", area.SceneObject, 10, 0, 10, 0);
        UiBuild.Image(box, new Color(0.08f, 0.09f, 0.12f), raycastTarget: true);
        var field = box.SceneObject.AddComponent<InputField>();
        // Tint darkens a light plate, but this box is already dark, so white leaves its colour as
        // drawn in the normal and highlighted states.
        field.Colors = Tint with { NormalColor = Color.White, HighlightedColor = Color.White };
        field.CharacterLimit = 24;
        field.TextComponent = UiBuild.Label(UiBuild.Stretch("Text", box.SceneObject, 16, 0, 16, 0), "", 30, TextAlignment.Left);
        // Uses the same insets as the typed text, so the hint stands where typing begins.
        field.Placeholder = UiBuild.LocalizedLabel(UiBuild.Stretch("Placeholder", box.SceneObject, 16, 0, 16, 0), "Gallery_TypeHere", "Type here", 30,
            TextAlignment.Left, new Color(1, 1, 1, 0.35f)).Label;
        control.m_InputField = field;
        return control;
    }

    /// <summary>A pop-up showing its value and the dialog (above the pages) it opens.</summary>
    public static T Popup<T>(SceneObject list, string name, string captionKey, PopupControlDialog dialog) where T : PopupControl, new()
    {
        var row = Row(list, name);
        Caption(row, captionKey);
        var control = Control<T>(row);
        control.ItemLabelRich = UiBuild.LocalizedLabel(ValueArea(row), null, "", 30, TextAlignment.Center, Accent);
        control.PopupDialog = dialog;
        return control;
    }

    /// <summary>
    /// The flag for language entries chooses the object names, the item component and the label's
    /// key; the rest is common to both kinds. No entry is made here: the dialog gets a template and
    /// the parent to put entries under. Without a sound handler the entries simply get no
    /// forwarding component.
    /// </summary>
    public static PopupControlDialog Dialog(SceneObject canvas, bool languageEntries, IAudioHandler? sounds = null)
    {
        var dim = UiBuild.Stretch(languageEntries ? "LanguageDialog" : "PopupDialog", canvas);
        // Being a raycast target, the full-screen dim keeps presses beside the box from reaching
        // the page below.
        UiBuild.Image(dim, new Color(0, 0, 0, 0.6f), raycastTarget: true);
        var dialog = dim.SceneObject.AddComponent<PopupControlDialog>();
        dialog.Transition = Transition.None;
        // Room for five entries under the heading.
        var box = UiBuild.Place("Box", dim.SceneObject, UiBuild.Centre, Vector2.Zero, new Vector2(640, 520));
        box.SceneObject.AddComponent<ToastObstacle>();
        UiBuild.Image(box, new Color(0.1f, 0.12f, 0.17f));
        dialog.Heading = UiBuild.LocalizedLabel(UiBuild.Place("Heading", box.SceneObject, new Vector2(0.5f, 0), new Vector2(0, 50), new Vector2(600, 70)), null, "", 38);
        var items = UiBuild.Place("Items", box.SceneObject, new Vector2(0.5f, 0), new Vector2(0, 120), new Vector2(560, 370));
        var column = items.SceneObject.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 10;
        // Each entry keeps its own height, 64 or whatever GrowsWithText makes of it; DialogBoxFit
        // adds up those heights.
        column.ChildControlHeight = false;
        column.ChildForceExpandWidth = true;
        dialog.ItemParent = items;
        var fit = dim.SceneObject.AddComponent<DialogBoxFit>();
        fit.Box = box;
        fit.Heading = dialog.Heading.Label;
        fit.Items = items;
        // Copied once, so set the column's spacing before this. At a larger text size, six entries
        // of 80 need 6 * 80 + 5 * 10 = 530 units, 160 more than the authored 370, and the box
        // grows from 520 to 680 if the heading has not grown.
        fit.Spacing = column.Spacing;
        dialog.ItemTemplate = new Template(languageEntries ? "GalleryLanguageItem" : "GalleryPopupItem", root =>
        {
            var rect = RectTransform.Of(root);
            rect.SizeDelta = new Vector2(560, 64);
            root.AddComponent<GrowsWithText>();
            var plate = root.AddComponent<Image>();
            plate.Color = Plate;
            if (sounds is not null) ForwardingAudioHandler.Add(root, sounds);
            var button = root.AddComponent<ButtonControl>();
            button.TargetGraphic = plate;
            button.Colors = Tint;
            UiBuild.FocusFrame(button);
            PopupControlItem item = languageEntries ? root.AddComponent<LanguagePopupControlItem>() : root.AddComponent<PopupControlItem>();
            item.Button = button;
            item.Label = UiBuild.LocalizedLabel(UiBuild.Stretch("Label", root), languageEntries ? "Language_OwnName" : null, "", 30);
        });
        // Stays hidden until a pop-up opens it; left active, the dim would cover the pages.
        dim.SceneObject.SetActive(false);
        return dialog;
    }
}
