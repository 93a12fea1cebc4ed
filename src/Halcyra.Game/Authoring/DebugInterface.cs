/*
 * Builds the two debug views of the game screen and wires them to GameLogic in both directions:
 * the parts are stored in its Debug fields, and the overlay's buttons and scrubber call its
 * methods. BuildMenu leaves its column empty and gives GameLogic a template for the entries, while
 * BuildOverlay makes its four buttons at once through Button. Both paths use BuildButton, so a
 * change there alters the menu entries and the overlay's buttons alike. DebugSliderDrag sits on
 * the scrubber's track and passes on the start and end of a drag.
 */
using System.Numerics;
using Halcyra.Engine;
using Halcyra.Engine.UI;
using Halcyra.Localization;
using Halcyra.UI;

namespace Halcyra.Game;

/// <summary>The developer's debug interface of the game screen: the jump menu (a heading over a column of entries
/// made from a template) and the overlay with the film's and the variables' state, a scrubber, frame steps, copying
/// the time stamp and pausing. Both start hidden; only the debug mode shows them. Their texts follow the language, English where it has none.</summary>
internal static class DebugInterface
{
    public const string SCREEN = "DebugScreen";
    public const string OVERLAY = "DebugUI";
    public const string BUTTON_TEMPLATE = "DebugButton";

    private static readonly Color Panel = new(0, 0, 0, 0.82f);
    private static readonly Color Entry = new(0.2f, 0.24f, 0.32f, 1);

    public static void Build(SceneObject root, GameLogic logic)
    {
        // The menu comes last, so it dims the overlay instead of being drawn under it.
        BuildOverlay(root, logic);
        BuildMenu(root, logic);
    }

    private static void BuildMenu(SceneObject root, GameLogic logic)
    {
        var screen = UiBuild.Stretch(SCREEN, root);
        // Covers the whole screen and catches the pointer, so clicks beside the entries do not
        // reach what lies underneath. The overlay's own plate is no raycast target.
        UiBuild.Image(screen, Panel, raycastTarget: true);
        logic.DebugScreen = screen.SceneObject;
        logic.DebugHeading = UiBuild.Label(UiBuild.Place("Heading", screen.SceneObject, new Vector2(0.5f, 0), new Vector2(0, 60), new Vector2(1200, 80)), "", 44);
        logic.DebugHeading.FollowsTextScale = false;
        var view = UiBuild.Place("Entries", screen.SceneObject, new Vector2(0.5f, 0), new Vector2(0, 160), new Vector2(1100, 860));
        // Cuts off entries scrolled outside the view, which would otherwise be drawn over the
        // heading just above it.
        view.SceneObject.AddComponent<RectMask>();
        var content = RectTransform.Create("Content", view.SceneObject);
        // Y runs downwards from the top here, so these anchors and the pivot pin the content to
        // the view's top edge, stretch it to the view's width and let it grow downwards.
        content.AnchorMin = Vector2.Zero;
        content.AnchorMax = new Vector2(1, 0);
        content.Pivot = new Vector2(0.5f, 0);
        var scroll = view.SceneObject.AddComponent<ScrollView>();
        scroll.Viewport = view;
        scroll.Content = content;
        logic.DebugButtonParent = content;
        // Passes the method itself, not a finished button; the entries are built from it when the
        // template is used.
        logic.DebugButtonTemplate = new Template(BUTTON_TEMPLATE, BuildButton);
        screen.SceneObject.SetActive(false);
    }

    private static void BuildButton(SceneObject obj)
    {
        // The transform is added here, and Button depends on that: it creates a bare object and
        // fetches the transform afterwards. The size suits a menu entry, as wide as the 1100 units
        // of the view; Button replaces it.
        var rect = obj.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(1100, 64);
        UiBuild.Image(rect, Entry, raycastTarget: true);
        var button = obj.AddComponent<DebugButtonControl>();
        button.Colors = new ColorBlock(Entry, new Color(0.42f, 0.5f, 0.66f, 1), new Color(0.55f, 0.62f, 0.78f, 1), new Color(0.42f, 0.5f, 0.66f, 1),
            new Color(0.1f, 0.1f, 0.1f, 0.5f), 1, 0.1f);
        UiBuild.FocusFrame(button);
        button.m_Label = UiBuild.Label(UiBuild.Stretch("Label", obj, 24, 0, 24, 0), "", 30, TextAlignment.Left);
        // A developer's tool, dense by design: the player's text size is for the game's own screens.
        button.m_Label.FollowsTextScale = false;
    }

