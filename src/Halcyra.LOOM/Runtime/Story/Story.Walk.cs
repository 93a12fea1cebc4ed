/*
 * Moves the story from a requested node to the one it rests on. GoToChapter and GoToNode both lead
 * to GoToNodeInChapter, which opens a variable snapshot and then loops: enter a node, apply its
 * actions, and let ResolveBranch, ResolveRandom or the next chapter supply the following one.
 * After the loop it reports changed variables, stores the new position, rebuilds the choices and
 * only then raises the finish, chapter or node callbacks. m_CurrentChapter and m_CurrentNode keep
 * their old values while the loop runs, so code in it must use the cursor variables.
 */
using Halcyra.Logging;

namespace Halcyra.LOOM;

// The walk: from an entered node through Branch, Random and End nodes until the story rests or ends.
public sealed partial class Story
{
    private void GoToChapter(string chapterId, bool forceChangeChapter)
    {
        if (string.IsNullOrEmpty(chapterId)) throw new ArgumentNullException(nameof(chapterId));
        if (m_EnableLogging) this.Log("GoToChapter: " + chapterId);
        if (!m_Document.Chapters.TryGetValue(chapterId, out var chapter)) throw new ArgumentException("Chapter not found", nameof(chapterId));
        GoToNodeInChapter(chapter, chapter.StartNode, forceChangeChapter, false);
    }

    /// <summary>
    /// Searches only the current chapter, which is null before the first walk and after the story
    /// has finished; a choice made then throws.
    /// </summary>
    private void GoToNode(string nodeId, bool forceChangeNode)
    {
        if (m_EnableLogging) this.Log("GoToNode: " + nodeId);
        if (m_CurrentChapter is null) throw new InvalidOperationException("Current chapter is null");
        GoToNodeInChapter(m_CurrentChapter, nodeId, false, forceChangeNode);
    }

