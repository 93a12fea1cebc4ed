/*
 * Adds warnings about a story's graph, working on the lookups of DocumentModel rather than on the
 * document itself. Check tests each node alone for a missing way out, walks each chapter from its
 * start node to find unreachable nodes, and finally searches the whole model for loops without a
 * Video node. Both graph searches take their edges from ExistingTargets, which drops targets that
 * do not resolve, so they can run on a document that also has errors.
 */
namespace Halcyra.LOOM;

/// <summary>Faults of a story's graph that do not break the document but that authors need to see.</summary>
internal static class GraphWarnings
{
    public static void Check(DocumentModel model, List<DocumentIssue> issues)
    {
        foreach (var chapter in model.Chapters.Values)
        {
            WarnUnreachable(chapter, issues);
            foreach (var (id, node) in chapter.Nodes)
            {
                // Either a link or a default target is enough as a way out; both are taken as
                // authored, without a lookup.
                if (node.Type == NodeType.Video && (node.Links ?? []).Length == 0 && string.IsNullOrEmpty(node.DefaultTarget))
                    issues.Add(Warning("the Video node has no way out (no links and no default target)", chapter.Id, id));
                if (node.Type == NodeType.Random && (node.Links ?? []).Length == 0)
                    issues.Add(Warning("the Random node has no links", chapter.Id, id));
                if (node.Type == NodeType.End && string.IsNullOrEmpty(node.NextChapter))
                    issues.Add(Warning("the End node names no chapter", chapter.Id, id));
            }
        }
        // Runs once after the chapter loop, because a loop can cross chapters through End nodes.
        WarnFilmlessCycles(model, issues);
    }

    private static DocumentIssue Warning(string message, string chapter, string node)
        => new(DocumentIssueSeverity.Warning, message, chapter, node);

    /// <summary>Existing nodes of its chapter that a walk from the node may move to (default target first).
    /// End nodes lead out of the chapter and Random nodes ignore their default target.</summary>
    public static List<string> ExistingTargets(ChapterModel chapter, NodeData node)
    {
        var targets = new List<string>();
        if (node.Type == NodeType.End) return targets;
        if (node.Type != NodeType.Random && !string.IsNullOrEmpty(node.DefaultTarget) && chapter.Nodes.ContainsKey(node.DefaultTarget))
            targets.Add(node.DefaultTarget);
        // A link id or target that is not in the chapter is skipped, so callers can index
        // chapter.Nodes with each result. Two links to one node list it twice.
        foreach (var linkId in node.Links ?? [])
            if (chapter.Links.TryGetValue(linkId ?? "", out var link) && chapter.Nodes.ContainsKey(link.Target ?? ""))
                targets.Add(link.Target!);
        return targets;
    }

    private static void WarnUnreachable(ChapterModel chapter, List<DocumentIssue> issues)
    {
        var start = chapter.Chapter.StartNode;
        // Without a start node that exists, every node would count as unreachable, so the check is
        // left out.
        if (string.IsNullOrEmpty(start) || !chapter.Nodes.ContainsKey(start)) return;
        var reached = new HashSet<string>(StringComparer.Ordinal) { start };
        var queue = new Queue<string>();
        queue.Enqueue(start);
        while (queue.TryDequeue(out var id))
        {
            var node = chapter.Nodes[id];
            // A node is marked when it is queued, not when it is taken out, so it enters the queue
            // once and cycles end.
            foreach (var t in ExistingTargets(chapter, node))
                if (reached.Add(t)) queue.Enqueue(t);
        }
        foreach (var id in chapter.Nodes.Keys)
            if (!reached.Contains(id)) issues.Add(Warning("no path from the chapter's start node reaches this node", chapter.Id, id));
    }

    /// <summary>Cycles of Branch, Random and End nodes: a walk that enters one may never come to rest.</summary>
    private static void WarnFilmlessCycles(DocumentModel model, List<DocumentIssue> issues)
    {
        // Keys pair chapter and node because two chapters may use the same node id.
        var graph = new Dictionary<(string Chapter, string Node), List<(string Chapter, string Node)>>();
        foreach (var chapter in model.Chapters.Values)
            foreach (var (id, node) in chapter.Nodes)
            {
                // Video nodes are neither keys nor edge targets, which cuts each loop that passes
                // through a film: Branch a to Video v and back to a leaves a with no edges.
                if (node.Type == NodeType.Video) continue;
                var edges = new List<(string Chapter, string Node)>();
                foreach (var t in ExistingTargets(chapter, node))
                    if (chapter.Nodes[t].Type != NodeType.Video) edges.Add((chapter.Id, t));
                // An End node leads to the start node of its next chapter. A NextChapter that
                // matches no chapter id, an empty one included, adds no edge.
                if (node.Type == NodeType.End && model.Chapters.TryGetValue(node.NextChapter ?? "", out var next)
                    && next.Nodes.TryGetValue(next.Chapter.StartNode ?? "", out var nextStart) && nextStart.Type != NodeType.Video)
                    edges.Add((next.Id, next.Chapter.StartNode!));
                graph.Add((chapter.Id, id), edges);
            }
        foreach (var component in StronglyConnected.Components(graph))
        {
            var first = component[0];
            // A component of several nodes contains a cycle by definition; a single node forms one
            // only if it has an edge to itself.
            var cyclic = component.Count > 1 || graph[first].Contains(first);
            if (!cyclic) continue;
            // Nodes outside the first node's chapter get a prefix: with the first in c1, node n5
            // of c2 shows as c2/n5. The warning is filed under the first node alone.
            var names = string.Join(" -> ", component.Select(c => c.Chapter == first.Chapter ? c.Node : c.Chapter + "/" + c.Node));
            issues.Add(Warning($"a loop of nodes without a Video node ({names}): a walk may stop with \"Reached infinite loop\"", first.Chapter, first.Node));
        }
    }
}
