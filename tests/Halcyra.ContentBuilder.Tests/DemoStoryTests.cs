/*
 * Builds the demo story from its content sources and tests it twice: once as data, once by playing
 * it. BuildDocument gives each test its own document, read back from the serialized bytes. The
 * first test flattens the chapters into nodes, links, conditions, actions and events, then looks
 * for an example of each enum value and panel. The second plays two stories in a row with
 * PlayThrough, handing the state of the finished first one to the second.
 */
using Halcyra.ContentBuilder.Build;
using Halcyra.ContentBuilder.Sources;
using Halcyra.ContentBuilder.Story;
using Halcyra.Engine;
using Halcyra.LOOM;
using Xunit;
using LoomStory = Halcyra.LOOM.Story;

namespace Halcyra.ContentBuilder.Tests;

public class DemoStoryTests
{
    /// <summary>
    /// Loaded once, when the class is first used, and shared by both tests; a failed load therefore
    /// fails both of them.
    /// </summary>
    private static readonly DemoSources s_Sources = DemoSources.Load(ContentPaths.Find(null).Demo);

    private static Document BuildDocument()
    {
        // Through the file format, as the game receives it.
        var bytes = DocumentFile.ToUtf8(DemoStory.Build(s_Sources).Document);
        var result = DocumentFile.Parse(bytes, "Story.json");
        Assert.NotNull(result.Document);
        return result.Document!;
    }

    private static IEnumerable<NodeData> Nodes(Document d) => d.Chapters.Values.SelectMany(c => c.Nodes.Values);
    private static IEnumerable<LinkData> Links(Document d) => d.Chapters.Values.SelectMany(c => c.Links.Values);

    [Fact]
    public void Story_carries_every_feature_the_game_knows()
    {
        var d = BuildDocument();
        var nodes = Nodes(d).ToList();
        var conditions = Links(d).SelectMany(l => l.Conditions).ToList();
        var actions = nodes.SelectMany(n => n.Actions).ToList();
        // Each action and condition has Bool, Number and String members side by side, whatever its
        // variable is. The checks below ask for the variable's declared type as well, so that a
        // member on a variable of another type doesn't count as coverage. An undeclared variable
        // name makes the lookup throw, which also fails the test.
        VariableType TypeOf(string v) => d.Variables[v].Type;

        Assert.True(nodes.Count(n => n.Type == NodeType.Video) >= 25);
        Assert.All(Enum.GetValues<NodeType>(), t => Assert.Contains(nodes, n => n.Type == t));
        Assert.Contains(nodes, n => n.Type == NodeType.End && n.NextChapter == "frontend");
        Assert.Contains(nodes, n => n.Type == NodeType.End && d.Chapters.ContainsKey(n.NextChapter));
        // Nodes() drops the chapter a node came from, so each chapter is tried. Link ids that a
        // chapter lacks count as weight 0: weights 1 and 3 give two distinct values in the node's
        // own chapter, while a chapter with none of the links gives just 0 and doesn't match.
        Assert.Contains(nodes, n => n.Type == NodeType.Random && d.Chapters.Values.Any(c => n.Links.Select(l => c.Links.GetValueOrDefault(l)?.Weight ?? 0).Distinct().Count() > 1));
        Assert.All(Enum.GetValues<VariableType>(), t => Assert.Contains(d.Variables.Values, v => v.Type == t && v.Persistent));

        Assert.All(Enum.GetValues<BoolActionType>(), a => Assert.Contains(actions, x => TypeOf(x.Variable) == VariableType.Bool && x.BoolAction == a));
        Assert.All(Enum.GetValues<NumberActionType>(), a => Assert.Contains(actions, x => TypeOf(x.Variable) == VariableType.Number && x.NumberAction == a));
        Assert.All(Enum.GetValues<StringActionType>(), a => Assert.Contains(actions, x => TypeOf(x.Variable) == VariableType.String && x.StringAction == a));
        Assert.All(Enum.GetValues<BoolOperatorType>(), o => Assert.Contains(conditions, c => TypeOf(c.Variable) == VariableType.Bool && c.BoolOperator == o));
        Assert.All(Enum.GetValues<NumberOperatorType>(), o => Assert.Contains(conditions, c => TypeOf(c.Variable) == VariableType.Number && c.NumberOperator == o));
        Assert.All(Enum.GetValues<StringOperatorType>(), o => Assert.Contains(conditions, c => TypeOf(c.Variable) == VariableType.String && c.StringOperator == o));
        // A mode says how several conditions combine, so a link with a single condition would
        // prove nothing.
        Assert.All(Enum.GetValues<LinkConditionMode>(), m => Assert.Contains(Links(d), l => l.Conditions.Length > 1 && l.ConditionMode == m));

        var video = nodes.Where(n => n.Type == NodeType.Video).ToList();
        Assert.Contains(video, n => n.RandomizeChoices);
        Assert.Contains(video, n => n.VideoLoop && n.Links.Length > 0);
        Assert.Contains(video, n => n.Links.Length > 0 && n.ChoiceStartTime == 0 && !n.ChoiceDurationOverride);
        Assert.Contains(video, n => n.Links.Length > 0 && n.ChoiceStartTime > 0 && n.ChoiceDurationOverride);
        Assert.Contains(video, n => n.Links.Length > 0 && n.DefaultTarget.Length > 0);
        Assert.Contains(video, n => n.Links.Length == 0 && n.DefaultTarget.Length > 0);

        // The set can hold null, which comes from a video node with no "UI" parameter and is kept
        // apart from an empty string. Both are expected below, beside the named panels.
        var panels = video.Select(n => n.Parameters.FirstOrDefault(p => p.Name == "UI")?.StringValue).ToHashSet();
        foreach (var panel in new string?[] { null, "", PanelNames.Exploration, PanelNames.ReadMe, PanelNames.ComputerList, PanelNames.ComputerRead, PanelNames.ComputerGrid, PanelNames.ComputerAnimation })
            Assert.Contains(panel, panels);
        Assert.Contains(video, n => n.Parameters.Any(p => p.Name == "Counter" && p.Type == NodeEventType.Variable));
        Assert.All(Enum.GetValues<NodeEventType>(), t => Assert.Contains(video, n => n.Parameters.Any(p => p.Type == t)));

        var events = nodes.SelectMany(n => n.Events).ToList();
        // Distinct lets several nodes give the same achievement, but the sorted numbers must be
        // exactly 1 to 26: a gap or a 27 fails.
        Assert.Equal(Enumerable.Range(1, 26), events.Where(e => e.Event == "Achievement").Select(e => e.NumberValue).Distinct().Order());
        foreach (var name in new[] { "Analytics", "Tutorial_Skip", "SkipCredits" }) Assert.Contains(events, e => e.Event == name);
        Assert.Contains(events, e => e.Event == "Notification" && e.StringValue == "Readable");
        Assert.Contains(events, e => e.Event == "Notification" && e.StringValue == "Object");
    }

