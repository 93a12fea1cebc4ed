/*
 * Walks small hand-built documents through a story and checks what comes out: callbacks, log
 * lines, choices, node records and errors. The table-driven walks build a document, feed a
 * scripted list of steps to a recorder and compare its joined transcript with the expected text,
 * so the order of callbacks counts as much as their content. The remaining tests start a Story
 * directly with SetState(null), then read its properties or subscribe to its events. Each test
 * opens a HeadlessHost before making a story, because log lines, debug text and default random
 * draws are read from or supplied by that host's engine.
 */
using Halcyra.Engine;
using Xunit;
using static Halcyra.LOOM.Tests.DocBuilder;

namespace Halcyra.LOOM.Tests;

/// <summary>
/// Units and names differ between a document and its transcript. Event times in the document are
/// milliseconds while script times are seconds, so an event at 1000 fires on "time 1". A variable
/// made with id "n" is reported as "N", and node "a" carries the title "T-a", which is what the
/// missed-event log prints. Events of a node that is only walked through are raised on entry
/// whatever their time, as with B at 9000, whereas events of the node the walk rests on wait for
/// the timer.
/// </summary>
public class StoryWalkTests
{
    /// <summary>Small documents, a script of steps, and the transcript the story must produce.</summary>
    public static TheoryData<string, DocBuilder, string, string> Walks => new()
    {
        {
            "choosing the resting node again raises its missed events, reruns its actions and changes nothing",
            Create().Number("n").Chapter("c1", "a")
                .Video("a", configure: n => { n.Actions = [Add("n", 1)]; n.Events = [Event("E", 5000)]; })
                .Link("a", "l1", "a"),
            "start; choose l1",
            "var N = 1 | chapter c1 | node a | log [Story] Event was never invoked: T-a - E | event E | var N = 2 | log [Story] Nothing changed after GoToNode"
        },
        {
            "a branch whose links all fail rests on its default Video node with one node call",
            Create().Number("n").Chapter("c1", "b")
                .Branch("b", "v").Link("b", "l1", "x", l => l.Conditions = [Greater("n", 5)])
                .Video("x").Video("v"),
            "start",
            "chapter c1 | node v"
        },
        {
            "the first branch link that holds decides, before the default target",
            Create().Number("n", 9).Chapter("c1", "b")
                .Branch("b", "v").Link("b", "l0", "v", l => l.Conditions = [Greater("n", 50)]).Link("b", "l1", "x", l => l.Conditions = [Greater("n", 5)])
                .Video("x").Video("v"),
            "start",
            "chapter c1 | node x"
        },
        {
            "a cycle of branches stops after 1001 steps and rests where the cursor is",
            Create().Number("n").Chapter("c1", "b1")
                .Branch("b1", "b2", n => n.Actions = [Add("n", 1)]).Branch("b2", "b1"),
            "start",
            "log [Story] Reached infinite loop | var N = 501 | chapter c1 | node b2 visited"
        },
        {
            "a random node whose links all weigh 0 takes its first link",
            Create().Chapter("c1", "r").Random("r")
                .Link("r", "l1", "a", l => l.Weight = 0).Link("r", "l2", "b", l => l.Weight = 0).Video("a").Video("b"),
            "start",
            "chapter c1 | node a"
        },
        {
            "a random node without links selects nothing and the walk ends on no node",
            Create().Chapter("c1", "r").Random("r"),
            "start",
            "log [Story] Random node selected nothing | log [Story] Reached invalid node | chapter c1 | node null"
        },
        {
            "an End node leading to the front end finishes the story without a node call",
            Create().Chapter("c1", "a").Video("a").Link("a", "l1", "e").End("e", "frontend"),
            "start; choose l1",
            "chapter c1 | node a | finished"
        },
        {
            "crossing into another chapter calls chapter-changed before node-changed",
            Create().Chapter("c1", "a").Video("a").Link("a", "l1", "e").End("e", "c2").Chapter("c2", "b").Video("b"),
            "start; choose l1",
            "chapter c1 | node a | chapter c2 | node b"
        },
        {
            "an End node naming no chapter loses chapter and node",
            Create().Chapter("c1", "a").Video("a").Link("a", "l1", "e").End("e", "gone"),
            "start; choose l1",
            "chapter c1 | node a | log [Story] Reached invalid chapter | log [Story] Reached invalid node | node null"
        },
        {
            "an event at 0 fires on the first report after a reset; earlier times raise nothing",
            Create().Chapter("c1", "a").Video("a", configure: n => n.Events = [Event("E0", 0), Event("E1", 1000), Event("E2", 2000)]),
            "start; reset; time 0; time 0.5; time 0.2; time 1; skip 2.5",
            "chapter c1 | node a | event E0 | event E1 | event E2 skip"
        },
        {
            "an event of a Video node never raised is raised late when a choice is made",
            Create().Chapter("c1", "a").Video("a", configure: n => n.Events = [Event("E", 3000)]).Link("a", "l1", "b").Video("b"),
            "start; reset; time 1; choose l1",
            "chapter c1 | node a | log [Story] Event was never invoked: T-a - E | event E | node b"
        },
        {
            "events of nodes walked through are raised at entry, in walk order",
            Create().Chapter("c1", "b").Branch("b", "a", n => n.Events = [Event("B", 9000)]).Video("a", configure: n => n.Events = [Event("A", 0)]),
            "start; reset; time 0",
            "event B | chapter c1 | node a | event A"
        },
        {
            "a node entered again is reported as visited",
            Create().Chapter("c1", "a").Video("a").Link("a", "l1", "b").Video("b").Link("b", "l2", "a"),
            "start; choose l1; choose l2",
            "chapter c1 | node a | node b | node a visited"
        },
        {
            "the default choice follows the default target",
            Create().Chapter("c1", "a").Video("a", "b").Link("a", "l1", "a").Video("b"),
            "start; default",
            "chapter c1 | node a | node b"
        },
        {
            "a debug jump to the resting node forces a node call and does not raise missed events",
            Create().Chapter("c1", "a").Video("a", configure: n => n.Events = [Event("E", 3000)]),
            "start; jumpnode a",
            "chapter c1 | node a | node a visited"
        },
        {
            "a debug jump after the end rests again and the story is no longer finished",
            Create().Chapter("c1", "e").End("e", "frontend").Chapter("c2", "a").Video("a"),
            "start; jump c2",
            "finished | chapter c2 | node a"
        },
        {
            "a value set between walks is absorbed, only action changes are reported",
            Create().Number("n").Chapter("c1", "a").Video("a").Link("a", "l1", "b").Video("b", configure: n => n.Actions = [Add("n", 1)]),
            "start; set n 10; choose l1",
            "chapter c1 | node a | var N = 11 | node b"
        },
    };

