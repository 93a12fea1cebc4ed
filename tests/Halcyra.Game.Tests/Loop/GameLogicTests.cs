using Halcyra.Engine;
using Halcyra.LOOM;
using Xunit;

namespace Halcyra.Game.Tests.Loop;

public sealed class GameLogicTests
{
    private static TestStory TwoWay(out NodeData first, double startMs = 0, double? durationMs = null, string? panel = null)
    {
        var story = new TestStory();
        first = story.Video("first", startMs, durationMs, defaultTarget: "b", panel: panel);
        story.Link(first, "Go to A", "a");
        story.Link(first, "Go to B", "b");
        story.Video("a", defaultTarget: "end");
        story.Video("b", defaultTarget: "end");
        story.End("end");
        return story;
    }

    [Fact]
    public void A_window_at_start_zero_sits_before_the_last_second_and_closes_with_the_default()
    {
        using var game = new GameLoopHost(TwoWay(out _).Document, f => f.Durations["first"] = 30);
        Assert.True(game.StepUntil(() => game.Logic.ShowingNode?.Id == "first"));
        Assert.Equal(24, game.Logic.ChoiceStartTime, 6);
        Assert.Equal(29, game.Logic.ChoiceEndTime, 6);
        game.PlayTo(23.5);
        Assert.False(game.Logic.ButtonsActive);
        game.PlayTo(24.2);
        Assert.True(game.Logic.ButtonsActive);
        var fill = game.Logic.ActivePanel!.TimerFill!;
        game.PlayTo(26.5);
        Assert.InRange(fill.FillAmount, 0.45f, 0.55f);
        Assert.True(game.StepUntil(() => game.Reached.Count == 2));
        Assert.Equal("b", game.Reached[1]);
        Assert.InRange(game.Film.CurrentTime, 29, 29.1);
        // The film plays on to its end; then the prepared one starts.
        Assert.True(game.StepUntil(() => game.Film.Played.Count == 2));
        Assert.Equal(["first", "b"], game.Film.Played);
    }

    [Fact]
    public void A_window_past_the_film_end_is_pulled_back_and_taken_there()
    {
        using var game = new GameLoopHost(TwoWay(out _, 5000, 20000).Document, f => f.Durations["first"] = 10);
        Assert.True(game.StepUntil(() => game.Logic.ShowingNode?.Id == "first"));
        Assert.Contains("Choice end time outside video duration: first - 25", game.Messages);
        Assert.Equal(9, game.Logic.ChoiceEndTime, 6);
        Assert.True(game.StepUntil(() => game.Reached.Count == 2));
        Assert.InRange(game.Film.CurrentTime, 9, 9.1);
    }

    [Fact]
    public void An_early_pick_waits_for_the_window_end_and_the_film_is_not_cut()
    {
        using var game = new GameLoopHost(TwoWay(out _, 2000, 4000).Document);
        Assert.True(game.StepUntil(game.ButtonsReady));
        var buttons = game.Logic.ActivePanel!.Buttons.ToList();
        Assert.NotEqual(buttons[0].Colors.SelectedColor, buttons[0].ChosenColor);
        game.Press(0);
        Assert.Contains("ChoiceButtonPressed 0", game.Messages);
        // The pick shows at once: the chosen plate marked, the other faded back, no more input, the countdown on.
        game.Host.StepSeconds(0.5);
        Assert.True(buttons[0].Chosen && buttons[0].SceneObject.ActiveInHierarchy);
        Assert.Equal(buttons[0].ChosenColor, buttons[0].TargetGraphic!.TintColor);
        Assert.False(buttons[1].Chosen);
        Assert.InRange(Halcyra.Engine.UI.CanvasGroup.EffectiveAlpha(buttons[1].SceneObject), 0.2f, ChoicePanel.UNCHOSEN_ALPHA + 0.01f);
        Assert.True(Halcyra.Engine.UI.CanvasGroup.EffectiveAlpha(buttons[0].SceneObject) > 0.99f);
        Assert.False(buttons[1].IsInteractable());
        Assert.True(game.Logic.ActivePanel.TimerBackground!.ActiveSelf);
        game.PlayTo(5.5);
        Assert.Single(game.Reached);
        Assert.True(buttons[0].SceneObject.ActiveInHierarchy);
        Assert.True(game.StepUntil(() => game.Reached.Count == 2));
        Assert.Equal("a", game.Reached[1]);
        Assert.InRange(game.Film.CurrentTime, 6, 6.1);
        Assert.True(game.StepUntil(() => game.Film.Played.Count == 2));
        Assert.InRange(game.Film.Played.Count, 2, 2);
    }

