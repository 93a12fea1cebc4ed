using Halcyra.Engine;
using Halcyra.LOOM;
using Xunit;

namespace Halcyra.Game.Tests.Loop;

/// <summary>The game loop at the edges of a node: no choices but a way on, a skip inside the window, and a second
/// play-through.</summary>
public sealed class GameLogicEdgeTests
{
    [Fact]
    public void A_node_without_links_but_with_a_default_shows_no_buttons_and_takes_the_default_a_second_before_its_end()
    {
        var story = new TestStory();
        story.Video("only", defaultTarget: "next");
        story.Video("next", defaultTarget: "end");
        story.End("end");
        using var game = new GameLoopHost(story.Document, f => f.Durations["only"] = 6);
        var everShown = false;
        Assert.True(game.StepUntil(() =>
        {
            everShown |= game.Logic.ButtonsActive;
            return game.Reached.Count == 2;
        }));
        Assert.False(everShown);
        Assert.Equal("next", game.Reached[1]);
        Assert.InRange(game.Film.CurrentTime, 5, 5.1);
        Assert.DoesNotContain(game.Messages, m => m.StartsWith("ShowChoiceButtons called", StringComparison.Ordinal));
        Assert.DoesNotContain("No choice to execute", game.Messages);
        // The film plays to its end, then the next one starts.
        Assert.True(game.StepUntil(() => game.Film.Played.Count == 2));
        Assert.Equal(["only", "next"], game.Film.Played);
    }

    [Fact]
    public void Skipping_inside_the_window_raises_the_events_still_to_come_as_skipped_and_the_passed_ones_not_again()
    {
        var story = new TestStory();
        var first = story.Video("first", 2000, 6000, defaultTarget: "b");
        story.Link(first, "Go to A", "a");
        story.Event(first, "Early", 1000);
        story.Event(first, "Middle", 5000);
        story.Event(first, "Late", 9000);
        story.Video("a", defaultTarget: "end");
        story.Video("b", defaultTarget: "end");
        story.End("end");
        using var game = new GameLoopHost(story.Document);
        var events = new List<(string Name, bool Skip)>();
        game.Logic.Story.OnEvent += e => events.Add((e.Event, e.Skip));
        HUD.DebugMode = true;
        try
        {
            Assert.True(game.StepUntil(game.ButtonsReady));
            game.PlayTo(3);
            Assert.Equal([("Early", false)], events);
            game.Logic.SkipButtonPressed();
            game.Host.StepFrames(2);
            Assert.Equal([("Early", false), ("Middle", true), ("Late", true)], events);
            Assert.Equal(["first", "b"], game.Reached);
        }
        finally
        {
            HUD.DebugMode = false;
        }
    }

    [Fact]
    public void In_a_second_play_through_the_scenes_seen_before_may_be_skipped_and_a_new_one_may_not()
    {
        var story = new TestStory();
        story.Video("seen", defaultTarget: "new");
        story.Video("new", defaultTarget: "end");
        story.End("end");
        using var game = new GameLoopHost(story.Document);
        // The save a finished first play-through leaves after a new game: its unlocks and visited nodes, no position.
        var finished = new StoryData
        {
            SkipUnlocked = true,
            State = JsonRecords.FromJson<StoryState>("{\"VisitedNodes\":[\"seen\"],\"Finished\":true}"),
        };
        SaveManager.Instance!.StoryData = new StoryData(finished);
        Assert.True(game.StepUntil(() => game.Logic.ShowingNode?.Id == "seen" && game.Logic.SkipAllowed));
        Assert.True(game.Logic.SkipButton is null || game.Logic.SkipButton.ActiveSelf);
        game.Logic.SkipButtonPressed();
        Assert.True(game.StepUntil(() => game.Logic.ShowingNode?.Id == "new", 60));
        Assert.InRange(game.Film.Played.Count, 2, 2);
        // A scene not seen before plays without a way to skip it, even once its panel is in.
        game.Host.StepSeconds(2);
        Assert.False(game.Logic.SkipAllowed);
        game.Logic.SkipButtonPressed();
        game.Host.StepFrames(3);
        Assert.Equal("new", game.Logic.CurrentNode?.Id);
        Assert.True(game.Film.CurrentTime > 1.9);
    }

