/*
 * Runs short chains of video nodes in which one film is marked Broken or Missing, and checks how
 * the story gets past it. Reached lists the nodes entered, Film.Played the films that ran, so a
 * skipped scene shows up as a title in the first list that is absent from the second. The faulty
 * film stands in the middle, at the start and at the end of the chain in turn.
 */
using Halcyra.LOOM;
using Xunit;

namespace Halcyra.Game.Tests.Loop;

// A film that could not be played at all once left the player in front of a black screen with only the pause button:
// the story rested on the node for good. Now it counts as a film that ends at once.
public sealed class UnplayableFilmTests
{
    /// <summary>
    /// The chain is first, second, third, end; first leads to second both by its default and by a
    /// link.
    /// </summary>
    private static TestStory Line(out NodeData second, string? secondDefault = "third")
    {
        var story = new TestStory();
        var first = story.Video("first", defaultTarget: "second");
        story.Link(first, "On", "second");
        second = story.Video("second", defaultTarget: secondDefault);
        story.Video("third", defaultTarget: "end");
        story.End("end");
        return story;
    }

    [Theory]
    [InlineData("broken")]
    [InlineData("missing")]
    public void The_story_moves_on_by_the_default_choice_after_the_scene_on_screen_has_ended(string fault)
    {
        var moved = new List<string>();
        using var game = new GameLoopHost(Line(out _).Document, f =>
        {
            (fault == "broken" ? f.Broken : f.Missing).Add("second");
            f.Durations["first"] = 6;
        });
        game.Logic.OnFilmSkippedAsUnplayable += moved.Add;
        // The node second is entered while the film of first is still on screen, which is why the
        // time is checked only at the third node.
        Assert.True(game.StepUntil(() => game.Reached.Count == 2));
        Assert.Equal("second", game.Logic.CurrentNode!.Id);

        // The first scene is not cut short for the broken one after it.
        Assert.True(game.StepUntil(() => game.Reached.Count == 3));
        // The clock still shows the film of first when third is entered. With its duration of 6, a
        // value from 6 to 6.1 means it ran to its end; a cut would leave a smaller one.
        Assert.InRange(game.Film.CurrentTime, 6 - 1e-9, 6.1);
        Assert.Equal(["second"], moved);
        Assert.Equal(["first", "second", "third"], game.Reached);
        // A node counts as reached before its film is listed as played, hence a second wait.
        Assert.True(game.StepUntil(() => game.Film.Played.Count == 2));
        Assert.Equal(["first", "third"], game.Film.Played);
        Assert.Contains("Scene could not be played, the story moves on by default: second", game.Messages);
        if (fault == "missing") Assert.Contains("Failed to open video: second", game.Messages);
        Assert.DoesNotContain("Waiting for video to be ready", game.Messages);
    }

    [Fact]
    public void An_unplayable_first_scene_moves_on_at_once_and_a_node_without_a_default_takes_its_only_way_on()
    {
        var story = new TestStory();
        // Without a default target the node stores an empty one, which leaves the link as its only
        // exit.
        var first = story.Video("first");
        story.Link(first, "Only way", "next");
        story.Video("next", defaultTarget: "end");
        story.End("end");
        using var game = new GameLoopHost(story.Document, f => f.Broken.Add("first"));
        Assert.True(game.StepUntil(() => game.Film.Played.Count == 1));
        Assert.Equal(["first", "next"], game.Reached);
        Assert.Equal(["next"], game.Film.Played);
        // The prefix stops at "by l", which is enough to tell this message from the one that says
        // "by default".
        Assert.Contains(game.Messages, m => m.StartsWith("Scene could not be played, the story moves on by l", StringComparison.Ordinal));
    }

    [Fact]
    public void An_unplayable_last_scene_ends_the_game()
    {
        var story = new TestStory();
        story.Video("first", defaultTarget: "last");
        story.Video("last", defaultTarget: "end");
        story.End("end");
        using var game = new GameLoopHost(story.Document, f => f.Missing.Add("last"));
        // The skipped scene leads by its default to the End node, and entering that is what
        // finishes the story.
        Assert.True(game.StepUntil(() => game.Logic.IsGameOver));
        Assert.Equal(["first"], game.Film.Played);
        Assert.True(game.Logic.StoryFinished);
    }
}
