/*
 * Tests the choice panels whose buttons are hotspots on a picture, and the computer and read-me
 * panels built on the same base, in a simulated game without reading pixels. NewPanel or
 * GameWithScreenPanels builds the objects, ShowWith configures and shows a panel with choices, and
 * the assertions then look at button state, selection, layout or logged messages. Pressed choices
 * arrive in m_Pressed through the callback that ShowWith hands over. Time moves only when a test
 * steps the host, so every wait is a fixed amount of game time.
 */
using System.Numerics;
using Halcyra.Engine;
using Halcyra.Engine.UI;
using Halcyra.LOOM;
using Xunit;

namespace Halcyra.Game.Tests.Screens;

public sealed class ScreenPanelTests : IDisposable
{
    private readonly GameHost m_Game = new();
    /// <summary>
    /// Collects the index passed to the panel's press callback, in order, so a test can tell which
    /// choice was taken and that it was taken once.
    /// </summary>
    private readonly List<int> m_Pressed = new();
    private GameLogic? m_Logic;

    public void Dispose() => m_Game.Dispose();

    // Hotspots in 0..1 of a 16:9 picture that fills the 1920x1080 canvas.
    private static readonly Hotspot[] s_Room =
    [
        new("Desk", 0.05f, 0.60f, 0.25f, 0.25f),
        new("Lamp", 0.45f, 0.35f, 0.10f, 0.25f),
        new("Radio", 0.70f, 0.45f, 0.15f, 0.15f),
        new("Door", 0.88f, 0.25f, 0.10f, 0.55f),
    ];

    /// <summary>
    /// The author callback runs inside the build, after the hotspots exist and before Initialize,
    /// so options such as OverrideNavigation and added parts such as the counter are in place when
    /// the panel initializes.
    /// </summary>
    private T NewPanel<T>(IEnumerable<Hotspot> spots, Action<T>? author = null) where T : ExplorationChoicePanel, new()
    {
        T panel = null!;
        m_Game.Engine.Build(() =>
        {
            var root = UiBuild.Canvas("Canvas", 0).SceneObject;
            new SceneObject("EventSystem").AddComponent<EventSystem>();
            panel = ChoicePanels.Build<T>(root, typeof(T).Name, false, true);
            ScreenPanels.AddHotspots(panel, spots.ToList(), null, new ContentPictures());
            author?.Invoke(panel);
        });
        panel.Initialize();
        return panel;
    }

    /// <summary>
    /// Each choice's index is its position in the arguments, disabled ones included. The tests rely
    /// on this when they compare indices with m_Pressed.
    /// </summary>
    private static List<ChoiceData> Choices(params (string Text, bool Enabled)[] choices)
        => choices.Select((c, i) => new ChoiceData { index = i, englishText = c.Text, enabled = c.Enabled }).ToList();

    /// <summary>
    /// Shows the panel in the order Configure, Show, ShowButtons; then half a second of game time
    /// passes before the test looks at or presses anything. Without parameters the panel gets null,
    /// which differs from the empty set that Parameters() supplies.
    /// </summary>
    private void ShowWith(ChoicePanel panel, List<ChoiceData> choices, StoryParams? parameters = null)
    {
        panel.Configure(new Story(new Document()), choices, parameters);
        panel.Show(null);
        panel.ShowButtons(m_Pressed.Add);
        m_Game.Host.StepSeconds(0.5);
    }