    /// <summary>
    /// Take the branch cycle as an example. b1 adds 1 to n and leads to b2, which leads back. Of
    /// the 1001 steps, the odd ones run b1, so n ends at 501. The last step runs b1 and moves the
    /// cursor to b2, where the story rests without running it again; b2 counts as visited because
    /// earlier steps passed through it. The single "var N = 501" also shows that variable changes
    /// are reported once per walk with the net value, ahead of the chapter and node calls.
    /// </summary>
    [Theory]
    [MemberData(nameof(Walks))]
    public void WalkProducesTheTranscript(string name, DocBuilder doc, string script, string expected)
    {
        // Using declarations are disposed in reverse order, so the recorder is released while the
        // host is still alive. Swapping these two lines would also create the story before its
        // engine.
        using var host = new HeadlessHost();
        using var recorder = new StoryRecorder(doc.Build());
        recorder.Run(script);
        // A plain truth check with a hand-made message, so that a failure shows the case name and
        // both transcripts in full, one above the other.
        Assert.True(expected == string.Join(" | ", recorder.Lines), name + "\nexpected: " + expected + "\nactual:   " + string.Join(" | ", recorder.Lines));
    }

    /// <summary>
    /// The draw is compared with a running sum of the weights in link order. With weights 3 and 1
    /// the total is 4: draws 0, 1 and 2 fall to the first link and draw 3 to the second. With 0 and
    /// 2, draw 0 already belongs to the second link, because a link of weight 0 covers no part of
    /// the range.
    /// </summary>
    [Theory]
    [InlineData(new[] { 3, 1 }, 0, "a")]
    [InlineData(new[] { 3, 1 }, 1, "a")]
    [InlineData(new[] { 3, 1 }, 2, "a")]
    [InlineData(new[] { 3, 1 }, 3, "b")]
    [InlineData(new[] { 1, 1, 1 }, 0, "a")]
    [InlineData(new[] { 1, 1, 1 }, 1, "b")]
    [InlineData(new[] { 1, 1, 1 }, 2, "c")]
    [InlineData(new[] { 0, 2 }, 0, "b")]
    public void RandomNodePicksByRunningWeight(int[] weights, int draw, string expected)
    {
        using var host = new HeadlessHost();
        var doc = Create().Chapter("c1", "r").Random("r");
        var names = new[] { "a", "b", "c" };
        for (var i = 0; i < weights.Length; i++)
        {
            // The loop variable is shared by all passes, so a lambda capturing it would see a
            // later value, or an index past the end of the array, if it ran after the loop moved
            // on. This local pins the weight of the current pass.
            var w = weights[i];
            doc.Link("r", "l" + i, names[i], l => l.Weight = w).Video(names[i]);
        }
        var random = new ScriptedRandom(draw);
        using var recorder = new StoryRecorder(doc.Build(), random);
        recorder.Run("start");
        // Only the last line matters here: the node call closes the transcript after the chapter
        // call.
        Assert.Equal("node " + expected, recorder.Lines[^1]);
        // Single fails if the walk drew more than once or not at all. The recorded bounds must run
        // from 0 to the total weight; another range would skew the odds even where this draw
        // happened to pick the right link.
        Assert.Equal((0, weights.Sum()), random.Asked.Single());
    }