    [Fact]
    public void A_node_without_links_or_default_logs_twice_and_stays_on_its_last_frame()
    {
        var story = new TestStory();
        story.Video("only");
        using var game = new GameLoopHost(story.Document, f => f.Durations["only"] = 4);
        Assert.True(game.StepUntil(() => game.Film.IsFinished));
        game.Host.StepFrames(10);
        var messages = game.Messages.ToList();
        var first = messages.IndexOf("No choice to execute");
        var force = messages.IndexOf("Force skipping video");
        Assert.True(first >= 0 && force > first, string.Join("\n", messages));
        Assert.Equal(2, messages.Count(m => m == "No choice to execute"));
        Assert.False(game.Logic.IsGameOver);
    }

    [Fact]
    public void Skipping_seeks_to_the_window_raising_passed_events_as_skipped_and_does_nothing_just_before_it()
    {
        var story = TwoWay(out var first, 8000, 3000);
        story.Event(first, "Halfway", 4000);
        using var game = new GameLoopHost(story.Document);
        var events = new List<(string, bool)>();
        game.Logic.Story.OnEvent += e => events.Add((e.Event, e.Skip));
        HUD.DebugMode = true; // skipping unlocked without a finished play-through
        try
        {
            Assert.True(game.StepUntil(() => game.Logic.SkipAllowed));
            game.PlayTo(3);
            game.Logic.SkipButtonPressed();
            game.Host.StepFrames(3);
            Assert.Equal([8.0], game.Film.Seeks);
            Assert.Equal([("Halfway", true)], events);

            using var second = new GameLoopHost(TwoWay(out _, 8000, 3000).Document);
            Assert.True(second.StepUntil(() => second.Logic.SkipAllowed));
            second.PlayTo(7.5);
            second.Logic.SkipButtonPressed();
            second.Host.StepFrames(3);
            Assert.Empty(second.Film.Seeks);
            Assert.Single(second.Reached);
        }
        finally
        {
            HUD.DebugMode = false;
        }
    }

    [Fact]
    public void Skipping_inside_the_window_takes_the_default_at_once_and_starts_the_next_film_when_ready()
    {
        using var game = new GameLoopHost(TwoWay(out _, 2000, 6000).Document);
        HUD.DebugMode = true;
        try
        {
            Assert.True(game.StepUntil(game.ButtonsReady));
            game.PlayTo(3);
            game.Logic.SkipButtonPressed();
            Assert.True(game.StepUntil(() => game.Film.Played.Count == 2, 20));
            Assert.Equal(["first", "b"], game.Film.Played);
        }
        finally
        {
            HUD.DebugMode = false;
        }
    }

    [Fact]
    public void A_looping_node_shows_its_buttons_at_once_without_countdown_and_acts_on_the_pick()
    {
        var story = new TestStory();
        var menu = story.Video("menu", loop: true, defaultTarget: "menu");
        story.Link(menu, "Leave", "a");
        story.Video("a", defaultTarget: "end");
        story.End("end");
        using var game = new GameLoopHost(story.Document, f => f.Durations["menu"] = 3);
        Assert.True(game.StepUntil(game.ButtonsReady, 60));
        Assert.False(game.Logic.ActivePanel!.TimerBackground!.ActiveSelf);
        game.PlayTo(2.9);
        game.Host.StepSeconds(1); // loops past its end: no window end, no default
        Assert.Single(game.Reached);
        game.Press(0);
        Assert.True(game.StepUntil(() => game.Film.Played.Count == 2, 20));
        Assert.Equal(["menu", "a"], game.Reached);
    }

