/*
 * Computes the layer and centre of each node and the size of the picture. Arrange builds link
 * tables, lets Breadth assign layers from each root, moves the exits below their predecessors,
 * sorts each layer from the top down, and only then turns layers and positions into coordinates.
 * The order matters: sorting a layer relies on the final positions in the layers above it.
 */
namespace Halcyra.StoryTool;

/// <summary>Where each node of a chapter graph is drawn: layers by distance from the start node, ordered
/// within a layer by the mean position of their predecessors to keep links short and crossings few.</summary>
internal sealed class GraphLayout
{
    public const double NODE_WIDTH = 170;
    public const double NODE_HEIGHT = 54;
    public const double GAP_X = 40;
    public const double GAP_Y = 90;
    public const double MARGIN = 30;
    /// <summary>
    /// Space above layer 0, where the title and the legend are drawn.
    /// </summary>
    public const double TOP = 110;
    // Room on the right for links that run back up the picture.
    public const double LOOP_ROOM = 160;

    public Dictionary<string, (double X, double Y)> Centres { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, int> Layers { get; } = new(StringComparer.Ordinal);
    public double Width { get; private set; }
    public double Height { get; private set; }

    public static GraphLayout Arrange(ChapterGraph graph)
    {
        var layout = new GraphLayout();
        var successors = graph.Nodes.ToDictionary(n => n.Id, _ => new List<string>(), StringComparer.Ordinal);
        var predecessors = graph.Nodes.ToDictionary(n => n.Id, _ => new List<string>(), StringComparer.Ordinal);
        // Links to unknown nodes and links from a node to itself have no say in the layout.
        // Parallel links are kept, so they weigh more in the mean position.
        foreach (var e in graph.Edges)
            if (successors.ContainsKey(e.To) && successors.TryGetValue(e.From, out var next) && e.From != e.To)
            {
                next.Add(e.To);
                predecessors[e.To].Add(e.From);
            }

        var order = new List<string>();
        // Start nodes come first; the other nodes follow so that those no start reaches are still
        // placed.
        var roots = graph.Nodes.Where(n => n.IsStart).Select(n => n.Id).Concat(graph.Nodes.Where(n => n.Kind != GraphNodeKind.Exit).Select(n => n.Id));
        foreach (var root in roots)
        {
            if (layout.Layers.ContainsKey(root)) continue;
            // Each further root begins below everything placed so far: if the first tree fills
            // layers 0 to 3, the next root is on layer 4.
            var first = layout.Layers.Count == 0 ? 0 : layout.Layers.Values.Max() + 1;
            Breadth(root, first, successors, layout.Layers, order);
        }
        foreach (var exit in graph.Nodes.Where(n => n.Kind == GraphNodeKind.Exit))
        {
            // An exit goes one below its deepest predecessor: with predecessors on layers 1 and 4
            // it lands on 5, where the breadth-first walk would have put it on 2. Without
            // predecessors it gets layer 1.
            var layer = predecessors[exit.Id].Select(p => layout.Layers.GetValueOrDefault(p, 0)).DefaultIfEmpty(0).Max() + 1;
            if (!layout.Layers.ContainsKey(exit.Id)) order.Add(exit.Id);
            layout.Layers[exit.Id] = layer;
        }

        var rows = order.GroupBy(id => layout.Layers[id]).OrderBy(g => g.Key).Select(g => g.ToList()).ToList();
        var index = new Dictionary<string, double>(StringComparer.Ordinal);
        foreach (var row in rows)
        {
            for (var i = 0; i < row.Count; i++) index[row[i]] = i;
            // Only predecessors in higher layers count, so links back up do not pull on the order.
            // Predecessors at 0 and 3 give 1.5; a node with none keeps its own position as key.
            // ToList is needed because the row is cleared next.
            var keyed = row.Select((id, i) => (id, key: predecessors[id].Where(index.ContainsKey).Where(p => layout.Layers[p] < layout.Layers[id])
                .Select(p => index[p]).DefaultIfEmpty(i).Average())).ToList();
            row.Clear();
            row.AddRange(keyed.OrderBy(k => k.key).Select(k => k.id));
            for (var i = 0; i < row.Count; i++) index[row[i]] = i;
        }

        var widest = rows.Count == 0 ? 1 : rows.Max(r => r.Count);
        var contentWidth = widest * (NODE_WIDTH + GAP_X) - GAP_X;
        foreach (var row in rows)
        {
            var rowWidth = row.Count * (NODE_WIDTH + GAP_X) - GAP_X;
            for (var i = 0; i < row.Count; i++)
            {
                // Centres each row against the widest. With three nodes the width is 590, so a
                // lone node is centred at 30 + 210 + 85 = 325, right under the middle one.
                var x = MARGIN + (contentWidth - rowWidth) / 2 + i * (NODE_WIDTH + GAP_X) + NODE_WIDTH / 2;
                var y = TOP + layout.Layers[row[i]] * (NODE_HEIGHT + GAP_Y) + NODE_HEIGHT / 2;
                layout.Centres[row[i]] = (x, y);
            }
        }
        var maxLayer = layout.Layers.Count == 0 ? 0 : layout.Layers.Values.Max();
        // The minimum of 640 leaves room for the legend, whose width does not depend on the graph.
        layout.Width = Math.Max(MARGIN * 2 + contentWidth + LOOP_ROOM, 640);
        layout.Height = TOP + (maxLayer + 1) * (NODE_HEIGHT + GAP_Y) + MARGIN;
        return layout;
    }

    /// <summary>
    /// The layers table doubles as the visited set, shared between roots: a node already placed
    /// keeps its layer, which also ends the walk on cycles.
    /// </summary>
    private static void Breadth(string root, int firstLayer, Dictionary<string, List<string>> successors, Dictionary<string, int> layers, List<string> order)
    {
        var queue = new Queue<string>();
        layers[root] = firstLayer;
        order.Add(root);
        queue.Enqueue(root);
        while (queue.TryDequeue(out var id))
            foreach (var next in successors[id])
            {
                if (layers.ContainsKey(next)) continue;
                layers[next] = layers[id] + 1;
                order.Add(next);
                queue.Enqueue(next);
            }
    }
}