    /// <summary>
    /// A link whose conditions fail is still listed, only disabled: n is 0, so "greater than 0"
    /// turns l2 off without removing it. The default choice is exposed apart from the list, so code
    /// that shows or counts CurrentChoices does not meet it there.
    /// </summary>
    [Fact]
    public void ChoicesCarryTheirLinksAndTheDefaultChoiceStaysOutOfTheList()
    {
        using var host = new HeadlessHost();
        var doc = Create().Number("n").Chapter("c1", "a").Video("a", "b")
            .Link("a", "l1", "b", l => { l.Text = "Open"; l.LocalizationId = 7; })
            .Link("a", "l2", "b", l => l.Conditions = [Greater("n", 0)])
            .Video("b").Build();
        var story = new Story(doc);
        story.SetState(null);
        Assert.Equal(["l1", "l2"], story.CurrentChoices.Select(c => c.Id));
        Assert.Equal([true, false], story.CurrentChoices.Select(c => c.Enabled));
        Assert.Equal(("Open", 7), (story.CurrentChoices[0].Text, story.CurrentChoices[0].LocalizationId));
        var d = story.DefaultChoice!;
        // The default choice is built from the node's default target rather than from a link,
        // hence the fixed id and text and the localization id of -1.
        Assert.Equal(("default", "Default", true, -1, "b"), (d.Id, d.Text, d.Enabled, d.LocalizationId, d.Target));
        Assert.DoesNotContain(d, story.CurrentChoices);
    }