    /// <summary>
    /// Single makes a missing or duplicated hotspot name fail at once instead of letting a test
    /// check the wrong button.
    /// </summary>
    private ChoiceButton Hotspot(ChoicePanel panel, string name) => panel.PredefinedButtons.Single(b => b.SceneObject.Name == name);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Choices_take_the_hotspot_named_after_their_English_text_and_the_rest_are_hidden(bool showDisabled)
    {
        var panel = NewPanel<ExplorationChoicePanel>(s_Room, p => p.ShowDisabledButtons = showDisabled);
        ShowWith(panel, Choices(("desk", true), ("Radio", false), ("Window", true), ("DOOR", true)));

        // Window matches no hotspot, so it is reported and index 2 drops out, leaving 0, 1 and 3.
        // The differently cased "desk" and "DOOR" still find theirs.
        Assert.Contains("[Exploration] Button not found: Window", m_Game.Errors);
        Assert.Equal([0, 1, 3], panel.Buttons.Select(b => b.Index));
        Assert.True(Hotspot(panel, "Desk").SceneObject.ActiveSelf);
        Assert.True(Hotspot(panel, "Door").SceneObject.ActiveSelf);
        Assert.False(Hotspot(panel, "Lamp").SceneObject.ActiveSelf);
        // No choice claimed the lamp, so it carries -1 as well as being hidden.
        Assert.Equal(-1, Hotspot(panel, "Lamp").Index);
        // A disabled choice keeps its hotspot but cannot be pressed; ShowDisabledButtons decides
        // only whether it can be seen.
        Assert.Equal(showDisabled, Hotspot(panel, "Radio").SceneObject.ActiveSelf);
        Assert.False(Hotspot(panel, "Radio").Interactable);
        Hotspot(panel, "Door").OnSubmit(null);
        // The door is the third button in use but reports 3, the index of its choice, not its
        // place among the buttons.
        Assert.Equal([3], m_Pressed);
    }

    [Theory]
    // From the desk, to the right: the lamp's corner is nearest and well aligned, so it beats the radio.
    [InlineData("Desk", "right", "Lamp")]
    [InlineData("Lamp", "right", "Radio")]
    [InlineData("Radio", "right", "Door")]
    [InlineData("Lamp", "left", "Desk")]
    // Up from the radio: the door's top-left corner is nearer and better aligned than the lamp's top-right one.
    [InlineData("Radio", "up", "Door")]
    // Up from the desk no corner lies above its top edge, so the engine's search (by centres) decides.
    [InlineData("Desk", "up", "Lamp")]
    // Nothing lies further right and the engine's own search finds nothing either.
    [InlineData("Door", "right", null)]
    public void Moving_follows_the_hotspots_positions_on_screen(string from, string direction, string? expected)
    {
        // On the 1920x1080 canvas the desk spans x 96 to 576, the lamp 864 to 1056, the radio 1344
        // to 1632 and the door 1689.6 to 1881.6. Y grows downwards: the tops lie at 648, 378, 486
        // and 270. Changing s_Room can therefore change the expected neighbours.
        var panel = NewPanel<ExplorationChoicePanel>(s_Room);
        ShowWith(panel, Choices(("Desk", true), ("Lamp", true), ("Radio", true), ("Door", true)));
        var button = Hotspot(panel, from);
        Selectable? next = direction switch
        {
            "right" => button.FindSelectableOnRight(),
            "left" => button.FindSelectableOnLeft(),
            "up" => button.FindSelectableOnUp(),
            _ => button.FindSelectableOnDown(),
        };
        Assert.Equal(expected, next?.SceneObject.Name);
        // The buttons stay in Automatic mode, so the neighbours above come from the search itself
        // and not from explicit links.
        Assert.All(panel.Buttons, b => Assert.Equal(NavigationMode.Automatic, b.Navigation.Mode));
    }

    [Fact]
    public void With_no_hotspot_that_way_the_engine_search_finds_a_selectable_outside_the_panel()
    {
        var panel = NewPanel<ExplorationChoicePanel>(s_Room);
        Selectable outside = null!;
        m_Game.Engine.Build(() =>
        {
            // The extra selectable hangs from the root canvas, not from the panel, and is placed
            // at x 1900, beyond the door's right edge at 1881.6. That makes it reachable only by
            // the wider search.
            var canvas = Canvas.RootOf(panel.SceneObject)!.SceneObject;
            var rect = UiBuild.Place("Outside", canvas, UiBuild.TopLeft, new Vector2(1900, 500), new Vector2(10, 10));
            UiBuild.Image(rect, Color.White);
            outside = rect.SceneObject.AddComponent<Selectable>();
        });
        ShowWith(panel, Choices(("Desk", true), ("Door", true)));
        Assert.Same(outside, Hotspot(panel, "Door").FindSelectableOnRight());
        // A hotspot of the panel lies to the right of the desk, so the outside one is not considered.
        Assert.Same(Hotspot(panel, "Door"), Hotspot(panel, "Desk").FindSelectableOnRight());
    }

