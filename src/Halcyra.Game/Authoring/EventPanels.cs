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
    public const string CREDITS_ROLL = "CreditsRoll";
    public const string CREDITS_LOC_ID = "Credits_Roll";
    public const string TITLE_LOC_ID = "GameTitle";

    // The roll's window: below the prompts at the top, above the band the subtitles and plates use, and on the left
    // half, clear of the achievement notice that stays at the top right in both directions.
    private const float ROLL_LEFT = 160;
    private const float ROLL_TOP = 260;
    private const float ROLL_WIDTH = 880;
    private const float ROLL_HEIGHT = 430;
    private const float ROLL_TITLE_HEIGHT = 120;
    private const float ROLL_BODY_HEIGHT = 1040;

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
        logic.CreditsRoll = BuildCreditsRoll(root);
        // A mirrored layout puts the skip notice over the roll's corner; grown with the text size, the roll starts below it.
        if (logic.CreditsRoll is { } roll && logic.SkipCreditsPanel is { } skip)
        {
            var stack = roll.SceneObject.AddComponent<StacksBelow>();
            stack.Above = RectTransform.Of(skip);
            stack.Capture();
        }
    }

    internal static CreditsRoll BuildCreditsRoll(SceneObject root)
    {
        var window = UiBuild.Place(CREDITS_ROLL, root, UiBuild.TopLeft, new Vector2(ROLL_LEFT, ROLL_TOP), new Vector2(ROLL_WIDTH, ROLL_HEIGHT));
        window.SceneObject.AddComponent<RectMask>();
        var roll = window.SceneObject.AddComponent<CreditsRoll>();
        var column = UiBuild.Place("Column", window.SceneObject, new Vector2(0.5f, 0), Vector2.Zero, new Vector2(ROLL_WIDTH, ROLL_TITLE_HEIGHT + ROLL_BODY_HEIGHT));
        var title = UiBuild.LocalizedLabel(UiBuild.Place("Title", column.SceneObject, new Vector2(0.5f, 0), Vector2.Zero, new Vector2(ROLL_WIDTH, ROLL_TITLE_HEIGHT)),
            TITLE_LOC_ID, "The Merrow Signal", 60, TextAlignment.Center, ChoicePanels.Accent);
        title.Label.Style = title.Label.Style with { AutoSize = true, MinFontSize = 30, MaxFontSize = 60, WordWrap = false };
        var body = UiBuild.LocalizedLabel(UiBuild.Place("Body", column.SceneObject, new Vector2(0.5f, 0), new Vector2(0, ROLL_TITLE_HEIGHT), new Vector2(ROLL_WIDTH, ROLL_BODY_HEIGHT)),
            CREDITS_LOC_ID, "", 36);
        body.Label.Style = body.Label.Style with { VerticalAlignment = TextVerticalAlignment.Top, WordWrap = true };
        roll.Column = column;
        roll.Body = body.Label;
        roll.WindowHeight = ROLL_HEIGHT;
        roll.ColumnHeight = ROLL_TITLE_HEIGHT + ROLL_BODY_HEIGHT;
        window.SceneObject.SetActive(false);
        return roll;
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
        Grows(rect);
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
        Grows(rect);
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
        // Clear of the credits' column: its text wraps past this width.
        Grows(rect).MaxWidth = 640;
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

    // At a larger text size a notice widens (its lines wrap past that) and grows downwards to hold them.
    private static GrowsWithText Grows(RectTransform plate)
    {
        var grow = plate.SceneObject.AddComponent<GrowsWithText>();
        grow.Width = true;
        grow.MaxWidth = 1000;
        return grow;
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
