/*
 * Flattens one chapter into the lists of nodes and edges that GraphLayout, SvgWriter and DotWriter
 * read. Build walks the chapter's nodes once, labels the links through LinkLabel and
 * ConditionText, and adds exit nodes of its own for the places End nodes lead to. Link targets are
 * copied unchecked, so an edge may name a node that is not in the list, and readers must allow for
 * that.
 */
using Halcyra.LOOM;

namespace Halcyra.StoryTool;

/// <summary>What a drawn node stands for.</summary>
internal enum GraphNodeKind
{
    Video,
    Branch,
    Random,
    End,
    /// <summary>Where an End node leads: another chapter or the front end.</summary>
    Exit,
    Unknown,
}

internal sealed record GraphNode(string Id, string Title, GraphNodeKind Kind, bool IsStart);

/// <summary>
/// From and To hold GraphNode ids. An empty Label means no label, and Dashed marks a default
/// target.
/// </summary>
internal sealed record GraphEdge(string From, string To, string Label, bool Dashed);

/// <summary>One chapter's nodes and links, ready to draw; exits stand for the chapters End nodes lead to.</summary>
internal sealed class ChapterGraph
{
    public required string ChapterId { get; init; }
    public required string Title { get; init; }
    public List<GraphNode> Nodes { get; } = new();
    public List<GraphEdge> Edges { get; } = new();

    public static ChapterGraph Build(Document document, Chapter chapter)
    {
        var graph = new ChapterGraph { ChapterId = chapter.Id, Title = chapter.Info?.Title ?? "" };
        // Lets End nodes that lead to the same chapter share one exit node.
        var exits = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (id, node) in chapter.Nodes)
        {
            graph.Nodes.Add(new GraphNode(id, string.IsNullOrEmpty(node.Title) ? id : node.Title, Kind(node.Type), id == chapter.StartNode));
            // The "or" belongs to the type pattern and binds before the &&, so the target must be
            // non-empty for both kinds.
            if (node.Type is NodeType.Video or NodeType.Branch && !string.IsNullOrEmpty(node.DefaultTarget))
                graph.Edges.Add(new GraphEdge(id, node.DefaultTarget, "default", Dashed: true));
            if (node.Type == NodeType.End)
            {
                var next = string.IsNullOrEmpty(node.NextChapter) ? "(no chapter)" : node.NextChapter;
                // The prefix keeps an exit apart from a node whose id equals the chapter's:
                // chapter "ch2" becomes "exit:ch2".
                var exitId = "exit:" + next;
                if (exits.Add(exitId))
                {
                    var title = next == Story.FRONTEND ? "to the front end" : document.Chapters.TryGetValue(next, out var c) ? "to " + c.Info?.Title + " (" + next + ")" : next;
                    graph.Nodes.Add(new GraphNode(exitId, title ?? next, GraphNodeKind.Exit, false));
                }
                // Added for each End node, even when the exit already exists; the continue then
                // leaves out any links the End node holds.
                graph.Edges.Add(new GraphEdge(id, exitId, "", Dashed: false));
                continue;
            }
            foreach (var linkId in node.Links ?? [])
            {
                // A link id with no entry in the chapter is skipped and draws nothing.
                if (!chapter.Links.TryGetValue(linkId, out var link)) continue;
                graph.Edges.Add(new GraphEdge(id, link.Target, LinkLabel(node, link, document.Variables), Dashed: false));
            }
        }
        return graph;
    }

    private static GraphNodeKind Kind(NodeType type) => type switch
    {
        NodeType.Video => GraphNodeKind.Video,
        NodeType.Branch => GraphNodeKind.Branch,
        NodeType.Random => GraphNodeKind.Random,
        NodeType.End => GraphNodeKind.End,
        _ => GraphNodeKind.Unknown,
    };

    /// <summary>
    /// Random links show their weight, Video links their text and conditions, other kinds the
    /// conditions alone. A video link "Run" with one condition reads "Run [score &gt; 3]".
    /// </summary>
    private static string LinkLabel(NodeData node, LinkData link, IReadOnlyDictionary<string, Variable> variables)
    {
        if (node.Type == NodeType.Random) return "w=" + link.Weight.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var conditions = ConditionText.Format(link, variables);
        var text = node.Type == NodeType.Video ? Shorten(link.Text, 28) : "";
        if (conditions.Length == 0) return text;
        return text.Length == 0 ? "[" + conditions + "]" : text + " [" + conditions + "]";
    }

    /// <summary>
    /// The ellipsis counts towards max: 30 characters with a max of 28 become 27 plus the ellipsis.
    /// Null gives "", and max must be at least 1.
    /// </summary>
    internal static string Shorten(string? text, int max)
    {
        text ??= "";
        return text.Length <= max ? text : text[..(max - 1)] + "…";
    }
}
