/*
 * Plays a story with one timed choice in a looped game host and checks, for each pair of options,
 * whether the clip is held once the choice time runs out or moves on to its default.
 */
using Halcyra.Game.Tests.Loop;
using Xunit;

namespace Halcyra.Game.Tests.Accessibility;

public sealed class ChoicesWaitTests
{
    private static TestStory TwoWay()
    {
        var story = new TestStory();
        var first = story.Video("first", 2000, 3000, defaultTarget: "b");
        story.Link(first, "Go to A", "a");
        story.Link(first, "Go to B", "b");
        story.Video("a", defaultTarget: "end");
        story.Video("b", defaultTarget: "end");
        story.End("end");
        return story;
    }

    // Waiting for the pick and hiding the countdown are two options: either alone does only its own part.
    [Theory]
    [InlineData(true, false, true, true)]
    [InlineData(false, true, true, false)]
    [InlineData(false, false, false, true)]
    public void Choices_wait_for_a_pick_on_their_own_option_with_the_countdown_left_showing(bool choicesWait, bool streamerMode, bool waits, bool timerShown)
    {
        using var game = new GameLoopHost(TwoWay().Document, f => f.Durations["first"] = 8,
            new OptionsData { ChoicesWait = choicesWait, StreamerMode = streamerMode, Language = "" });
        Assert.True(game.StepUntil(() => game.ButtonsReady()));
        Assert.Equal(timerShown, game.Logic.ActivePanel!.TimerParent!.ActiveSelf);
        // The choice opens at 2000 ms and lasts 3000 ms, so 5.5 s is past its end at 5.0 s, and
        // three more seconds also pass the clip's 8 s.
        game.PlayTo(5.5);
        game.Host.StepSeconds(3);
        Assert.Equal(waits, game.Logic.HeldForPick);
        Assert.Equal(waits ? "first" : "b", game.Logic.ShowingNode?.Id);
        if (!waits) return;
        // Button 0 leads to "a" while the default is "b", so arriving at "a" proves that the pick
        // decided.
        game.Press(0);
        Assert.True(game.StepUntil(() => game.Logic.ShowingNode?.Id == "a"));
    }
}
