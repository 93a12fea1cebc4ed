using System.Numerics;
using Halcyra.Engine;
using Halcyra.Engine.UI;
using Halcyra.Localization;
using Halcyra.UI;

namespace Halcyra.Game;

/// <summary>The game screen's prompts raised by story events: the found-item notification (top corner, with the
/// directory's button glyph and a button into the directory page), the tutorial (under the skip button, with the
/// on-screen button's picture and the glyph of the device in use) and the skip-credits prompt. All sit above the
/// band that the subtitles and plates use, clear of the pause and skip buttons, and mirror with the layout.</summary>
internal static class EventPanels
{
    public const string NOTIFICATION = "NotificationPopup";
    public const string TUTORIAL = "TutorialPanel";
    public const string SKIP_CREDITS = "SkipCreditsPanel";
    public const string NOTIFICATION_LOC_ID = "Notification_Found";
    public const string SKIP_CREDITS_LOC_ID = "SkipCredits_Prompt";
    public const string TUTORIAL_SKIP_LOC_ID = "Tutorial_SkipPress";

    private static readonly Color Plate = new(0.04f, 0.05f, 0.08f, 0.86f);
    private const float MARGIN = 40;
    private const float BUTTONS_HEIGHT = 96;

    public static void Build(SceneObject root, GameLogic logic)
    {
        var prompts = BuildPrompts(root, logic.PressNotificationButton, logic.SkipCredits);
        logic.NotificationPopup = prompts.Notification;
        logic.NotificationText = prompts.NotificationText;
        logic.TutorialPanel = prompts.Tutorial;
        logic.TutorialBodyText = prompts.TutorialText;
        logic.TutorialSprite = prompts.TutorialGlyph;
        logic.MobileTutorialIcon = prompts.TutorialIcon;
        // The icon follows the layout's direction by itself; a picture handed over here would undo that.
        logic.MobileTutorialSpriteSkip = null;
        logic.TutorialSkipLocId = TUTORIAL_SKIP_LOC_ID;
        logic.SkipCreditsPanel = prompts.SkipCredits;
    }

    /// <summary>The three prompts' objects, as the game scene hands them to its loop.</summary>
    internal sealed record Prompts(SceneObject Notification, LocalizedRichText NotificationText, SceneObject Tutorial,
        LocalizedRichText TutorialText, SpriteOrText TutorialGlyph, Image TutorialIcon, SceneObject SkipCredits);

    internal static Prompts BuildPrompts(SceneObject root, Action pressNotification, Action skipCredits)
    {
        var (notification, notificationText) = BuildNotification(root, pressNotification);
        var (tutorial, tutorialText, glyph, icon) = BuildTutorial(root);
        return new Prompts(notification, notificationText, tutorial, tutorialText, glyph, icon, BuildSkipCredits(root, skipCredits));
    }

    private static (SceneObject, LocalizedRichText) BuildNotification(SceneObject root, Action pressed)
    {
        var rect = UiBuild.Place(NOTIFICATION, root, UiBuild.TopLeft, new Vector2(MARGIN, MARGIN), new Vector2(720, 80));
        rect.SceneObject.AddComponent<ToastObstacle>();
        UiBuild.Image(rect, Plate, raycastTarget: true);
        var button = rect.SceneObject.AddComponent<ButtonControl>();
        button.onClick += pressed;
        Accent(rect);
        var label = UiBuild.LocalizedLabel(UiBuild.Stretch("Label", rect.SceneObject, 28, 6, 100, 6), NOTIFICATION_LOC_ID,
            "Added to your directory", 30, TextAlignment.Left);
        Fit(label.Label, 30);
        Glyph(rect, GameLogic.DIRECTORY_ACTION, new Vector2(1, 0.5f), new Vector2(-18, 0));
        return (rect.SceneObject, label);
    }