    /// <summary>
    /// Traces the shuffle step by step. Position 0 draws from 0 up to 3 and gets 2, swapping x and
    /// z to give z, y, x. Position 1 draws from 1 up to 3 and gets 1, so y stays in place. The last
    /// position needs no draw. Because the lower bound rises with the position, 3 times 2 draws
    /// lead to the six orders once each; drawing from 0 each time would favour some of them.
    /// </summary>
    [Fact]
    public void RandomizedChoicesAreShuffledUniformlyFromTheLowerBound()
    {
        using var host = new HeadlessHost();
        var doc = Create().Chapter("c1", "a").Video("a", configure: n => n.RandomizeChoices = true)
            .Link("a", "x", "a").Link("a", "y", "a").Link("a", "z", "a").Build();
        var random = new ScriptedRandom(2, 1);
        var story = new Story(doc, new StoryOptions { Random = random });
        story.SetState(null);
        Assert.Equal(["z", "y", "x"], story.CurrentChoices.Select(c => c.Id));
        Assert.Equal([(0, 3), (1, 3)], random.Asked);
    }

    /// <summary>
    /// Times are stored in milliseconds and handed out in seconds: 2500 becomes 2.5. ChoiceDuration
    /// is taken from the node only when ChoiceDurationOverride is set, otherwise the story's
    /// default constant applies, so node a gets the default and node b gets 1.5.
    /// </summary>
    [Fact]
    public void NodeRecordCarriesSecondsAndResolvedParameters()
    {
        using var host = new HeadlessHost();
        var doc = Create().Number("n", 4).Chapter("c1", "a").Video("a", configure: n =>
        {
            n.VideoFile = "Intro";
            n.VideoLoop = true;
            n.ChoiceStartTime = 2500;
            n.Parameters =
            [
                new NodeParameter { Name = "UI", Type = NodeEventType.String, StringValue = "Explore" },
                new NodeParameter { Name = "flag", Type = NodeEventType.Bool, BoolValue = true },
                new NodeParameter { Name = "count", Type = NodeEventType.Variable, Variable = "n" },
                new NodeParameter { Name = "UI", Type = NodeEventType.String, StringValue = "Second" },
            ];
        }).Video("b", configure: n => { n.ChoiceDurationOverride = true; n.ChoiceDuration = 1500; }).Build();
        var story = new Story(doc, new StoryOptions { EnableLogging = false });
        StoryNode? node = null;
        // The handler keeps the latest record, so the local changes its value whenever a walk
        // reports a node. It must be attached before SetState, which makes the first report.
        story.OnNodeChanged += n => node = n;
        story.SetState(null);
        Assert.Equal(("a", "T-a", "Intro", true, 2.5, Story.DEFAULT_CHOICE_DURATION), (node!.Id, node.Title, node.VideoFile, node.VideoLoop, node.ChoiceStartTime, node.ChoiceDuration));
        var p = node.Parameters;
        // Two parameters share the name "UI"; the first one wins and the second is reported in the
        // log.
        Assert.Equal("Explore", p.GetStringParam("UI", "Default"));
        // The fallback serves for a missing name, not for a type mismatch: "flag" exists as a
        // Bool, so reading it as a number gives 0 and not 9. A text read is different, since
        // "count" has no text and yields the fallback passed in. As a number, "count" gives 4, the
        // value of variable n at the time of the walk.
        Assert.Equal(0, p.GetIntParam("flag", 9));
        Assert.Null(p.GetStringParam("count", null));
        Assert.Equal("fallback", p.GetStringParam("count", "fallback"));
        Assert.Equal(4, p.GetIntParam("count", -1));
        Assert.True(p.GetBoolParam("missing", true));
        // The duplicate is logged although EnableLogging is off, so that option does not silence
        // this message.
        Assert.Contains("[Story] Duplicate parameter name: UI", host.Engine.Log.Messages);

        // The jump runs the handler again, so node now holds the record of b. It has no
        // parameters, yet its collection can still be queried and answers with the fallback.
        story.DebugJumpToNode("b");
        Assert.Equal(1.5, node.ChoiceDuration);
        Assert.Empty(node.Parameters);
        Assert.Equal(3, node.Parameters.GetIntParam("any", 3));
    }