    [Theory]
    [InlineData(true, "Lamp")]
    [InlineData(false, "Door")]
    public void The_first_selected_hotspot_is_the_interactable_one_nearest_the_top_left_corner(bool overrideNavigation, string expected)
    {
        // Top-left corners lie about 655 units from the picture's corner for the desk, 943 for the
        // lamp, 1429 for the radio and 1711 for the door. With the desk disabled the lamp wins;
        // without the override the first choice in the list does.
        var panel = NewPanel<ExplorationChoicePanel>(s_Room, p => p.OverrideNavigation = overrideNavigation);
        // The desk is nearest the corner but disabled; in list order the door comes first.
        ShowWith(panel, Choices(("Door", true), ("Desk", false), ("Radio", true), ("Lamp", true)));
        Assert.Equal(expected, EventSystem.Current!.CurrentSelectedObject?.Name);
    }

    [Fact]
    public void Arrow_keys_move_the_selection_between_hotspots_through_the_event_system()
    {
        var panel = NewPanel<ExplorationChoicePanel>(s_Room);
        // The input module turns key presses into moves of the selection. It joins the EventSystem
        // that NewPanel created, so it can only be added after that call.
        m_Game.Engine.Build(() => EventSystem.Current!.SceneObject.AddComponent<UIInputModule>().Actions = GameInputActions.CreateDefault());
        ShowWith(panel, Choices(("Desk", true), ("Lamp", true), ("Radio", true), ("Door", true)));
        Assert.Equal("Desk", EventSystem.Current!.CurrentSelectedObject?.Name);
        foreach (var expected in new[] { "Lamp", "Radio" })
        {
            // Each round is a complete press and release, so the second round begins with a fresh
            // key-down rather than a key still held.
            m_Game.Engine.Input.KeyDown(Key.Right);
            m_Game.Host.Step();
            m_Game.Engine.Input.KeyUp(Key.Right);
            m_Game.Host.StepSeconds(0.3);
            Assert.Equal(expected, EventSystem.Current.CurrentSelectedObject?.Name);
        }
    }

    [Fact]
    public void Hotspots_stay_on_the_picture_when_the_window_is_not_sixteen_by_nine()
    {
        var panel = NewPanel<ExplorationChoicePanel>(s_Room);
        // 1440 by 1080 is 4:3, taller than the picture's shape, so bars are expected above and
        // below it.
        m_Game.Engine.Display.SetResolution(1440, 1080, FullScreenMode.Windowed);
        ShowWith(panel, Choices(("Desk", true)));
        var canvas = Canvas.RootOf(panel.SceneObject)!;
        var area = RectTransform.Of(panel.PredefinedButtonParent!.SceneObject).WorldRect;
        var canvasRect = canvas.RectTransform.WorldRect;
        // Letterboxed: full width, 9/16 of it tall, centred.
        Assert.Equal(canvasRect.Width, area.Width, 1);
        // The expected values come from the canvas's own rectangle, so the test does not depend on
        // how the canvas scales: a width of 1440 would give a height of 810. All comparisons are
        // rounded to one decimal.
        Assert.Equal(canvasRect.Width * 9 / 16, area.Height, 1);
        Assert.Equal(canvasRect.CenterY, area.CenterY, 1);
        var desk = Hotspot(panel, "Desk").RectTransform.WorldRect;
        // The hotspot's fractions must apply to the letterboxed picture and not to the canvas, or
        // the desk would slide off what is drawn beneath it.
        Assert.Equal(area.X + 0.05f * area.Width, desk.X, 1);
        Assert.Equal(area.Y + 0.60f * area.Height, desk.Y, 1);
    }