    private static (SceneObject, LocalizedRichText, SpriteOrText, Image) BuildTutorial(SceneObject root)
    {
        var rect = UiBuild.Place(TUTORIAL, root, UiBuild.TopRight, new Vector2(-MARGIN, MARGIN + BUTTONS_HEIGHT + 20), new Vector2(760, 80));
        rect.SceneObject.AddComponent<ToastObstacle>();
        UiBuild.Group(rect.SceneObject);
        UiBuild.Image(rect, Plate);
        Accent(rect);
        var icon = UiBuild.Image(UiBuild.Place("MobileIcon", rect.SceneObject, new Vector2(0, 0.5f), new Vector2(22, 0), new Vector2(52, 52)), Color.White);
        // The skip button's own picture, pointing the way the button's arrow does in the current layout.
        var arrow = icon.SceneObject.AddComponent<MirroredSprite>();
        arrow.Target = icon;
        arrow.LeftToRight = icon.Sprite = ScreenIcons.Skip(false);
        arrow.RightToLeft = ScreenIcons.Skip(true);
        var text = UiBuild.LocalizedLabel(UiBuild.Stretch("Body", rect.SceneObject, 92, 6, 100, 6), TUTORIAL_SKIP_LOC_ID,
            "Press skip to pass scenes you have already seen", 28, TextAlignment.Left);
        Fit(text.Label, 28);
        return (rect.SceneObject, text, Glyph(rect, GameInput.SKIP_ACTION, new Vector2(1, 0.5f), new Vector2(-18, 0)), icon);
    }

    private static SceneObject BuildSkipCredits(SceneObject root, Action pressed)
    {
        var rect = UiBuild.Place(SKIP_CREDITS, root, UiBuild.TopRight, new Vector2(-MARGIN, MARGIN + BUTTONS_HEIGHT + 20), new Vector2(420, 80));
        rect.SceneObject.AddComponent<ToastObstacle>();
        UiBuild.Group(rect.SceneObject);
        UiBuild.Image(rect, Plate, raycastTarget: true);
        var button = rect.SceneObject.AddComponent<ButtonControl>();
        button.onClick += pressed;
        Accent(rect);
        var label = UiBuild.LocalizedLabel(UiBuild.Stretch("Label", rect.SceneObject, 24, 6, 100, 6), SKIP_CREDITS_LOC_ID, "Skip the credits", 30,
            TextAlignment.Left);
        Fit(label.Label, 30);
        Glyph(rect, GameInput.SKIP_ACTION, new Vector2(1, 0.5f), new Vector2(-18, 0));
        return rect.SceneObject;
    }

    // A warm edge on the side the plate grows from.
    private static void Accent(RectTransform plate)
    {
        var edge = RectTransform.Create("Accent", plate.SceneObject);
        edge.AnchorMin = Vector2.Zero;
        edge.AnchorMax = new Vector2(0, 1);
        edge.Pivot = new Vector2(0, 0.5f);
        edge.SizeDelta = new Vector2(6, 0);
        UiBuild.Image(edge, ChoicePanels.Accent);
    }

    private static void Fit(Label label, float size)
        => label.Style = label.Style with { AutoSize = true, MinFontSize = 14, MaxFontSize = size, WordWrap = true };

    // The action's glyph on the device in use, or the binding's name when the device has no picture for it.
    private static SpriteOrText Glyph(RectTransform parent, string action, Vector2 anchor, Vector2 position)
    {
        var badge = UiBuild.Place("Glyph", parent.SceneObject, anchor, position, new Vector2(56, 56));
        var image = badge.SceneObject.AddComponent<Image>();
        image.RaycastTarget = false;
        var text = UiBuild.Label(UiBuild.Place("GlyphText", parent.SceneObject, anchor, position, new Vector2(72, 44)), "", 22);
        text.Style = text.Style with { AutoSize = true, MinFontSize = 10, MaxFontSize = 22, WordWrap = false, BackgroundColor = new Color(1, 1, 1, 0.16f), BackgroundPadding = 6 };
        var prompt = badge.SceneObject.AddComponent<SpriteOrText>();
        prompt.m_ImageElement = image;
        prompt.m_TextElementLegacy = text;
        prompt.m_ActionName = action;
        return prompt;
    }
}
