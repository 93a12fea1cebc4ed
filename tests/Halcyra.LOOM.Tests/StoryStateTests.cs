/*
 * Checks how a story's state is captured, stored as JSON and restored. Most tests take a state
 * from SavedAtB, which plays the document from Doc up to node b, and hand it to a new story.
 * Entering b changes keep from 1 to 50 and plain from 2 to 60, so in the assertions 50 and 60 mean
 * a value was carried over, and 1 and 2 mean it was reset. Each test creates its HeadlessHost
 * before any story, and several read that host's log.
 */
using Halcyra.Engine;
using Xunit;
using static Halcyra.LOOM.Tests.DocBuilder;

namespace Halcyra.LOOM.Tests;

public class StoryStateTests
{
    // keep: persistent Number, plain: Number, name: persistent String; c1 a --l1--> b --l2--> e(frontend).
    private static Document Doc() => Create()
        .Number("keep", 1, persistent: true).Number("plain", 2).Text("name", "init", persistent: true)
        .Chapter("c1", "a")
        .Video("a").Link("a", "l1", "b")
        .Video("b", configure: n => { n.Actions = [Set("keep", 50), Set("plain", 60)]; n.Events = [Event("E", 0)]; }).Link("b", "l2", "e")
        .End("e", "frontend")
        .Build();

    /// <summary>
    /// The first choice goes from a to b, where the actions run. With finished set, a second choice
    /// leads to e, whose next chapter is the frontend, and that ends the story. The JSON round trip
    /// gives tests what a stored save would hold, detached from the story that made it.
    /// </summary>
    private static StoryState SavedAtB(bool finished = false)
    {
        var story = new Story(Doc(), new StoryOptions { EnableLogging = false });
        story.SetState(null);
        story.MakeChoice(story.CurrentChoices[0]);
        if (finished) story.MakeChoice(story.CurrentChoices[0]);
        return JsonRecords.FromJson<StoryState>(JsonRecords.ToJson(story.GetState()));
    }

    [Fact]
    public void ContinueRestoresPositionVariablesAndVisitedNodesWithoutRerunningActions()
    {
        using var host = new HeadlessHost();
        var saved = SavedAtB();
        Assert.True(saved.CanContinue());
        using var recorder = new StoryRecorder(Doc());
        // Moves plain away from its saved value, so the 60 read below can only come from the
        // restore.
        recorder.Story.SetIntVariable("plain", 0);
        Assert.True(recorder.Story.SetState(saved));
        // A rerun of b's Set actions would yield the same 50 and 60, so the numbers cannot reveal
        // one. The exact list, with no "var" line in it, is the stricter check.
        Assert.Equal(["chapter c1", "node b visited"], recorder.Lines);
        Assert.Equal((50, 60), (recorder.Story.GetIntVariable("keep"), recorder.Story.GetIntVariable("plain")));
        // The restored node's events fire again as its film plays from the start.
        recorder.Story.ResetEventTimer();
        // Event E is set at time 0, so an update of zero seconds is enough to fire it.
        recorder.Story.UpdateEventTimer(0, false);
        Assert.Equal("event E", recorder.Lines[^1]);
    }

    [Fact]
    public void StateWhoseNodeIsGoneStartsOverAndKeepsPersistentValues()
    {
        using var host = new HeadlessHost();
        var saved = SavedAtB();
        var doc = Doc();
        doc.Chapters["c1"].Nodes.Remove("b");
        // The link to the removed node is redirected, so only the save still refers to b.
        doc.Chapters["c1"].Links["l1"].Target = "a";
        var story = new Story(doc, new StoryOptions { EnableLogging = false });
        Assert.False(story.SetState(saved));
        Assert.Equal("a", story.DebugGetCurrentNode()!.Id);
        // The persistent keep carries its 50 into the new start, while plain returns to its
        // initial 2.
        Assert.Equal((50, 2), (story.GetIntVariable("keep"), story.GetIntVariable("plain")));
        // Starting over because of a missing node is expected to leave no message about it in the
        // log.
        Assert.DoesNotContain(host.Engine.Log.Messages, m => m.Contains("Node", StringComparison.Ordinal) || m.Contains(" b", StringComparison.Ordinal));
    }

    [Fact]
    public void FinishedStateStartsANewStoryCarryingPersistentValuesAndVisitedNodes()
    {
        using var host = new HeadlessHost();
        var saved = SavedAtB(finished: true);
        Assert.True(saved.IsFinished());
        Assert.False(saved.IsValid());
        var story = new Story(Doc());
        // False means that no position was restored, not that the state was ignored: the next
        // lines find its persistent values and visited nodes in the new story.
        Assert.False(story.SetState(saved));
        Assert.Equal((50, 2), (story.GetIntVariable("keep"), story.GetIntVariable("plain")));
        var state = story.GetState();
        Assert.True(state.NodeVisited("b"));
        Assert.True(state.CanContinue());
        // The message prints the variable's Name, which DocBuilder makes from the id in upper
        // case, so the search is for KEEP. The variable plain is not persistent and must have no
        // such line.
        Assert.Contains("[Story] Overriding initial value from prev state: KEEP", host.Engine.Log.Messages);
        Assert.DoesNotContain("[Story] Overriding initial value from prev state: PLAIN", host.Engine.Log.Messages);
    }