    [Fact]
    public void Mirroring_the_interface_for_Arabic_leaves_the_hotspots_on_the_picture()
    {
        var panel = NewPanel<ExplorationChoicePanel>(s_Room);
        var layout = Canvas.RootOf(panel.SceneObject)!.SceneObject.AddComponent<Halcyra.UI.RightToLeftLayout>();
        ShowWith(panel, Choices(("Desk", true), ("Door", true)));
        // Both rectangles are taken before any mirroring, as the reference for the checks below.
        // The hotspot must match it while mirrored and afterwards; the timer must match it once
        // mirroring is turned off again.
        var desk = Hotspot(panel, "Desk").RectTransform.WorldRect;
        var timer = RectTransform.Of(panel.TimerParent!).WorldRect;
        layout.Apply(true);
        m_Game.Host.Step();
        Assert.Equal(desk, Hotspot(panel, "Desk").RectTransform.WorldRect);
        layout.Apply(false);
        m_Game.Host.Step();
        Assert.Equal(desk, Hotspot(panel, "Desk").RectTransform.WorldRect);
        Assert.Equal(timer, RectTransform.Of(panel.TimerParent!).WorldRect);
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(1, 2)]
    [InlineData(2, 1)]
    [InlineData(3, 0)]
    [InlineData(5, 0)]
    public void The_grid_shows_one_indicator_per_attempt_left(int used, int shown)
    {
        // The grid starts from three indicators and hides one per attempt used: 1 used leaves 2, 3
        // used leaves none, and 5 used also leaves none instead of going negative.
        var panel = NewPanel<ComputerGridPanel>(s_Room, p => ScreenPanels.AddCounter(p, p.PredefinedButtonParent!.SceneObject, new ContentPictures()));
        ShowWith(panel, Choices(("Desk", true)), Parameters(new NodeParameter { Name = "Counter", Type = NodeEventType.Number, NumberValue = used }));
        Assert.True(panel.CounterParent!.ActiveSelf);
        Assert.Equal(shown, panel.Indicators.Count(i => i.ActiveSelf));
        // The indicators still visible must be the first ones in the list, so they disappear from
        // the end.
        Assert.True(panel.Indicators.Take(shown).All(i => i.ActiveSelf));
        Assert.Contains($"Counter: {used}", m_Game.Messages);
    }

    [Fact]
    public void A_grid_node_without_a_counter_hides_the_indicators_and_still_takes_picks()
    {
        var panel = NewPanel<ComputerGridPanel>(s_Room, p => ScreenPanels.AddCounter(p, p.PredefinedButtonParent!.SceneObject, new ContentPictures()));
        ShowWith(panel, Choices(("Lamp", true)), Parameters());
        // A missing Counter is logged and hides the whole counter, but it must not stop the panel
        // from taking a choice.
        Assert.Contains("[ComputerGridPanel] Missing Counter parameter", m_Game.Errors);
        Assert.False(panel.CounterParent!.ActiveSelf);
        Hotspot(panel, "Lamp").OnSubmit(null);
        Assert.Equal([0], m_Pressed);
    }

    /// <summary>
    /// Gets parameters the way a running story delivers them: it builds a one-node document, starts
    /// the story and keeps what the node change reports. With no arguments the result is an empty
    /// set, which the tests for missing parameters use.
    /// </summary>
    private static StoryParams Parameters(params NodeParameter[] parameters)
    {
        var document = TestDocuments.OneNode(parameters);
        var story = new Story(document);
        StoryParams? result = null;
        // The handler must be attached before SetState, because the node change raised there is
        // what fills the result.
        story.OnNodeChanged += n => result = n!.Parameters;
        story.SetState(null);
        return result!;
    }

