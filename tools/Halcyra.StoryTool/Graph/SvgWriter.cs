/*
 * Draws a laid-out chapter graph as SVG text. Write emits the title and legend, then the links,
 * the nodes and last the labels, because SVG paints later elements over earlier ones. Edge picks a
 * curve from the layers of its two ends and hands its label to the LabelPlacer, which settles the
 * spot at once but draws nothing until its own Write. Coordinates are rounded by F and texts
 * escaped by X.
 */
using System.Globalization;
using System.Security;
using System.Text;

namespace Halcyra.StoryTool;

/// <summary>A chapter graph as a self-contained SVG picture.</summary>
internal static class SvgWriter
{
    /// <summary>
    /// Taken from the layout, so the shapes fill exactly the boxes it made room for.
    /// </summary>
    private const double W = GraphLayout.NODE_WIDTH;
    private const double H = GraphLayout.NODE_HEIGHT;

    public static string Write(ChapterGraph graph, GraphLayout layout)
    {
        var sb = new StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"{F(layout.Width)}\" height=\"{F(layout.Height)}\" viewBox=\"0 0 {F(layout.Width)} {F(layout.Height)}\" font-family=\"Noto Sans, sans-serif\">\n");
        sb.Append("  <defs><marker id=\"arrow\" viewBox=\"0 0 10 10\" refX=\"10\" refY=\"5\" markerWidth=\"8\" markerHeight=\"8\" orient=\"auto-start-reverse\"><path d=\"M0,0 L10,5 L0,10 z\" fill=\"#444\"/></marker></defs>\n");
        sb.Append("  <rect width=\"100%\" height=\"100%\" fill=\"#ffffff\"/>\n");
        sb.Append(CultureInfo.InvariantCulture, $"  <text x=\"{F(GraphLayout.MARGIN)}\" y=\"34\" font-size=\"18\" font-weight=\"bold\">{X(graph.Title)} ({X(graph.ChapterId)})</text>\n");
        Legend(sb);
        // Shared by all links that run back up, so that each takes another distance from the
        // nodes.
        var loops = 0;
        // The placer needs all node boxes before the first link, since labels are positioned while
        // links are drawn.
        var labels = new LabelPlacer(layout.Centres.Values.Select(c => (c.X - W / 2, c.Y - H / 2, c.X + W / 2, c.Y + H / 2)));
        // Keyed by direction: a link from A to B and one from B to A are counted apart.
        var parallel = new Dictionary<(string, string), int>();
        foreach (var edge in graph.Edges)
        {
            // A link with an end that has no place in the layout cannot be drawn.
            if (!layout.Centres.ContainsKey(edge.From) || !layout.Centres.ContainsKey(edge.To)) continue;
            // Links between the same two nodes fan out so that neither they nor their labels overlap.
            var nth = parallel.GetValueOrDefault((edge.From, edge.To));
            parallel[(edge.From, edge.To)] = nth + 1;
            Edge(sb, edge, layout, nth, labels, ref loops);
        }
        foreach (var node in graph.Nodes)
            if (layout.Centres.TryGetValue(node.Id, out var c)) Node(sb, node, c.X, c.Y);
        labels.Write(sb);
        sb.Append("</svg>\n");
        return sb.ToString();
    }

    /// <summary>
    /// Entries stand 90 apart, from x = 30 to 390, and the dashed line sample starts at 480. An
    /// added entry moves it right, which the layout's minimum width must allow for.
    /// </summary>
    private static void Legend(StringBuilder sb)
    {
        var x = GraphLayout.MARGIN;
        foreach (var (kind, name) in new[] { (GraphNodeKind.Video, "Video"), (GraphNodeKind.Branch, "Branch"), (GraphNodeKind.Random, "Random"), (GraphNodeKind.End, "End"), (GraphNodeKind.Exit, "leads to") })
        {
            var s = GraphStyle.Of(kind);
            sb.Append(CultureInfo.InvariantCulture, $"  <rect x=\"{F(x)}\" y=\"50\" width=\"14\" height=\"14\" fill=\"{s.Fill}\" stroke=\"{s.Stroke}\"/><text x=\"{F(x + 20)}\" y=\"62\" font-size=\"12\">{name}</text>\n");
            x += 90;
        }
        sb.Append(CultureInfo.InvariantCulture, $"  <line x1=\"{F(x)}\" y1=\"57\" x2=\"{F(x + 30)}\" y2=\"57\" stroke=\"#444\" stroke-dasharray=\"6 4\"/><text x=\"{F(x + 36)}\" y=\"62\" font-size=\"12\">default target</text>\n");
    }

    private static void Edge(StringBuilder sb, GraphEdge edge, GraphLayout layout, int nth, LabelPlacer labels, ref int loops)
    {
        var (sx, sy) = layout.Centres[edge.From];
        var (tx, ty) = layout.Centres[edge.To];
        // Alternates sides in growing steps: nth 0, 1, 2, 3, 4 give 0, 22, -22, 44, -44. The
        // integer division makes each pair share a distance.
        var fan = nth == 0 ? 0 : (nth % 2 == 1 ? 1 : -1) * 22 * ((nth + 1) / 2);
        string path;
        double lx, ly;
        // Tested before the layers, since a node is on the same layer as itself and would
        // otherwise be drawn as a side-by-side link. Further loops reach out wider: 55, 80, 105.
        if (edge.From == edge.To)
        {
            var r = sx + W / 2;
            var reach = 55 + 25 * nth;
            path = $"M{F(r)},{F(sy - 10)} C{F(r + reach)},{F(sy - 45)} {F(r + reach)},{F(sy + 45)} {F(r)},{F(sy + 10)}";
            (lx, ly) = (r + reach * 0.8, sy - 30 - 12 * nth);
        }
        else if (layout.Layers[edge.To] > layout.Layers[edge.From])
        {
            // Downward links leave the bottom edge and enter the top edge. The ends shift by half
            // the fan and the control points by twice the fan, so parallel links start close
            // together and bulge apart.
            var y1 = sy + H / 2;
            var y2 = ty - H / 2;
            path = $"M{F(sx + fan / 2)},{F(y1)} C{F(sx + fan * 2)},{F(y1 + GraphLayout.GAP_Y / 2)} {F(tx + fan * 2)},{F(y2 - GraphLayout.GAP_Y / 2)} {F(tx + fan / 2)},{F(y2)}";
            (lx, ly) = ((sx + tx) / 2 + fan * 1.5, (y1 + y2) / 2 + 6 * Math.Sign(fan));
        }
        else if (layout.Layers[edge.To] == layout.Layers[edge.From])
        {
            // Side by side: straight across between the facing sides.
            var dir = tx > sx ? 1 : -1;
            var x1 = sx + dir * W / 2;
            var x2 = tx - dir * W / 2;
            path = $"M{F(x1)},{F(sy + fan / 2)} C{F((x1 + x2) / 2)},{F(sy + fan)} {F((x1 + x2) / 2)},{F(ty + fan)} {F(x2)},{F(ty + fan / 2)}";
            (lx, ly) = ((x1 + x2) / 2, sy - 6 + fan);
        }
        else
        {
            // Links back up (or across) the picture run round the right-hand side.
            var offset = 40 + 18 * (loops++ % 6);
            var right = Math.Max(sx, tx) + W / 2 + offset;
            path = $"M{F(sx + W / 2)},{F(sy)} C{F(right)},{F(sy)} {F(right)},{F(ty)} {F(tx + W / 2)},{F(ty)}";
            (lx, ly) = (right - offset / 4, (sy + ty) / 2);
        }
        var dash = edge.Dashed ? " stroke-dasharray=\"6 4\"" : "";
        sb.Append(CultureInfo.InvariantCulture, $"  <path d=\"{path}\" fill=\"none\" stroke=\"#444\" stroke-width=\"1.4\"{dash} marker-end=\"url(#arrow)\"/>\n");
        if (edge.Label.Length > 0) labels.Place(edge.Label, lx, ly);
    }

    /// <summary>
    /// Every shape is inscribed in the same box around the centre, so the middles of its sides,
    /// where single links attach, lie on the outline.
    /// </summary>
    private static void Node(StringBuilder sb, GraphNode node, double cx, double cy)
    {
        var s = GraphStyle.Of(node.Kind);
        var stroke = $"fill=\"{s.Fill}\" stroke=\"{s.Stroke}\" stroke-width=\"{(node.IsStart ? "3" : "1.5")}\"";
        double l = cx - W / 2, r = cx + W / 2, t = cy - H / 2, b = cy + H / 2;
        var shape = node.Kind switch
        {
            GraphNodeKind.Branch => $"<polygon points=\"{P(cx, t)} {P(r, cy)} {P(cx, b)} {P(l, cy)}\" {stroke}/>",
            GraphNodeKind.Random => $"<polygon points=\"{P(l + 18, t)} {P(r - 18, t)} {P(r, cy)} {P(r - 18, b)} {P(l + 18, b)} {P(l, cy)}\" {stroke}/>",
            GraphNodeKind.End => $"<polygon points=\"{P(l + 14, t)} {P(r - 14, t)} {P(r, t + 14)} {P(r, b - 14)} {P(r - 14, b)} {P(l + 14, b)} {P(l, b - 14)} {P(l, t + 14)}\" {stroke}/>",
            GraphNodeKind.Exit => $"<rect x=\"{F(l)}\" y=\"{F(t)}\" width=\"{F(W)}\" height=\"{F(H)}\" rx=\"14\" {stroke} stroke-dasharray=\"4 3\"/>",
            _ => $"<rect x=\"{F(l)}\" y=\"{F(t)}\" width=\"{F(W)}\" height=\"{F(H)}\" rx=\"5\" {stroke}/>",
        };
        sb.Append("  <g>").Append(shape);
        // Shortened before it is escaped; the other way round could cut an entity such as &amp; in
        // half.
        sb.Append(CultureInfo.InvariantCulture, $"<text x=\"{F(cx)}\" y=\"{F(cy - 3)}\" font-size=\"12\" text-anchor=\"middle\">{X(ChapterGraph.Shorten(node.Title, 24))}</text>");
        if (node.Kind != GraphNodeKind.Exit)
            sb.Append(CultureInfo.InvariantCulture, $"<text x=\"{F(cx)}\" y=\"{F(cy + 13)}\" font-size=\"9\" text-anchor=\"middle\" fill=\"#555\">{X(ChapterGraph.Shorten(node.Id, 30))}</text>");
        sb.Append("</g>\n");
    }

    /// <summary>Edge labels drawn above all links and nodes, each on a white backdrop of its own (plain shapes that
    /// every SVG renderer draws), moved up or down from its link until it covers no node and no earlier label.</summary>
    private sealed class LabelPlacer((double L, double T, double R, double B)[] nodes)
    {
        private const double LINE = 12;
        /// <summary>
        /// An estimated mean width at font size 10, as no font is measured here. Changing the label
        /// font size means changing this and LINE.
        /// </summary>
        private const double CHAR_WIDTH = 5.6;
        private const double PAD = 3;
        /// <summary>
        /// Lines a label may move each way, so at most 96 units from its link.
        /// </summary>
        private const int MOVES = 8;
        private readonly List<(double X, double Y, double HalfWidth, string Text)> m_Placed = new();

        /// <summary>
        /// Copies the sequence to an array, so the boxes are worked out once and not again for each
        /// label tried.
        /// </summary>
        public LabelPlacer(IEnumerable<(double L, double T, double R, double B)> nodes) : this(nodes.ToArray()) { }

        public void Place(string text, double x, double y)
        {
            // Half the width of the backdrop: ten characters give 28 + 3 = 31.
            var half = text.Length * CHAR_WIDTH / 2 + PAD;
            // Nearest first: the link's own spot, then a line above, a line below, two above...
            var spots = Enumerable.Range(0, 2 * MOVES + 1).Select(i => y + (i % 2 == 1 ? -1 : 1) * LINE * ((i + 1) / 2)).ToList();
            var free = spots.Where(s => !OnNode(x, s, half)).ToList();
            // Prefers a spot clear of nodes and labels, then the nearest one clear of nodes only,
            // then the link's own spot, so a label is never dropped.
            var spot = free.FirstOrDefault(s => !OnLabel(x, s, half), free.Count > 0 ? free[0] : y);
            m_Placed.Add((x, spot, half, text));
        }

        /// <summary>
        /// The y of a label is its text baseline, so its box runs from y - 9 to y + 3, the same as
        /// the backdrop drawn in Write. Boxes that only touch do not count as overlapping.
        /// </summary>
        private bool OnNode(double x, double y, double half) => nodes.Any(n => x + half > n.L && x - half < n.R && y + PAD > n.T && y - LINE + PAD < n.B);

        /// <summary>
        /// Labels are all one LINE high, so comparing baselines is enough for the vertical test.
        /// </summary>
        private bool OnLabel(double x, double y, double half) => m_Placed.Any(p => Math.Abs(p.Y - y) < LINE && Math.Abs(p.X - x) < p.HalfWidth + half);

        public void Write(StringBuilder sb)
        {
            foreach (var (x, y, half, text) in m_Placed)
            {
                sb.Append(CultureInfo.InvariantCulture, $"  <rect x=\"{F(x - half)}\" y=\"{F(y - LINE + PAD)}\" width=\"{F(2 * half)}\" height=\"{F(LINE)}\" rx=\"2\" fill=\"#ffffff\" fill-opacity=\"0.9\"/>\n");
                sb.Append(CultureInfo.InvariantCulture, $"  <text x=\"{F(x)}\" y=\"{F(y)}\" font-size=\"10\" text-anchor=\"middle\" fill=\"#222\">{X(text)}</text>\n");
            }
        }
    }

    /// <summary>
    /// At most one decimal, with a point whatever the system's culture: 12.34 gives 12.3 and 12
    /// stays 12. A decimal comma would break the path data.
    /// </summary>
    private static string F(double v) => v.ToString("0.#", CultureInfo.InvariantCulture);

    private static string P(double x, double y) => F(x) + "," + F(y);

    /// <summary>
    /// Escapes the markup characters, quotes included. Escape returns null for null, which becomes
    /// an empty text.
    /// </summary>
    private static string X(string text) => SecurityElement.Escape(text) ?? "";
}