    [Fact]
    public void Secret_ending_opens_only_on_a_second_play_through()
    {
        using var host = new HeadlessHost();
        var d = BuildDocument();

        // Both stories share one document and ask for the same node, so a different ending can
        // come only from the state passed between them. The first must be finished before its
        // state is taken.
        var first = new LoomStory(d);
        first.SetState(null);
        Assert.Equal("Ending_Keeper", PlayThrough(d, first, "ep_signal", out var offeredFirst));
        Assert.False(offeredFirst);

        var second = new LoomStory(d);
        second.SetState(first.GetState());
        Assert.Equal("Ending_SecondSignal", PlayThrough(d, second, "ep_signal", out var offeredSecond));
        Assert.True(offeredSecond);
    }

    // Takes the enabled choice leading to the wanted node when there is one, else the default choice; returns the ending's name.
    private static string PlayThrough(Document d, LoomStory story, string wanted, out bool wantedOffered)
    {
        wantedOffered = false;
        // The cap stops a story that loops for ever; the IsFinished check after the loop turns
        // reaching it into a failure.
        for (var step = 0; step < 200 && !story.IsFinished; step++)
        {
            // Fetched anew at each step because a choice can lead into another chapter, and the
            // choice's id is looked up among that chapter's links.
            var chapter = story.DebugGetCurrentChapter()!;
            var toWanted = story.CurrentChoices.FirstOrDefault(c => c.Enabled && chapter.Links[c.Id].Target == wanted);
            // Stays true once the wanted node has been offered at any step, even if later steps
            // don't offer it.
            wantedOffered |= toWanted is not null;
            // With neither a wanted nor a default choice, the first enabled one is taken; if none
            // is enabled, First throws and the test fails.
            var choice = toWanted ?? story.DefaultChoice ?? story.CurrentChoices.First(c => c.Enabled);
            // Event time restarts for the current node and then jumps to the largest double, so
            // the choice is made with the node's timeline behind it and without real waiting.
            story.ResetEventTimer();
            story.UpdateEventTimer(double.MaxValue, false);
            story.MakeChoice(choice);
        }
        Assert.True(story.IsFinished);
        // Being non-persistent, the name is meant to belong to this run and not to the state
        // handed over from an earlier one.
        Assert.True(d.Variables["EndingName"].Persistent == false);
        return story.GetStringVariable("EndingName") ?? "";
    }
}