    /// <summary>
    /// Builds the screen panels together with a GameLogic that knows them and the computer effect,
    /// which the tests of the computer look need. The logic is kept in m_Logic so that a test can
    /// destroy it later.
    /// </summary>
    private (ComputerEffect Effect, List<ChoicePanel> Panels) GameWithScreenPanels()
    {
        List<ChoicePanel> panels = null!;
        ComputerEffect effect = null!;
        m_Game.Engine.Build(() =>
        {
            var root = UiBuild.Canvas("Canvas", 0).SceneObject;
            var layout = UiBuild.Stretch("Layout", root);
            UiBuild.Group(layout.SceneObject);
            m_Logic = new SceneObject("GameLogic").AddComponent<GameLogic>();
            m_Logic.Document = new Document();
            m_Logic.DefaultPanel = ChoicePanels.BuildDefault(layout.SceneObject);
            panels = ScreenPanels.Build(layout.SceneObject, new Document(), null);
            m_Logic.OtherPanels = panels;
            effect = m_Logic.ComputerEffect = new SceneObject("Camera").AddComponent<ComputerEffect>();
        });
        m_Game.Host.Step();
        return (effect, panels);
    }

    [Fact]
    public void The_computer_look_is_on_exactly_while_a_computer_panel_is_shown()
    {
        var (effect, panels) = GameWithScreenPanels();
        Assert.False(effect.Enabled);
        foreach (var panel in panels)
        {
            // These four types should switch the effect on; every other panel in the list must
            // leave it off. Hiding each panel before the next is shown gives every turn the same
            // starting point.
            var computer = panel is ComputerListPanel or ComputerReadPanel or ComputerGridPanel or ComputerAnimationPanel;
            panel.Configure(new Story(new Document()), [], null);
            panel.Show(null);
            Assert.Equal(computer, effect.Enabled);
            panel.Hide();
            Assert.False(effect.Enabled);
        }
        // Counts by object name, independently of the type check above, so a computer panel
        // missing from the built list would not go unnoticed.
        Assert.Equal(4, panels.Count(p => p.SceneObject.Name.StartsWith("Computer", StringComparison.Ordinal)));
        // Shown with no game loop at all, the panels simply work without the look.
        EngineObject.Destroy(m_Logic!.SceneObject);
        m_Game.Host.Step();
        // There is no assertion after this: the test passes if showing and hiding do not throw
        // once the GameLogic object is destroyed.
        panels[2].Show(null);
        panels[2].Hide();
    }

    [Fact]
    public void Skip_on_the_animation_takes_the_default_choice_once_the_buttons_were_shown()
    {
        var (_, panels) = GameWithScreenPanels();
        var animation = panels.OfType<ComputerAnimationPanel>().Single();
        // Skipping before any buttons were shown must do nothing, since no callback has been
        // handed over yet.
        animation.Skip();
        Assert.Empty(m_Pressed);
        ShowWith(animation, Choices(("Go on", true)));
        animation.Skip();
        // The default choice is reported as -1, not as index 0 of the one choice on offer.
        Assert.Equal([-1], m_Pressed);
    }