    private static void BuildOverlay(SceneObject root, GameLogic logic)
    {
        // Inside the 900 by 560 box the parts follow each other at fixed offsets: scene info from
        // 16 to 176, extra info from 180 to 426, scrubber from 432 to 456, buttons from 476 to
        // 540. Making one taller means moving those below it.
        var overlay = UiBuild.Place(OVERLAY, root, UiBuild.TopLeft, new Vector2(40, 160), new Vector2(900, 560));
        UiBuild.Image(overlay, Panel);
        var info = UiBuild.Label(UiBuild.Place("SceneInfo", overlay.SceneObject, UiBuild.TopLeft, new Vector2(20, 16), new Vector2(860, 160)), "", 24, TextAlignment.Left);
        info.Style = info.Style with { VerticalAlignment = TextVerticalAlignment.Top };
        var extra = UiBuild.Label(UiBuild.Place("ExtraInfo", overlay.SceneObject, UiBuild.TopLeft, new Vector2(20, 180), new Vector2(860, 246)), "", 24, TextAlignment.Left);
        extra.Style = extra.Style with { VerticalAlignment = TextVerticalAlignment.Top };
        // The two text boxes are only 4 units apart, so text growing with the player's setting
        // would soon run out of its box.
        info.FollowsTextScale = extra.FollowsTextScale = false;
        logic.DebugSceneInfo = info;
        logic.DebugExtraInfo = extra;

        var track = UiBuild.Place("Scrubber", overlay.SceneObject, UiBuild.TopLeft, new Vector2(20, 432), new Vector2(860, 24));
        UiBuild.Image(track, new Color(0.18f, 0.2f, 0.26f), raycastTarget: true);
        var slider = track.SceneObject.AddComponent<Slider>();
        // The track keeps its own colour whatever state the slider is in.
        slider.Transition = Transition.None;
        var fill = UiBuild.Stretch("Fill", track.SceneObject);
        UiBuild.Image(fill, ChoicePanels.Accent);
        slider.FillRect = fill;
        // Shares the object with the slider, so the drag that moves the slider is also reported to
        // the game logic.
        track.SceneObject.AddComponent<DebugSliderDrag>().Logic = logic;
        logic.DebugSlider = slider;

        var row = UiBuild.Place("Buttons", overlay.SceneObject, UiBuild.TopLeft, new Vector2(20, 476), new Vector2(860, 64));
        // Offsets and widths are set by hand with gaps of 10: the last button starts at 490 and is
        // 370 wide, ending at the row's 860. The arrows get no localization id because they read
        // the same in any language.
        Button(row.SceneObject, "<", null, 0, 90, logic.DebugPrevFrame);
        Button(row.SceneObject, ">", null, 100, 90, logic.DebugNextFrame);
        Button(row.SceneObject, "Pause", GameLogic.DEBUG_PAUSE_KEY, 200, 280, logic.DebugPauseButton);
        Button(row.SceneObject, "Copy time", GameLogic.DEBUG_COPY_TIME_KEY, 490, 370, logic.DebugCopyTimestamp);
        overlay.SceneObject.SetActive(false);
        logic.DebugUI = overlay.SceneObject;
    }

    private static void Button(SceneObject parent, string text, string? localizationId, float x, float width, Action onClick)
    {
        var obj = new SceneObject(text, parent);
        BuildButton(obj);
        // Has to follow BuildButton, which adds the transform and gives it the menu entry's size.
        obj.GetComponent<RectTransform>()!.Place(UiBuild.TopLeft, new Vector2(x, 0), new Vector2(width, 64));
        var button = obj.GetComponent<DebugButtonControl>()!;
        button.SetLabelText(text);
        button.m_Label!.Style = button.m_Label.Style with { Alignment = TextAlignment.Center };
        // The literal text is already in place, so the label has English to show where the
        // language offers nothing.
        if (localizationId is not null) button.m_Label.SceneObject.AddComponent<LocalizedRichText>().LocalizationId = localizationId;
        button.onClick += onClick;
    }
}

/// <summary>Tells the game loop when the developer starts and stops dragging the film scrubber.</summary>
public sealed class DebugSliderDrag : Component, IBeginDragHandler, IEndDragHandler
{
    /// <summary>
    /// Set by BuildOverlay right after the component is added; while it is null, both handlers do
    /// nothing.
    /// </summary>
    public GameLogic? Logic;

    public void OnBeginDrag(PointerEventData eventData) => Logic?.DebugSliderBeginDrag(eventData);

    public void OnEndDrag(PointerEventData eventData) => Logic?.DebugSliderEndDrag(eventData);
}