    /// <summary>
    /// The first handler throws, which ends that round of the multicast call, so the second handler
    /// is not reached and later stays 0. The story catches the exception, logs it and still comes
    /// to rest on node a, so SetState returns normally.
    /// </summary>
    [Fact]
    public void FailingSubscriberIsLoggedAndTheWalkGoesOn()
    {
        using var host = new HeadlessHost();
        var doc = Create().Chapter("c1", "a").Video("a").Build();
        var story = new Story(doc);
        var later = 0;
        story.OnNodeChanged += _ => throw new InvalidOperationException("boom");
        story.OnNodeChanged += _ => later++;
        StoryChapter? chapter = null;
        story.OnChapterChanged += c => chapter = c;
        story.SetState(null);
        var entries = host.Engine.Log.Entries;
        // The failure takes two neighbouring entries: a message naming the callback, then the
        // exception itself. The position of the first is needed to check the one right behind it.
        var at = entries.ToList().FindIndex(e => e.Message == "[Story] An exception occurred in the OnNodeChanged callback");
        Assert.True(at >= 0);
        Assert.Equal(LogType.Exception, entries[at + 1].Type);
        Assert.Equal("boom", entries[at + 1].Exception!.Message);
        Assert.Equal(0, later);
        Assert.Equal(("c1", "T-c1", "D-c1"), (chapter!.Id, chapter.Title, chapter.Description));
        Assert.Equal("a", story.DebugGetCurrentNode()!.Id);
    }

    /// <summary>
    /// Runs the same steps with and without logging. Trace lines come before the callbacks of the
    /// step they announce, and turning logging off removes just those lines, leaving the order of
    /// callbacks as it was.
    /// </summary>
    [Fact]
    public void TraceLinesAreWrittenOnlyWithLoggingOn()
    {
        using var host = new HeadlessHost();
        var doc = Create().Chapter("c1", "a").Video("a").Link("a", "l1", "b", l => l.Text = "Run").Video("b").Build();
        using (var on = new StoryRecorder(doc, logging: true))
            Assert.Equal("info [Story] GoToChapter: c1 | chapter c1 | node a | info [Story] MakeChoice: Run --> b | info [Story] GoToNode: b | node b",
                string.Join(" | ", on.Run("start; choose l1").Split('\n')));
        using var off = new StoryRecorder(doc, logging: false);
        Assert.Equal("chapter c1 | node a | node b", string.Join(" | ", off.Run("start; choose l1").Split('\n')));
    }

    /// <summary>
    /// Each lambda receives a fresh story that has not been started, so a case needing a current
    /// chapter calls SetState itself. In the last case l1 leads through the End node out of the
    /// story, after which DefaultChoice is null; the "!" only quiets the compiler, and the null
    /// reaches MakeChoice.
    /// </summary>
    public static TheoryData<string, Action<Story>, Type, string?, string> Misuse => new()
    {
        { "missing choice", s => s.MakeChoice(null!), typeof(ArgumentNullException), "choice", "" },
        { "empty chapter id", s => s.DebugJumpToChapter(""), typeof(ArgumentNullException), "chapterId", "" },
        { "unknown chapter", s => s.DebugJumpToChapter("nope"), typeof(ArgumentException), "chapterId", "Chapter not found" },
        { "moving without a chapter", s => s.DebugJumpToNode("a"), typeof(InvalidOperationException), null, "Current chapter is null" },
        { "unknown node", s => { s.SetState(null); s.DebugJumpToNode("nope"); }, typeof(ArgumentException), "nodeId", "Node not found" },
        { "choice after the story left its chapter", s => { s.SetState(null); s.MakeChoice(s.CurrentChoices[0]); s.MakeChoice(s.DefaultChoice!); }, typeof(ArgumentNullException), "choice", "" },
    };