    private void GoToNodeInChapter(Chapter chapter, string nodeId, bool forceChangeChapter, bool forceChangeNode)
    {
        ArgumentNullException.ThrowIfNull(chapter);
        // Checked before any state is touched, so a bad id leaves the position, variables and
        // choices as they were.
        if (nodeId is null || !chapter.Nodes.TryGetValue(nodeId, out var target)) throw new ArgumentException("Node not found", nameof(nodeId));

        // Must come before any action: the first write after it saves the old value as the
        // previous one. It also empties the touched list, so the Touch calls have to follow it.
        m_Snapshot.Begin();
        foreach (var unknown in m_UnknownTyped) unknown.Touch();
        // Needs m_CurrentNode to be still the node being left; forced jumps skip it.
        if (m_CurrentNode is not null && !forceChangeChapter && !forceChangeNode) RaiseEventsNeverInvoked(m_CurrentNode);

        var chapterChanged = forceChangeChapter || m_CurrentChapter != chapter;
        var nodeChanged = forceChangeNode || m_CurrentNode != target;
        var visited = false;
        var ended = false;
        var steps = 0;
        Chapter? cursorChapter = chapter;
        NodeData? cursorNode = target;

        while (cursorChapter is not null && cursorNode is not null)
        {
            var node = cursorNode;
            NodeEntered?.Invoke(cursorChapter, node);
            // Add returns false for an id already in the set. The flag is overwritten at each
            // step, so the callback gets the value for the last node entered.
            if (m_TrackVisitedNodes) visited = !m_VisitedNodes.Add(node.Id);
            var events = node.Events ?? [];
            foreach (var evt in events) evt.Invoked = false;
            // Actions run before events are raised and links are tested: if this node raises a
            // variable from 4 to 5, its own condition "greater than 4" holds.
            foreach (var action in node.Actions ?? []) ApplyAction(action);
            if (node.Type != NodeType.Video)
                foreach (var evt in events) InvokeNodeEvent(evt, false);

            if (node.Type == NodeType.Video) break;
            // Tested ahead of the switch so that "frontend" is not looked up as a chapter id.
            if (node.Type == NodeType.End && node.NextChapter == FRONTEND)
            {
                ended = true;
                break;
            }
            switch (node.Type)
            {
                case NodeType.Branch:
                    cursorNode = NodeOrNull(cursorChapter, ResolveBranch(cursorChapter, node));
                    nodeChanged = true;
                    break;
                case NodeType.Random:
                    var picked = ResolveRandom(cursorChapter, node);
                    if (picked is null) cursorNode = null;
                    else
                    {
                        cursorNode = NodeOrNull(cursorChapter, picked.Target);
                        nodeChanged = true;
                    }
                    break;
                case NodeType.End:
                    if (!string.IsNullOrEmpty(node.NextChapter) && m_Document.Chapters.TryGetValue(node.NextChapter, out var next))
                    {
                        cursorChapter = next;
                        cursorNode = NodeOrNull(next, next.StartNode);
                        chapterChanged = true;
                        nodeChanged = true;
                    }
                    else
                    {
                        cursorChapter = null;
                        cursorNode = null;
                    }
                    break;
                default:
                    // A node type this story does not know cannot be walked through; it rests like a film.
                    this.LogError(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Unhandled node type {0}", (int)node.Type));
                    // A break would leave only the switch; the jump leaves the loop with the
                    // cursor still on this node.
                    goto rest;
            }
            // Stops a cycle, such as two Branch nodes leading to each other, after 1001 nodes.
            if (++steps >= MAX_WALK_STEPS)
            {
                this.LogError("Reached infinite loop");
                break;
            }
        }
        // Variable changes are reported while the current node and choice list are still those
        // from before the walk.
        rest:

        ReportChangedVariables();
        if (ended)
        {
            m_CurrentChapter = null;
            m_CurrentNode = null;
            m_Finished = true;
            // With no current node this just empties the choices. The chapter and node callbacks
            // are not raised at the end of the story.
            PopulateChoiceList();
            InvokeOnStoryFinished();
            return;
        }
        if (cursorChapter is null) this.LogError("Reached invalid chapter");
        if (cursorNode is null) this.LogError("Reached invalid node");
        m_CurrentChapter = cursorChapter;
        m_CurrentNode = cursorNode;
        // A walk that rests again (a debug jump after the end) is no longer finished.
        m_Finished = false;
        // Runs after the position is stored, since it reads it, and before the callbacks, so that
        // their subscribers find the new choices.
        PopulateChoiceList();
        if (chapterChanged)
        {
            InvokeOnChapterChanged();
            InvokeOnNodeChanged(visited);
        }
        else if (nodeChanged) InvokeOnNodeChanged(visited);
        else this.LogError("Nothing changed after GoToNode");
    }

    private static NodeData? NodeOrNull(Chapter chapter, string? nodeId)
        => !string.IsNullOrEmpty(nodeId) && chapter.Nodes.TryGetValue(nodeId, out var node) ? node : null;

    /// <summary>The target of the first link whose conditions hold, else the default target.</summary>
    private string? ResolveBranch(Chapter chapter, NodeData node)
    {
        var links = node.Links ?? [];
        if (node.RandomizeChoices)
        {
            // Shuffles a copy, because the document's link order must survive for later visits.
            // Taking the first link that passes then gives all passing links the same chance.
            m_ScratchLinks.Clear();
            m_ScratchLinks.AddRange(links);
            RandomizeList(m_ScratchLinks);
            foreach (var linkId in m_ScratchLinks)
                if (FindLink(chapter, linkId) is { } link && CheckLinkConditions(link)) return link.Target;
            return node.DefaultTarget;
        }
        foreach (var linkId in links)
            if (FindLink(chapter, linkId) is { } link && CheckLinkConditions(link)) return link.Target;
        return node.DefaultTarget;
    }

    /// <summary>One link picked with probability weight / sum; the first when every weight is 0.</summary>
    private LinkData? ResolveRandom(Chapter chapter, NodeData node)
    {
        var links = node.Links ?? [];
        LinkData? first = null;
        long sum = 0;
        foreach (var linkId in links)
        {
            if (FindLink(chapter, linkId) is not { } link) continue;
            first ??= link;
            sum += Math.Max(0, link.Weight);
        }
        if (first is null)
        {
            this.LogError("Random node selected nothing");
            return null;
        }
        if (sum == 0) return first;
        // The upper bound is exclusive. Weights 2, 0 and 3 sum to 5: a draw of 0 or 1 takes the
        // first link, 2 to 4 the third, and the zero weight is never drawn.
        var r = RandomRange(0, (int)Math.Min(sum, int.MaxValue));
        long running = 0;
        foreach (var linkId in links)
        {
            if (FindLink(chapter, linkId) is not { } link) continue;
            running += Math.Max(0, link.Weight);
            if (running > r) return link;
        }
        // Reached only if the generator returns a number outside the requested range.
        return first;
    }

    private LinkData? FindLink(Chapter chapter, string? linkId)
    {
        if (linkId is not null && chapter.Links.TryGetValue(linkId, out var link)) return link;
        this.LogError("Unknown link id " + linkId);
        return null;
    }

    /// <summary>Every variable whose value differs from the walk's start, in the story's variable order;
    /// values set directly between walks were absorbed when the walk began.</summary>
    private void ReportChangedVariables()
    {
        var touched = m_Snapshot.Touched;
        // Variables are listed in order of first write, each once per walk; sorting restores the
        // story's order.
        if (touched.Count > 1) touched.Sort(m_ByIndex);
        // A subscriber that sets a value while being told of another adds to the list; that change is absorbed.
        var count = touched.Count;
        for (var i = 0; i < count; i++)
        {
            var variable = touched[i];
            if (variable.Type is not (VariableType.Bool or VariableType.Number or VariableType.String))
            {
                this.LogError(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Unhandled variable type: {0}", variable.Type));
                continue;
            }
            // A variable that went from 5 to 6 and back to 5 is not reported.
            if (variable.ChangedSinceSnapshot) InvokeOnVariableChanged(variable);
        }
    }

    private void PopulateChoiceList()
    {
        ClearChoiceList();
        var node = m_CurrentNode;
        if (node is null || m_CurrentChapter is null) return;
        if (!string.IsNullOrEmpty(node.DefaultTarget))
            DefaultChoice = new StoryChoice(StoryChoice.DEFAULT_ID, StoryChoice.DEFAULT_TEXT, node.DefaultTarget, true, -1);
        foreach (var linkId in node.Links ?? [])
        {
            // Unknown links are dropped, but links whose conditions fail stay in the list as
            // disabled choices.
            if (FindLink(m_CurrentChapter, linkId) is not { } link) continue;
            m_CurrentChoices.Add(new StoryChoice(link.Id, link.Text, link.Target, CheckLinkConditions(link), link.LocalizationId));
        }
        if (node.RandomizeChoices) RandomizeList(m_CurrentChoices);
    }

    private void ClearChoiceList()
    {
        // Cleared, not replaced: the public read-only view wraps this very list.
        m_CurrentChoices.Clear();
        DefaultChoice = null;
    }
}
