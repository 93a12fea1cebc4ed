/*
 * Replays the tour script's own credits line after a short route to the credits, then checks from
 * the rolled layout that the names have come into the window. The line is read from the tour file,
 * so a changed stop time there is what gets tested. A second test covers how such a stop line is
 * parsed, with and without a time.
 */
using Halcyra.Engine.UI;
using Halcyra.Game.Testing;
using Xunit;

namespace Halcyra.Game.Tests.Tour;

/// <summary>The tour's credits stop is taken where the roll's names are in its window, not while only the title has
/// come in at the bottom.</summary>
public sealed class CreditsStopTests
{
    [Theory]
    [InlineData("en-US")]
    [InlineData("ar-SA")]
    public void The_credits_stop_shows_the_names_of_the_roll(string language)
    {
        var tour = File.ReadAllLines(TourFile());
        // Single makes the test fail when the tour has no credits stop, and also when it has more
        // than one.
        var stop = tour.Single(l => l.Contains("| shot credits", StringComparison.Ordinal));
        using var run = new TourRun(new TranscriptPlayOptions { Language = language, AuditKeepsGoing = true });
        var code = run.Play("@debug\n@new\nFerry to Merrow | debug chapter Low Tide\nLow tide at dawn | choose Go home\nHome shore | skip\n" + stop + "\n");
        Assert.True(code == 0, run.Output.ToString());
        var roll = run.Player.Logic!.CreditsRoll!;
        Assert.True(roll.Rolling);
        var window = RectTransform.Of(roll.SceneObject).WorldRect;
        var body = RectTransform.Of(roll.Column!.SceneObject.Children.Single(c => c.Name == "Body")).WorldRect;
        // The body's first lines (the cast) are inside the window, with room under them.
        Assert.True(body.Y > window.Y - 40 && body.Y < window.Y + window.Height - 200,
            $"the roll's names start at y {body.Y:0}, the window spans {window.Y:0} to {window.Y + window.Height:0}");
    }

    [Theory]
    [InlineData("Credits | shot credits at 6", "credits", 6.0)]
    [InlineData("Credits | shot credits at 6.5", "credits", 6.5)]
    [InlineData("Credits | shot credits", "credits", null)]
    [InlineData("Credits | shot look at the sea", null, null)]
    [InlineData("Credits | shot credits at -1", null, null)]
    public void A_node_stop_may_name_the_film_time_it_waits_for(string line, string? name, double? at)
    {
        // A null name marks a line the parser must refuse: an unsuitable stop name or a negative
        // time.
        if (name is null)
        {
            Assert.Throws<FormatException>(() => TranscriptLine.Parse(line));
            return;
        }
        var parsed = Assert.Single(TranscriptLine.Parse(line));
        Assert.Equal((TranscriptAction.Shot, name, at), (parsed.Action, parsed.Argument, parsed.At));
    }

    private static string TourFile()
    {
        // The tour script is found beside the content folder, under the same parent, so the test
        // does not depend on the working directory.
        var content = Halcyra.Engine.AppFolders.FindContent(AppContext.BaseDirectory) ?? throw new InvalidOperationException("content folder not found");
        return Path.Combine(Path.GetDirectoryName(content)!, "tests", "transcripts", "tour", "tour.txt");
    }
}
