/*
 * Checks how the default choice panel turns story choices into buttons, and how it handles
 * selection, countdown and subtitles. NewPanel builds the panel in a live game and ShowWith takes
 * it through configure, show and show buttons, the order it needs; presses are collected in a
 * shared list. The tests then read the panel's buttons and submit them directly, without
 * simulating input.
 */
using Halcyra.Engine;
using Halcyra.Engine.UI;
using Halcyra.LOOM;
using Xunit;

namespace Halcyra.Game.Tests.Flow;

public sealed class ChoicePanelTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for a test, so the game and the list of presses start fresh
    /// each time.
    /// </summary>
    private readonly GameHost m_Game = new();
    private readonly List<int> m_Pressed = new();

    public void Dispose() => m_Game.Dispose();

    /// <summary>
    /// The author callback runs inside Build and before Initialize, so switches and predefined
    /// buttons are already in place when the panel sets itself up.
    /// </summary>
    private ChoicePanel NewPanel(Action<ChoicePanel>? author = null)
    {
        ChoicePanel panel = null!;
        m_Game.Engine.Build(() =>
        {
            var root = UiBuild.Canvas("Canvas", 0).SceneObject;
            // The tests read the selected button through EventSystem.Current, so the scene needs
            // one.
            new SceneObject("EventSystem").AddComponent<EventSystem>();
            panel = ChoicePanels.BuildDefault(root);
            author?.Invoke(panel);
        });
        panel.Initialize();
        return panel;
    }

    /// <summary>
    /// The index is the position in the argument list, so with (true, false, true) the enabled
    /// choices keep the indexes 0 and 2.
    /// </summary>
    private static List<ChoiceData> Choices(params bool[] enabled)
        => enabled.Select((e, i) => new ChoiceData { index = i, englishText = "Choice " + i, enabled = e }).ToList();

    private void ShowWith(ChoicePanel panel, List<ChoiceData> choices)
    {
        // Configure must come first: showing buttons on a panel without choices only logs an
        // error. The half second afterwards gives the panel time to finish appearing.
        panel.Configure(new Story(new Document()), choices, null);
        panel.Show(null);
        panel.ShowButtons(m_Pressed.Add);
        m_Game.Host.StepSeconds(0.5);
    }

    [Fact]
    public void Disabled_choices_are_left_out_and_presses_report_the_story_index()
    {
        var panel = NewPanel();
        ShowWith(panel, Choices(true, false, true));
        Assert.Equal([0, 2], panel.Buttons.Select(b => b.Index));
        // The second visible button stands for story choice 2, so a press must report 2 and not
        // its place on the screen.
        panel.Buttons[1].OnSubmit(null);
        Assert.Equal([2], m_Pressed);
        Assert.Same(panel.Buttons[0].SceneObject, EventSystem.Current!.CurrentSelectedObject);
    }

    [Fact]
    public void Shown_disabled_choices_are_not_interactable_and_navigation_jumps_over_them()
    {
        var panel = NewPanel(p => p.ShowDisabledButtons = true);
        ShowWith(panel, Choices(true, false, true));
        var buttons = panel.Buttons;
        Assert.Equal(3, buttons.Count);
        Assert.False(buttons[1].Interactable);
        // Navigation goes from the first button straight to the third and back, past the disabled
        // one. The outer ends are null, so it does not wrap round.
        Assert.Same(buttons[2], buttons[0].Navigation.SelectOnRight);
        Assert.Null(buttons[0].Navigation.SelectOnLeft);
        Assert.Same(buttons[0], buttons[2].Navigation.SelectOnLeft);
        Assert.Null(buttons[2].Navigation.SelectOnRight);
        Assert.Same(buttons[0].SceneObject, EventSystem.Current!.CurrentSelectedObject);
    }

    [Fact]
    public void A_created_default_button_comes_last_with_index_minus_one()
    {
        var panel = NewPanel(p => p.ShowDefaultButton = true);
        ShowWith(panel, Choices(true, true));
        var last = panel.Buttons[^1];
        // Real choices count from zero, so -1 cannot be mistaken for one of them when the press is
        // reported.
        Assert.Equal(-1, last.Index);
        Assert.Equal("Default", last.SceneObject.Name);
        last.OnSubmit(null);
        Assert.Equal([-1], m_Pressed);
    }

    [Fact]
    public void Predefined_buttons_are_configured_up_to_the_smaller_count()
    {
        var panel = NewPanel(p =>
        {
            for (var i = 0; i < 4; i++)
            {
                var obj = new SceneObject("Predefined" + i, p.ButtonParent!.SceneObject);
                RectTransform.Of(obj);
                obj.AddComponent<Image>();
                p.PredefinedButtons.Add(obj.AddComponent<ChoiceButton>());
            }
            // A marker value: with four buttons and three choices the last one must be left alone,
            // and the 42 checked below shows that it was.
            p.PredefinedButtons[3].Index = 42;
        });
        ShowWith(panel, Choices(true, true, true));
        Assert.Contains("Button count mismatch for panel DefaultPanel", m_Game.Messages);
        Assert.Equal([0, 1, 2], panel.Buttons.Select(b => b.Index));
        Assert.Equal(42, panel.PredefinedButtons[3].Index);
        panel.Hide();
        m_Game.Host.Step();
        // Predefined buttons belong to the scene and survive hiding, unlike those the panel
        // creates itself.
        Assert.All(panel.PredefinedButtons, b => Assert.False(b.IsDestroyed));
    }

    [Fact]
    public void Hiding_destroys_created_buttons_and_the_timer_shows_the_time_left()
    {
        var panel = NewPanel();
        ShowWith(panel, Choices(true, true));
        // The argument is the share of time used up, and the bar shows the rest: 1 - 0.25 = 0.75.
        panel.UpdateTimer(0.25f);
        Assert.Equal(0.75f, panel.TimerFill!.FillAmount);
        var created = panel.Buttons.ToArray();
        panel.Hide();
        // The created buttons are checked after one step, which gives a destruction put off to the
        // end of the frame time to happen.
        m_Game.Host.Step();
        Assert.All(created, b => Assert.True(b.IsDestroyed));
        Assert.Empty(panel.Buttons);
        Assert.Null(panel.Choices);
        Assert.False(panel.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Subtitles_switched_off_hide_the_line_that_still_follows_the_film()
    {
        var panel = NewPanel();
        panel.UpdateSubtitleSettings(new OptionsData { Subtitles = false });
        // The line is stored although the panel is hidden, so switching subtitles on shows it at
        // once without waiting for the next one.
        panel.UpdateSubtitleText("Hello");
        Assert.False(panel.SubtitlePanel!.SceneObject.ActiveSelf);
        panel.UpdateSubtitleSettings(new OptionsData { Subtitles = true });
        Assert.True(panel.SubtitlePanel.SceneObject.ActiveSelf);
        Assert.Equal("Hello", panel.SubtitlePanel.Text!.Text);
        Assert.True(panel.SubtitlePanel.BackgroundImage!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Showing_buttons_without_choices_is_an_error()
    {
        // Configure is left out on purpose, so the panel has no choices; the call must log the
        // error and return without throwing.
        var panel = NewPanel();
        panel.ShowButtons(m_Pressed.Add);
        Assert.Contains("[ChoicePanel] ShowButtons called with no available choices", m_Game.Messages);
    }
}