    [Fact]
    public void Streamer_mode_hides_the_countdown_and_holds_the_picture_at_the_window_end_for_the_pick()
    {
        using var game = new GameLoopHost(TwoWay(out _, 2000, 3000).Document, f => f.Durations["first"] = 8,
            new OptionsData { StreamerMode = true, Language = "" });
        Assert.True(game.StepUntil(game.ButtonsReady));
        Assert.False(game.Logic.ActivePanel!.TimerParent!.ActiveSelf);
        Assert.True(game.StepUntil(() => game.Logic.PauseWaiting));
        // The film stops where the window ends, before its closing fade, and stays there.
        game.Host.StepSeconds(2);
        Assert.True(game.Logic.HeldForPick);
        Assert.True(game.Film.IsPaused && !game.Film.IsFinished);
        Assert.InRange(game.Film.CurrentTime, 5, 5.1);
        Assert.Single(game.Reached);
        game.Press(1);
        // The pick plays the next film as soon as it is ready: the held picture stays up until then, and the
        // 3 s left of this film are not played.
        Assert.False(game.Logic.HeldForPick);
        Assert.True(game.StepUntil(() => game.Film.Played.Count == 2, 10));
        Assert.Equal(["first", "b"], game.Film.Played);
        Assert.True(game.Film.CurrentTime < 0.2);
        Assert.True(game.Film.Seeks.Count == 0);
        Assert.Equal(["first", "b"], game.Reached);
    }

    [Fact]
    public void Streamer_mode_with_the_picture_held_ends_the_game_at_once_when_the_pick_finishes_the_story()
    {
        var story = new TestStory();
        var last = story.Video("last", 2000, 3000);
        story.Link(last, "The end", "end");
        story.End("end");
        using var game = new GameLoopHost(story.Document, f => f.Durations["last"] = 8,
            new OptionsData { StreamerMode = true, Language = "" });
        Assert.True(game.StepUntil(() => game.Logic.HeldForPick));
        game.Host.StepSeconds(1);
        Assert.False(game.Logic.IsGameOver);
        game.Press(0);
        Assert.True(game.Logic.IsGameOver);
        Assert.InRange(game.Film.CurrentTime, 5, 5.1);
    }

    [Fact]
    public void A_panel_that_requires_input_shows_buttons_at_once_and_goes_on_after_its_fade()
    {
        using var game = new GameLoopHost(TwoWay(out _, 5000, 2000, GameLoopHost.WAIT_PANEL).Document, f => f.Durations["first"] = 6);
        Assert.True(game.StepUntil(game.ButtonsReady, 60));
        Assert.True(game.Film.CurrentTime < 1);
        Assert.True(game.StepUntil(() => game.Film.IsFinished));
        game.Host.StepSeconds(1);
        Assert.Single(game.Reached);
        game.Press(0);
        Assert.True(game.StepUntil(() => game.Film.Played.Count == 2, 60));
        Assert.Equal(["first", "a"], game.Reached);
    }

    [Fact]
    public void Pausing_stops_the_film_and_its_window_and_resuming_goes_on()
    {
        using var game = new GameLoopHost(TwoWay(out _, 3000, 2000).Document);
        Assert.True(game.StepUntil(() => game.Logic.ShowingNode is not null));
        game.PlayTo(1);
        game.Logic.PauseButtonPressed();
        game.Host.StepFrames(2);
        var hud = HUD.Instance!;
        Assert.True(hud.IsPaused);
        var at = game.Film.CurrentTime;
        game.Host.StepSeconds(10);
        Assert.Equal(at, game.Film.CurrentTime);
        Assert.True(game.Film.IsPaused);
        Assert.Single(game.Reached);
        hud.UnpauseGame(true);
        Assert.True(game.StepUntil(() => !hud.IsPaused, 60));
        Assert.False(game.Film.IsPaused);
        Assert.True(game.StepUntil(() => game.Reached.Count == 2));
    }