    [Fact]
    public void NewStateFromPreviousCopiesValuesAndVisitedNodesButNoPosition()
    {
        using var host = new HeadlessHost();
        var previous = SavedAtB();
        var fresh = new StoryState(previous);
        Assert.False(fresh.IsValid());
        Assert.Equal(50, fresh.GetIntVariable("keep", -1));
        Assert.True(fresh.NodeVisited("a"));
        // Changing the copy must leave the previous state at 50; shared variable entries would
        // turn both to 7.
        fresh.SetIntVariable("keep", 7);
        Assert.Equal(50, previous.GetIntVariable("keep", -1));
        Assert.Equal(JsonRecords.ToJson(new StoryState(null)), JsonRecords.ToJson(new StoryState()));
    }

    [Fact]
    public void DocumentVariableMissingFromTheSaveKeepsItsInitialValueWithAWarning()
    {
        using var host = new HeadlessHost();
        var saved = SavedAtB();
        // Sets up a mismatch in each direction: plain is missing from the save, and retired is
        // unknown to the document. The first gives a warning and the initial value 2, the second
        // an error, and the position is still restored.
        saved.Variables.RemoveAll(v => v.Id == "plain");
        saved.Variables.Add(new StoryStateVariable { Id = "retired", NumberValue = 4 });
        var story = new Story(Doc());
        Assert.True(story.SetState(saved));
        Assert.Equal(2, story.GetIntVariable("plain"));
        var messages = host.Engine.Log.Entries.Select(e => (e.Type, e.Message)).ToList();
        Assert.Contains((LogType.Warning, "[Story] Variable plain not present in save state."), messages);
        Assert.Contains((LogType.Error, "[Story] Variable retired not present in document."), messages);
    }

    [Fact]
    public void StateLookupsFallBackToTheirDefaultsAndLogMisses()
    {
        using var host = new HeadlessHost();
        var state = new StoryState();
        // A null and an empty stored string both count as no value, so the lookup returns the
        // caller's default.
        state.Variables.Add(new StoryStateVariable { Id = "t", StringValue = null });
        state.Variables.Add(new StoryStateVariable { Id = "e", StringValue = "" });
        Assert.Equal("d", state.GetStringVariable("t", "d"));
        Assert.Equal("d", state.GetStringVariable("e", "d"));
        Assert.Equal(-1, state.GetIntVariable("ghost", -1));
        state.SetBoolVariable("ghost", true);
        // Setting an unknown variable adds no entry. The two log lines counted next are one from
        // the failed read and one from the failed write.
        Assert.Equal(2, state.Variables.Count);
        Assert.Equal(2, host.Engine.Log.Messages.Count(m => m == "[StoryState] Variable not found: ghost"));
        Assert.Null(new Story(Doc()).GetStringVariable("ghost"));
        Assert.Contains("[Story] Variable not found: ghost", host.Engine.Log.Messages);
    }

    [Fact]
    public void WithoutVisitedTrackingNoVisitedNodesAreStoredOrRestored()
    {
        using var host = new HeadlessHost();
        var saved = SavedAtB();
        var story = new Story(Doc(), new StoryOptions { TrackVisitedNodes = false });
        StoryNode? node = null;
        story.OnNodeChanged += n => node = n;
        Assert.True(story.SetState(saved));
        // The save lists both a and b as visited, yet with tracking off the restored node is not
        // marked, and the new state lists none.
        Assert.False(node!.Visited);
        Assert.Empty(story.GetState().VisitedNodes);
    }

    [Fact]
    public void StateIsStoredWithItsFieldsInOrder()
    {
        using var host = new HeadlessHost();
        var json = JsonRecords.ToJson(SavedAtB());
        // Pins the names and order of the stored fields. The value 50 comes from b's action, and
        // the fields that a Number variable does not use are written too.
        const string start = "{\"CurrentChapter\":\"c1\",\"CurrentNode\":\"b\",\"Finished\":false,\"Variables\":[{\"Id\":\"keep\",\"BooleanValue\":false,\"NumberValue\":50,\"StringValue\":\"\"}";
        // Math.Min keeps the slice in range, so JSON that is too short fails as a comparison
        // instead of throwing.
        Assert.Equal(start, json[..Math.Min(json.Length, start.Length)]);
        Assert.EndsWith("\"VisitedNodes\":[\"a\",\"b\"]}", json);
    }

    [Fact]
    public void GetStateNonAllocReusesTheStatesEntries()
    {
        using var host = new HeadlessHost();
        var story = new Story(Doc());
        story.SetState(null);
        var state = story.GetState();
        // Snapshot of the entries from before the move to b. They still have to match after the
        // refill although keep went from 1 to 50, which holds only if the entries are updated in
        // place.
        var entries = state.Variables.ToArray();
        story.MakeChoice(story.CurrentChoices[0]);
        story.GetStateNonAlloc(state);
        Assert.Equal(entries, state.Variables);
        Assert.Equal(("b", 50), (state.CurrentNode, state.GetIntVariable("keep", 0)));
        // A state made without a previous one has no variable entries to refill, and the call
        // refuses it.
        Assert.Throws<ArgumentException>(() => story.GetStateNonAlloc(new StoryState()));
    }

    [Fact]
    public void FinishedStoryIsStoredAsFinishedWithoutPosition()
    {
        using var host = new HeadlessHost();
        var state = SavedAtB(finished: true);
        // A finished state keeps no chapter or node id, so the Finished flag is what separates it
        // from a state that never started.
        Assert.Equal(("", "", true), (state.CurrentChapter, state.CurrentNode, state.Finished));
        Assert.False(state.CanContinue());
    }
}