    // A film that opens with a seek reports it done while its panel still fades in; a skip pressed then (a player at
    // a scene's first moment, a tour right after a debug jump) took the default and the choices were never offered.
    [Fact]
    public void A_skip_while_the_panel_fades_in_goes_to_the_window_and_keeps_the_choices()
    {
        var story = new TestStory();
        var start = story.Video("start", windowStartMs: 4000, durationMs: 4000, defaultTarget: "plain");
        story.Video("plain");
        story.Video("chosen");
        story.Link(start, "Take it", "chosen");
        HUD.DebugMode = true;
        try
        {
            using var game = new GameLoopHost(story.Document);
            Assert.True(game.StepUntil(() => game.Logic.ShowingNode?.Id == "start" && game.Logic.WindowPhase == ChoiceWindowPhase.Opening));
            game.Film.InvokeOnSeekComplete();
            game.Host.StepFrames(1);
            Assert.Equal((ChoiceWindowPhase.Opening, true), (game.Logic.WindowPhase, game.Logic.SkipAllowed));
            game.Logic.SkipButtonPressed();
            game.Host.StepFrames(2);
            Assert.Equal("start", game.Logic.CurrentNode?.Id);
            Assert.Contains(4.0, game.Film.Seeks);
            Assert.True(game.StepUntil(game.ButtonsReady, 300), "the choices never showed after the skip");
            game.Press(0);
            Assert.True(game.StepUntil(() => game.Logic.CurrentNode?.Id == "chosen", 900));
        }
        finally
        {
            HUD.DebugMode = false;
        }
    }
}

/// <summary>The debug overlay's film controls: the scrubber, single frames, the copied time and pause.</summary>
public sealed class DebugOverlayTests
{
    [Fact]
    public void The_scrubber_frame_steps_copy_and_pause_work_on_the_playing_film()
    {
        var story = new TestStory();
        story.Video("first", defaultTarget: "end");
        story.End("end");
        Halcyra.Engine.UI.Slider slider = null!;
        using var game = new GameLoopHost(story.Document, f => f.Durations["first"] = 10, scene: (logic, root) =>
        {
            slider = UiBuild.Stretch("Scrubber", root).SceneObject.AddComponent<Halcyra.Engine.UI.Slider>();
            logic.DebugSlider = slider;
            logic.DebugUI = slider.SceneObject;
        });
        HUD.DebugMode = true;
        try
        {
            Assert.True(game.StepUntil(() => game.Logic.ShowingNode is not null));
            game.Logic.DebugUI!.SetActive(true);
            game.PlayTo(3);
            game.Host.Step();
            Assert.InRange(slider.Value, 0.29f, 0.32f);

            // Dragging pauses the film and takes it where the scrubber points.
            game.Logic.DebugSliderBeginDrag(null);
            Assert.True(game.Film.IsPaused);
            slider.Value = 0.5f;
            Assert.Equal(5, game.Film.CurrentTime, 6);
            game.Logic.DebugSliderEndDrag(null);
            slider.Value = 0.9f;
            Assert.Equal(5, game.Film.CurrentTime, 6);

            game.Logic.DebugNextFrame();
            game.Logic.DebugNextFrame();
            game.Logic.DebugPrevFrame();
            Assert.Equal(5 + GameLogic.DEBUG_FRAME_STEP, game.Film.CurrentTime, 6);
            Assert.True(game.Film.IsPaused);
            game.Logic.DebugCopyTimestamp();
            Assert.Equal("00:05,040", game.Engine.Clipboard.Text);

            game.Logic.DebugPauseButton();
            Assert.False(game.Film.IsPaused);
            game.Host.StepSeconds(1);
            Assert.InRange(game.Film.CurrentTime, 5.9, 6.2);
            game.Logic.DebugPauseButton();
            Assert.True(game.Film.IsPaused);
        }
        finally
        {
            HUD.DebugMode = false;
        }
    }
}