    [Fact]
    public void Every_resting_node_is_saved_and_finishing_unlocks_skipping()
    {
        var story = new TestStory();
        var first = story.Video("first", defaultTarget: "end");
        story.End("end");
        _ = first;
        using var game = new GameLoopHost(story.Document, f => f.Durations["first"] = 3);
        Assert.True(game.StepUntil(() => game.Reached.Count == 1));
        var saves = SaveManager.Instance!;
        Assert.True(saves.StoryData!.State!.CanContinue());
        Assert.True(saves.StoryData.State.NodeVisited("first"));
        Assert.False(saves.StoryData.SkipUnlocked);
        Assert.True(game.StepUntil(() => game.Logic.IsGameOver));
        Assert.Contains("StoryFinished", game.Messages);
        Assert.True(saves.StoryData.SkipUnlocked);
        Assert.True(saves.StoryData.State!.IsFinished());
        Assert.True(game.StepUntil(() => SceneManager.Instance!.CurrentScene == SceneManager.FRONTEND_SCENE && !SceneManager.Instance.IsLoading, 600));
    }

    [Fact]
    public void The_computer_look_is_off_at_start_and_a_real_full_screen_pass_while_on()
    {
        using var game = new GameLoopHost(TwoWay(out _).Document);
        var effect = game.Logic.ComputerEffect!;
        var effects = game.Engine.Rendering.ScreenEffects;
        Assert.False(effect.Enabled);
        Assert.DoesNotContain(effect.Material!, effects);
        game.Logic.ToggleComputerEffect(true);
        Assert.Contains(effect.Material!, effects);
        Assert.Contains("u_Texture", effect.Material!.Shader.FragmentSource, StringComparison.Ordinal);
        game.Logic.ToggleComputerEffect(false);
        Assert.DoesNotContain(effect.Material!, effects);
    }
    // The window's phases as a tool sees them from frame to frame, repeats left out, until the second film plays.
    private static List<ChoiceWindowPhase> Phases(GameLoopHost game, Action<Action> atButtons)
    {
        var seen = new List<ChoiceWindowPhase> { game.Logic.WindowPhase };
        void Note()
        {
            if (seen[^1] != game.Logic.WindowPhase) seen.Add(game.Logic.WindowPhase);
        }
        Assert.True(game.StepUntil(() => { Note(); return game.ButtonsReady(); }));
        Note();
        atButtons(Note);
        Note();
        Assert.True(game.StepUntil(() => { Note(); return game.Film.Played.Count == 2 && game.Logic.ShowingNode?.Id != "first"; }));
        game.Host.StepSeconds(1.5);
        Note();
        return seen;
    }

    [Fact]
    public void The_window_goes_through_its_phases_in_order()
    {
        using (var game = new GameLoopHost(TwoWay(out _, 2000, 4000).Document))
        {
            Assert.Equal([ChoiceWindowPhase.Closed, ChoiceWindowPhase.Opening, ChoiceWindowPhase.Due, ChoiceWindowPhase.Choosing,
                ChoiceWindowPhase.Picked, ChoiceWindowPhase.Closed, ChoiceWindowPhase.Opening, ChoiceWindowPhase.Playing],
                Phases(game, _ => game.Press(0)));
        }
        using (var game = new GameLoopHost(TwoWay(out _, 2000, 3000).Document, f => f.Durations["first"] = 8,
                   new OptionsData { StreamerMode = true, Language = "" }))
        {
            Assert.Equal([ChoiceWindowPhase.Closed, ChoiceWindowPhase.Opening, ChoiceWindowPhase.Due, ChoiceWindowPhase.Choosing,
                ChoiceWindowPhase.Held, ChoiceWindowPhase.Closed, ChoiceWindowPhase.Opening, ChoiceWindowPhase.Playing],
                Phases(game, note =>
                {
                    Assert.True(game.StepUntil(() => game.Logic.HeldForPick));
                    note();
                    game.Press(1);
                }));
        }
    }
}