    [Fact]
    public void The_read_me_page_shows_the_node_text_from_the_top_and_scrolls_down_with_the_stick()
    {
        var (_, panels) = GameWithScreenPanels();
        var readMe = panels.OfType<ReadMePanel>().First();
        // Speech is forced on before the panel is shown, because the lines checked below are
        // spoken while it opens.
        m_Game.Engine.Speech.Forced = true;
        ShowWith(readMe, Choices(("Put it down", true)), Parameters(new NodeParameter { Name = "Localization", Type = NodeEventType.String, StringValue = "Readme_AdeleLetter" }));
        Assert.Equal("Readme_AdeleLetter", readMe.ContentText!.LocalizationId);
        Assert.StartsWith("To whoever comes next", readMe.ContentText.Label.Text, StringComparison.Ordinal);
        // Self-voicing reads the letter paragraph by paragraph, from its first.
        var paragraphs = m_Game.Host.Speech.Lines.Select(l => l.Text).SkipWhile(t => !t.StartsWith("To whoever comes next", StringComparison.Ordinal)).ToList();
        // Lines spoken before the letter's opening are skipped. More than one line must remain,
        // and none may contain a line break, which proves the text was split and not read as a
        // single block.
        Assert.True(paragraphs.Count > 1, string.Join(" / ", m_Game.Host.Speech.Log));
        Assert.DoesNotContain(paragraphs, p => p.Contains('\n', StringComparison.Ordinal));
        m_Game.Engine.Speech.Forced = false;
        // A normalized position of 1 is the top and 0 the bottom, so scrolling down lowers the
        // value.
        Assert.Equal(1, readMe.ScrollArea!.VerticalNormalizedPosition);
        var pad = m_Game.Engine.Input.AddGamepad(1, "Test pad", GamepadLayout.Xbox);
        m_Game.Engine.Input.GamepadAxisChange(1, GamepadAxis.LeftY, 1);
        m_Game.Host.StepSeconds(0.5);
        var moved = readMe.ScrollArea.VerticalNormalizedPosition;
        // Half a second of full stick must move the page by at least a hundredth of its range
        // without passing the bottom.
        Assert.InRange(moved, 0, 0.99f);
        m_Game.Engine.Input.GamepadAxisChange(1, GamepadAxis.LeftY, 0);
        m_Game.Host.StepSeconds(0.5);
        // Exact equality is intended: with the stick back at 0 the page must stop where it is and
        // not drift on.
        Assert.Equal(moved, readMe.ScrollArea.VerticalNormalizedPosition);
        _ = pad;
        readMe.Hide();
        // The same panel is shown again while still scrolled down, this time without a text id.
        // The old letter must be gone and the position back at the top, so nothing carries over
        // from the previous node.
        ShowWith(readMe, Choices(("Put it down", true)), Parameters());
        Assert.Contains("[ChoicePanel] Parameter 'Localization' not found", m_Game.Errors);
        Assert.Equal("", readMe.ContentText.Label.Text);
        Assert.Equal(1, readMe.ScrollArea.VerticalNormalizedPosition);
    }

    [Fact]
    public void The_blend_modifier_writes_one_minus_its_opacity_into_the_second_channel()
    {
        BlendModeModifier modifier = null!;
        m_Game.Engine.Build(() => modifier = new SceneObject("Graphic").AddComponent<BlendModeModifier>());
        // UV1 starts out as 9 in every component, so any component the modifier failed to write
        // would show up in the comparison. UV0 differs per vertex so that a change to it can be
        // noticed at the end.
        var mesh = Enumerable.Range(0, 4).Select(i => new UIVertex(new Vector3(i, i, 0), Color.White, new Vector4(i, 1, 0, 0), new Vector4(9, 9, 9, 9))).ToList();
        Assert.Equal(1, modifier.BlendOpacity);
        modifier.ModifyMesh(mesh);
        Assert.All(mesh, v => Assert.Equal(Vector4.Zero, v.UV1));
        modifier.BlendOpacity = 0.25f;
        modifier.ModifyMesh(mesh);
        // An opacity of 0.25 gives 1 - 0.25 = 0.75 in X and 0 elsewhere. The same mesh goes
        // through a second time, so the value must be replaced, not added to.
        Assert.All(mesh, v => Assert.Equal(new Vector4(0.75f, 0, 0, 0), v.UV1));
        Assert.Equal([0f, 1, 2, 3], mesh.Select(v => v.UV0.X));
    }
}

/// <summary>Small story documents for the screens' tests.</summary>
internal static class TestDocuments
{
    /// <summary>One chapter with one film node carrying the given parameters.</summary>
    public static Document OneNode(params NodeParameter[] parameters)
    {
        // The parameters are set on the node before the document is handed out, so a Story made
        // from it sees them from its first node change.
        var story = new Loop.TestStory();
        story.Video("n").Parameters = parameters;
        return story.Document;
    }
}
