using System.Numerics;
using Halcyra.Engine;
using Halcyra.Engine.UI;

namespace Halcyra.Game;

/// <summary>The authored in-film panels and the choice button template.</summary>
public static class ChoicePanels
{
    public const string DEFAULT_PANEL = "DefaultPanel";

    // The names the story's nodes give in their "UI" parameter (built by ScreenPanels).
    public const string EXPLORATION_PANEL = "ExplorationChoicePanel";
    public const string READ_ME_PANEL = "ReadMePanel";
    public const string COMPUTER_LIST_PANEL = "ComputerListPanel";
    public const string COMPUTER_READ_PANEL = "ComputerReadPanel";
    public const string COMPUTER_GRID_PANEL = "ComputerGridPanel";
    public const string COMPUTER_ANIMATION_PANEL = "ComputerAnimationPanel";

    public static readonly Vector2 ButtonSize = new(520, 88);

    // Distances from the bottom of the screen, in interface units (1080 high).
    public const float REFERENCE_HEIGHT = 1080;
    private const float TIMER_BOTTOM = 20;
    private const float BUTTONS_BOTTOM = 44;

    /// <summary>Bottom edge of the subtitle line above the screen's bottom: clear of two rows of plates.</summary>
    public const float SUBTITLE_BOTTOM = 44 + 2 * 88 + 16 + 12;
    public static readonly Vector2 SubtitleSize = new(1500, 150);

    // The side panels' column ends above the tallest subtitle box.
    private const float SIDE_BUTTONS_HEIGHT = 440;
    private const float SIDE_BUTTONS_BOTTOM = SUBTITLE_BOTTOM + 150 + 12;

    public static ChoicePanel BuildDefault(SceneObject layout) => Build<DefaultChoicePanel>(layout, DEFAULT_PANEL, false, false);

    /// <summary>The special panels without a story's hotspots (for layout checks); the game scene builds them with
    /// <see cref="ScreenPanels.Build"/>.</summary>
    public static List<ChoicePanel> BuildOthers(SceneObject layout) => ScreenPanels.Build(layout, null, null);

    internal static T Build<T>(SceneObject layout, string name, bool vertical, bool requiresInput) where T : ChoicePanel, new()
    {
        var rect = UiBuild.Stretch(name, layout);
        var obj = rect.SceneObject;
        UiBuild.Group(obj);
        var panel = obj.AddComponent<T>();
        panel.RequiresInput = requiresInput;
        panel.Vertical = vertical;

        // One band at the bottom of every panel, top to bottom: the subtitle line, up to two rows of plates (side
        // panels keep theirs above the subtitle line), the countdown bar. The films keep faces and names above it.
        var subtitles = UiBuild.Place("Subtitles", obj, UiBuild.Bottom, new Vector2(0, -SUBTITLE_BOTTOM), SubtitleSize);
        panel.SubtitlePanel = SubtitleLine(subtitles);

        var timer = UiBuild.Place("Timer", obj, UiBuild.Bottom, new Vector2(0, -TIMER_BOTTOM), new Vector2(900, 10));
        var background = UiBuild.Stretch("Background", timer.SceneObject);
        UiBuild.Image(background, new Color(0, 0, 0, 0.55f));
        var fill = UiBuild.Image(UiBuild.Stretch("Fill", background.SceneObject), Accent);
        fill.KeepsColourInHighContrast = true;
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        panel.TimerParent = timer.SceneObject;
        panel.TimerBackground = background.SceneObject;
        panel.TimerFill = fill;

        var buttons = vertical
            ? UiBuild.Place("Buttons", obj, new Vector2(0.75f, 1), new Vector2(0, -SIDE_BUTTONS_BOTTOM), new Vector2(ButtonSize.X, SIDE_BUTTONS_HEIGHT))
            : UiBuild.Place("Buttons", obj, UiBuild.Bottom, new Vector2(0, -BUTTONS_BOTTOM), new Vector2(1700, ButtonSize.Y));
        UiBuild.Group(buttons.SceneObject);
        var row = buttons.SceneObject.AddComponent<ButtonRow>();
        row.Vertical = vertical;
        row.ItemSize = ButtonSize;
        panel.ButtonParent = buttons;
        panel.ButtonTemplate = new Template(CHOICE_BUTTON_TEMPLATE_NAME, BuildChoiceButton);
        return panel;
    }

    public const string CHOICE_BUTTON_TEMPLATE_NAME = "ChoiceButton";

    private static SubtitlePanel SubtitleLine(RectTransform rect)
    {
        var line = rect.SceneObject.AddComponent<SubtitlePanel>();
        var box = UiBuild.Stretch("Box", rect.SceneObject);
        line.BackgroundImage = UiBuild.Image(box, Color.Black);
        var text = UiBuild.Label(UiBuild.Stretch("Text", rect.SceneObject, 24, 8, 24, 10), "", 28);
        // Lines sit on the bottom edge, so the box grows upwards and never towards the plates.
        text.Style = text.Style with { AutoSize = true, MinFontSize = 14, MaxFontSize = 28, OutlineWidth = 1.5f, VerticalAlignment = TextVerticalAlignment.Bottom };
        // A film shows a new line every few seconds: each is drawn into the label's one picture.
        text.RendersInPlace = true;
        line.Text = text;
        return line;
    }

    /// <summary>The warm colour of the countdown and of the selected choice.</summary>
    public static readonly Color Accent = new(0.95f, 0.68f, 0.28f, 1);

    /// <summary>Choice plates: dark and nearly opaque (readable over any film), a little lighter with a white frame
    /// when selected or under the pointer; only the taken choice turns warm (<see cref="ChoiceButton.MarkChosen"/>).</summary>
    public static ColorBlock ButtonColors => new(
        new Color(0.04f, 0.05f, 0.08f, 0.88f), new Color(0.16f, 0.2f, 0.27f, 0.94f), new Color(0.24f, 0.29f, 0.37f, 1f),
        new Color(0.16f, 0.2f, 0.27f, 0.94f), new Color(0.04f, 0.05f, 0.08f, 0.45f), 1, 0.12f);

    /// <summary>The choice button: a plate whose tint shows its state, and the localised choice text.</summary>
    private static void BuildChoiceButton(SceneObject root)
    {
        var rect = RectTransform.Of(root);
        rect.SizeDelta = ButtonSize;
        var plate = UiBuild.Image(rect, Color.White, raycastTarget: true);
        // Choice buttons belong to no panel manager, so they carry the interface sounds themselves.
        InterfaceSounds.Add(root);
        var button = root.AddComponent<ChoiceButton>();
        button.TargetGraphic = plate;
        button.Colors = ButtonColors;
        button.ChosenColor = Accent;
        button.ChosenTextColor = new Color(0.08f, 0.06f, 0.04f, 1);
        var frame = UiBuild.SelectionFrame(root);
        frame.SetActive(false);
        button.SelectionFrame = frame;
        var label = UiBuild.Stretch("Label", root, 20, 6, 20, 6);
        button.Text = UiBuild.LocalizedLabel(label, null, "", 32);
        button.Text.Label.Style = button.Text.Label.Style with { AutoSize = true, MinFontSize = 18, MaxFontSize = 32, OutlineWidth = 1.2f };
    }
}