    [Theory]
    [MemberData(nameof(Misuse))]
    public void MisuseRaisesErrorsToTheCaller(string name, Action<Story> misuse, Type expected, string? parameter, string message)
    {
        using var host = new HeadlessHost();
        var doc = Create().Chapter("c1", "a").Video("a").Link("a", "l1", "e").End("e", "frontend").Build();
        // Assert.Throws demands the exact type, so a case expecting ArgumentException would fail
        // on the derived ArgumentNullException.
        var e = Assert.Throws(expected, () => misuse(new Story(doc)));
        // Compares only the start of the text, because the runtime appends the parameter name to
        // the message of an argument exception.
        Assert.True(e.Message.StartsWith(message, StringComparison.Ordinal), name + ": " + e.Message);
        // A null parameter marks a case whose exception is not an ArgumentException, where the
        // cast would fail.
        if (parameter is not null) Assert.Equal(parameter, ((ArgumentException)e).ParamName);
    }

    /// <summary>
    /// Draws once before the story starts and once after. Variables already show their initial
    /// values while chapter and node are still null, so the view can be drawn on a story that has
    /// not begun. Both drawings collect in the same list of lines.
    /// </summary>
    [Fact]
    public void DebugViewListsPositionAndVariables()
    {
        using var host = new HeadlessHost();
        var doc = Create().Bool("b", true).Number("n", 3).Text("s", "hi").Chapter("c1", "a").Video("a").Build();
        var story = new Story(doc);
        story.DrawDebugGUI();
        story.SetState(null);
        story.DrawDebugGUI();
        var lines = host.Engine.DebugText.Lines;
        Assert.Equal(
            ["Current chapter: null", "Current node: null", null, "Variables:", "B = True", "N = 3", "S = hi",
             "Current chapter: T-c1", "Current node: T-a", null, "Variables:", "B = True", "N = 3", "S = hi"],
            lines.Select(l => l.Text));
        // The entry without text is a gap between position and variables, and carries its height
        // in Space.
        Assert.Equal(10, lines[2].Space);
    }

    /// <summary>
    /// Raising an event marks it as invoked. That mark must land in the story's own copy, or a
    /// second story made from the same document would find its events already spent.
    /// </summary>
    [Fact]
    public void StoryWorksOnItsOwnCopyOfTheDocument()
    {
        using var host = new HeadlessHost();
        var doc = Create().Chapter("c1", "a").Video("a", configure: n => n.Events = [Event("E", 0)]).Build();
        var story = new Story(doc);
        story.SetState(null);
        story.UpdateEventTimer(0, false);
        Assert.True(story.DebugGetCurrentNode()!.Events[0].Invoked);
        Assert.False(doc.Chapters["c1"].Nodes["a"].Events[0].Invoked);
        Assert.NotSame(doc.Chapters["c1"], story.DebugGetCurrentChapter());
    }

    /// <summary>
    /// No Random option is passed, so the draws come from the engine of the current host. Equal
    /// seeds must therefore give equal picks, which would not hold if stories seeded a generator of
    /// their own from elsewhere.
    /// </summary>
    [Fact]
    public void StoriesDrawFromTheEnginesGeneratorByDefault()
    {
        var doc = Create().Chapter("c1", "r").Random("r").Link("r", "l1", "a").Link("r", "l2", "b").Video("a").Video("b").Build();
        List<string> Picks(int seed)
        {
            // The host is created inside the helper so that each call starts from a newly seeded
            // engine; a shared host would continue its sequence on the second call.
            using var host = new HeadlessHost(randomSeed: seed);
            var picks = new List<string>();
            for (var i = 0; i < 30; i++)
            {
                var story = new Story(doc);
                story.SetState(null);
                picks.Add(story.DebugGetCurrentNode()!.Id);
            }
            return picks;
        }
        var first = Picks(5);
        Assert.Equal(first, Picks(5));
        // Both targets must turn up among the 30 picks, otherwise a generator stuck on one value
        // would also pass the comparison above.
        Assert.Equal(["a", "b"], first.Distinct().Order());
    }
}
