using Halcyra.ContentBuilder.Build;
using Halcyra.ContentBuilder.Sources;
using Halcyra.ContentBuilder.Story;
using Halcyra.LOOM.Script;
using Halcyra.Engine;
using Halcyra.LOOM;
using Xunit;
using LoomStory = Halcyra.LOOM.Story;

namespace Halcyra.ContentBuilder.Tests;

public class DemoStoryTests
{
    private static readonly DemoSources s_Sources = DemoSources.Load(ContentPaths.Find(null).Demo);

    /// <summary>
    /// Writing the compiled story to bytes and parsing it again means that a value the format loses
    /// is also missing from the document the tests look at.
    /// </summary>
    private static Document BuildDocument()
    {
        // Through the file format, as the game receives it.
        var bytes = DocumentFile.ToUtf8(StoryStep.Compile(ContentPaths.Find(null).StoryScripts));
        var result = DocumentFile.Parse(bytes, "Story.json");
        Assert.NotNull(result.Document);
        return result.Document!;
    }

    // The demo's story moved from code into script files; the document, the hotspot table and the story texts built
    // from them are the files the code built (committed), and the document's bytes are those the code made.
    [Fact]
    public void The_story_built_from_the_script_files_is_the_one_the_code_built()
    {
        var paths = ContentPaths.Find(null);
        var root = Directory.CreateTempSubdirectory("halcyra-demo-story-");
        try
        {
            // Paths rooted in the scratch folder make the story step write its results there, so
            // the committed files stay as they are to be compared with.
            var copy = new ContentPaths(root.FullName);
            CopyFolder(paths.Demo, copy.Demo);
            StoryStep.Run(DemoSources.Load(copy.Demo), copy);
            foreach (var (built, committed) in new[] { (copy.StoryFile, paths.StoryFile), (copy.HotspotsFile, paths.HotspotsFile), (copy.LocalizationFile, paths.LocalizationFile) })
                Assert.True(File.ReadAllBytes(built).AsSpan().SequenceEqual(File.ReadAllBytes(committed)), $"{paths.Relative(committed)} differs from the one the script builds");
            // Comparing with the committed file alone would still pass if script and output were
            // changed together; the fixed digest catches that.
            var hash = Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(copy.StoryFile)));
            // The document the code built before the story moved into scripts; a change to the demo's story that is
            // meant changes this digest too.
            Assert.True(hash == "cbcd1d82c542a51e570507cfac6b7efb74effc0b0750694b8087be0dd80196c6", "the demo's story document is not the one the code built; its SHA-256 is now " + hash);
        }
        finally
        {
            root.Delete(true);
        }
    }

    // Script to document to script gives the committed script files back, text for text.
    [Fact]
    public void The_demo_script_files_are_what_decompiling_their_document_writes()
    {
        var folder = ContentPaths.Find(null).StoryScripts;
        var written = StoryScript.Decompile(StoryStep.Compile(folder));
        Assert.Equal(StoryScript.FilesOf(folder).Select(Path.GetFileName), written.Select(f => f.Name).Order(StringComparer.Ordinal));
        foreach (var file in written) Assert.Equal(File.ReadAllText(Path.Combine(folder, file.Name)), file.Text);
    }

    /// <summary>
    /// Folders come first because File.Copy does not create them. Each target path is the source
    /// path with the root swapped, and File.Copy without overwrite throws if a file is already
    /// there.
    /// </summary>
    private static void CopyFolder(string from, string to)
    {
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories)) Directory.CreateDirectory(dir.Replace(from, to, StringComparison.Ordinal));
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories)) File.Copy(file, file.Replace(from, to, StringComparison.Ordinal));
    }

    private static IEnumerable<NodeData> Nodes(Document d) => d.Chapters.Values.SelectMany(c => c.Nodes.Values);
    private static IEnumerable<LinkData> Links(Document d) => d.Chapters.Values.SelectMany(c => c.Links.Values);

    /// <summary>
    /// Many checks loop over Enum.GetValues, so a value added to one of those enums fails this test
    /// until the demo's story uses it.
    /// </summary>
    [Fact]
    public void Story_carries_every_feature_the_game_knows()
    {
        var d = BuildDocument();
        var nodes = Nodes(d).ToList();
        var conditions = Links(d).SelectMany(l => l.Conditions).ToList();
        var actions = nodes.SelectMany(n => n.Actions).ToList();
        // Actions and conditions have a bool, a number and a string member side by side, and only
        // the one matching the variable's type means anything. The checks below ask for the type
        // first, so that an unused member's value is not taken for a use.
        VariableType TypeOf(string v) => d.Variables[v].Type;

        Assert.True(nodes.Count(n => n.Type == NodeType.Video) >= 25);
        Assert.All(Enum.GetValues<NodeType>(), t => Assert.Contains(nodes, n => n.Type == t));
        Assert.Contains(nodes, n => n.Type == NodeType.End && n.NextChapter == "frontend");
        Assert.Contains(nodes, n => n.Type == NodeType.End && d.Chapters.ContainsKey(n.NextChapter));
        // Looks for a random node whose links differ in weight: weights 1 and 3 give two distinct
        // values, 1 and 1 only one. A link id that a chapter lacks counts as 0, so a chapter with
        // none of the node's links never matches.
        Assert.Contains(nodes, n => n.Type == NodeType.Random && d.Chapters.Values.Any(c => n.Links.Select(l => c.Links.GetValueOrDefault(l)?.Weight ?? 0).Distinct().Count() > 1));
        Assert.All(Enum.GetValues<VariableType>(), t => Assert.Contains(d.Variables.Values, v => v.Type == t && v.Persistent));

        Assert.All(Enum.GetValues<BoolActionType>(), a => Assert.Contains(actions, x => TypeOf(x.Variable) == VariableType.Bool && x.BoolAction == a));
        Assert.All(Enum.GetValues<NumberActionType>(), a => Assert.Contains(actions, x => TypeOf(x.Variable) == VariableType.Number && x.NumberAction == a));
        Assert.All(Enum.GetValues<StringActionType>(), a => Assert.Contains(actions, x => TypeOf(x.Variable) == VariableType.String && x.StringAction == a));
        Assert.All(Enum.GetValues<BoolOperatorType>(), o => Assert.Contains(conditions, c => TypeOf(c.Variable) == VariableType.Bool && c.BoolOperator == o));
        Assert.All(Enum.GetValues<NumberOperatorType>(), o => Assert.Contains(conditions, c => TypeOf(c.Variable) == VariableType.Number && c.NumberOperator == o));
        Assert.All(Enum.GetValues<StringOperatorType>(), o => Assert.Contains(conditions, c => TypeOf(c.Variable) == VariableType.String && c.StringOperator == o));
        // The mode decides how several conditions combine, so links with a single condition don't
        // count as using it.
        Assert.All(Enum.GetValues<LinkConditionMode>(), m => Assert.Contains(Links(d), l => l.Conditions.Length > 1 && l.ConditionMode == m));

        var video = nodes.Where(n => n.Type == NodeType.Video).ToList();
        Assert.Contains(video, n => n.RandomizeChoices);
        Assert.Contains(video, n => n.VideoLoop && n.Links.Length > 0);
        Assert.Contains(video, n => n.Links.Length > 0 && n.ChoiceStartTime == 0 && !n.ChoiceDurationOverride);
        Assert.Contains(video, n => n.Links.Length > 0 && n.ChoiceStartTime > 0 && n.ChoiceDurationOverride);
        Assert.Contains(video, n => n.Links.Length > 0 && n.DefaultTarget.Length > 0);
        Assert.Contains(video, n => n.Links.Length == 0 && n.DefaultTarget.Length > 0);

        // A video node without a UI parameter adds null to the set, which is why null is among the
        // panels expected below.
        var panels = video.Select(n => n.Parameters.FirstOrDefault(p => p.Name == "UI")?.StringValue).ToHashSet();
        foreach (var panel in new string?[] { null, "", PanelNames.Exploration, PanelNames.ReadMe, PanelNames.ComputerList, PanelNames.ComputerRead, PanelNames.ComputerGrid, PanelNames.ComputerAnimation })
            Assert.Contains(panel, panels);
        Assert.Contains(video, n => n.Parameters.Any(p => p.Name == "Counter" && p.Type == NodeEventType.Variable));
        Assert.All(Enum.GetValues<NodeEventType>(), t => Assert.Contains(video, n => n.Parameters.Any(p => p.Type == t)));

        var events = nodes.SelectMany(n => n.Events).ToList();
        // Repeats are allowed, but the distinct numbers must be exactly 1 to 26: a gap or a 27
        // fails.
        Assert.Equal(Enumerable.Range(1, 26), events.Where(e => e.Event == "Achievement").Select(e => e.NumberValue).Distinct().Order());
        foreach (var name in new[] { "Analytics", "Tutorial_Skip", "SkipCredits" }) Assert.Contains(events, e => e.Event == name);
        Assert.Contains(events, e => e.Event == "Notification" && e.StringValue == "Readable");
        Assert.Contains(events, e => e.Event == "Notification" && e.StringValue == "Object");
    }

    /// <summary>
    /// Both runs use the same document and the same way of choosing, so only the state carried over
    /// from the first can make the choice to ep_signal available in the second.
    /// </summary>
    [Fact]
    public void Secret_ending_opens_only_on_a_second_play_through()
    {
        using var host = new HeadlessHost();
        var d = BuildDocument();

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
        // The cap ends a story that runs in circles; the IsFinished check after the loop then
        // fails instead of the test hanging.
        for (var step = 0; step < 200 && !story.IsFinished; step++)
        {
            var chapter = story.DebugGetCurrentChapter()!;
            // A choice's Id is the key of its link in the current chapter, and the link's Target
            // is the node it leads to. A choice that is shown but disabled does not count as
            // offered.
            var toWanted = story.CurrentChoices.FirstOrDefault(c => c.Enabled && chapter.Links[c.Id].Target == wanted);
            wantedOffered |= toWanted is not null;
            var choice = toWanted ?? story.DefaultChoice ?? story.CurrentChoices.First(c => c.Enabled);
            // Restarts the event timer for this node and moves it past any possible event time
            // before the choice leaves the node, as if the film had been watched to its end.
            story.ResetEventTimer();
            story.UpdateEventTimer(double.MaxValue, false);
            story.MakeChoice(choice);
        }
        Assert.True(story.IsFinished);
        // A persistent EndingName would travel in the saved state, and the second run could then
        // report the first run's ending.
        Assert.True(d.Variables["EndingName"].Persistent == false);
        return story.GetStringVariable("EndingName") ?? "";
    }
}
