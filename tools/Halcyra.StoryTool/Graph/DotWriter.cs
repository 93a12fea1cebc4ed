/*
 * Writes a ChapterGraph as one dot digraph, nodes first and then edges, with shapes and colours
 * from GraphStyle. It sets no positions, so no GraphLayout is needed and Graphviz arranges the
 * picture. Text from the story must go through Quote.
 */
using System.Text;

namespace Halcyra.StoryTool;

/// <summary>A chapter graph as Graphviz dot text.</summary>
internal static class DotWriter
{
    public static string Write(ChapterGraph graph)
    {
        var sb = new StringBuilder();
        sb.Append("digraph ").Append(Quote(graph.ChapterId)).Append(" {\n");
        sb.Append("  label=").Append(Quote(graph.Title + " (" + graph.ChapterId + ")")).Append(";\n");
        sb.Append("  labelloc=t;\n  rankdir=TB;\n  node [fontname=\"Noto Sans\", fontsize=11];\n  edge [fontname=\"Noto Sans\", fontsize=9];\n");
        foreach (var node in graph.Nodes)
        {
            var style = GraphStyle.Of(node.Kind);
            // The label holds the title and the id on two lines; Quote turns the line break into
            // the \n that Graphviz understands.
            sb.Append("  ").Append(Quote(node.Id)).Append(" [label=").Append(Quote(node.Title + "\n" + node.Id))
              .Append(", shape=").Append(style.DotShape)
              .Append(", style=\"filled").Append(node.IsStart ? ",bold" : "").Append("\", fillcolor=\"").Append(style.Fill)
              .Append("\", color=\"").Append(style.Stroke).Append("\"];\n");
        }
        // An edge to an undeclared node is written too; Graphviz then creates that node with its
        // default look.
        foreach (var edge in graph.Edges)
        {
            sb.Append("  ").Append(Quote(edge.From)).Append(" -> ").Append(Quote(edge.To));
            var attributes = new List<string>();
            if (edge.Label.Length > 0) attributes.Add("label=" + Quote(edge.Label));
            if (edge.Dashed) attributes.Add("style=dashed");
            if (attributes.Count > 0) sb.Append(" [").Append(string.Join(", ", attributes)).Append(']');
            sb.Append(";\n");
        }
        sb.Append("}\n");
        return sb.ToString();
    }

    /// <summary>
    /// Backslashes must be doubled first, or those added for quotes and line breaks would be
    /// doubled as well.
    /// </summary>
    private static string Quote(string text) => "\"" + text.Replace("\\", "\\\\", StringComparison.Ordinal).Replace("\"", "\\\"", StringComparison.Ordinal).Replace("\n", "\\n", StringComparison.Ordinal) + "\"";
}
