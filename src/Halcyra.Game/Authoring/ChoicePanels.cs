using System.Numerics;
using Halcyra.Engine;
using Halcyra.Engine.UI;

namespace Halcyra.Game;

/// <summary>The authored in-film panels and the choice button template.</summary>
public static class ChoicePanels
{
    public const string DEFAULT_PANEL = "DefaultPanel";

    // The names the story's nodes give in their "UI" parameter (built by SpecialPanels).
    public const string EXPLORATION_PANEL = "ExplorationChoicePanel";
    public const string READ_ME_PANEL = "ReadMePanel";
    public const string COMPUTER_LIST_PANEL = "ComputerListPanel";
    public const string COMPUTER_READ_PANEL = "ComputerReadPanel";
    public const string COMPUTER_GRID_PANEL = "ComputerGridPanel";
    public const string COMPUTER_ANIMATION_PANEL = "ComputerAnimationPanel";

    public static readonly Vector2 ButtonSize = new(520, 88);

    public static ChoicePanel BuildDefault(SceneObject layout) => Build<DefaultChoicePanel>(layout, DEFAULT_PANEL, false, false);

    /// <summary>The special panels without a story's hotspots (for layout checks); the game scene builds them with
    /// <see cref="SpecialPanels.Build"/>.</summary>
    public static List<ChoicePanel> BuildOthers(SceneObject layout) => SpecialPanels.Build(layout, null, null);

    internal static T Build<T>(SceneObject layout, string name, bool vertical, bool requiresInput) where T : ChoicePanel, new()
    {
        var rect = UiBuild.Stretch(name, layout);
        var obj = rect.SceneObject;
        UiBuild.Group(obj);
        var panel = obj.AddComponent<T>();
        panel.RequiresInput = requiresInput;
        panel.Vertical = vertical;

        var subtitles = UiBuild.Place("Subtitles", obj, UiBuild.Bottom, new Vector2(0, vertical ? -90 : -225), new Vector2(1500, 130));
        panel.SubtitlePanel = SubtitleLine(subtitles);

        var timer = UiBuild.Place("Timer", obj, UiBuild.Bottom, new Vector2(0, vertical ? -60 : -174), new Vector2(900, 12));
        var background = UiBuild.Stretch("Background", timer.SceneObject);
        UiBuild.Image(background, new Color(0, 0, 0, 0.45f));
        var fill = UiBuild.Image(UiBuild.Stretch("Fill", background.SceneObject), Accent);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        panel.TimerParent = timer.SceneObject;
        panel.TimerBackground = background.SceneObject;
        panel.TimerFill = fill;

        var buttons = vertical
            ? UiBuild.Place("Buttons", obj, new Vector2(0.75f, 0.5f), Vector2.Zero, new Vector2(ButtonSize.X, 480))
            : UiBuild.Place("Buttons", obj, UiBuild.Bottom, new Vector2(0, -70), new Vector2(1700, ButtonSize.Y));
        UiBuild.Group(buttons.SceneObject);
        var row = buttons.SceneObject.AddComponent<ButtonRow>();
        row.Vertical = vertical;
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
        var text = UiBuild.Label(UiBuild.Stretch("Text", rect.SceneObject, 24, 8, 24, 8), "", 28);
        text.Style = text.Style with { AutoSize = true, MinFontSize = 14, MaxFontSize = 28, OutlineWidth = 1.5f };
        line.Text = text;
        return line;
    }

    /// <summary>The warm colour of the countdown and of the selected choice.</summary>
    public static readonly Color Accent = new(0.95f, 0.68f, 0.28f, 1);

    /// <summary>Choice plates: dark and see-through, warm when selected or under the pointer.</summary>
    public static ColorBlock ButtonColors => new(
        new Color(0.06f, 0.08f, 0.11f, 0.8f), new Color(0.75f, 0.55f, 0.25f, 0.95f), new Color(0.6f, 0.42f, 0.18f, 1f),
        new Color(0.85f, 0.6f, 0.26f, 0.95f), new Color(0.06f, 0.08f, 0.11f, 0.4f), 1, 0.15f);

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
        var label = UiBuild.Stretch("Label", root, 20, 6, 20, 6);
        button.Text = UiBuild.LocalizedLabel(label, null, "", 32);
    }
}
