namespace Halcyra.StoryTool;

/// <summary>How each kind of node is drawn: its shape and colours, shared by the dot and SVG pictures.</summary>
internal sealed record GraphStyle(string DotShape, string Fill, string Stroke)
{
    public static GraphStyle Of(GraphNodeKind kind) => kind switch
    {
        GraphNodeKind.Video => new("box", "#dce8f5", "#2f5d8a"),
        GraphNodeKind.Branch => new("diamond", "#fde5cc", "#b35f0e"),
        GraphNodeKind.Random => new("hexagon", "#ece2f5", "#6a3d9a"),
        GraphNodeKind.End => new("octagon", "#f9d9da", "#a4262c"),
        GraphNodeKind.Exit => new("note", "#eeeeee", "#666666"),
        _ => new("box", "#ffffff", "#000000"),
    };
}
