/*
 * Builds up one chapter, "c", inside a Document that a test hands to the game loop. Video and End
 * add nodes, while Link and Event extend a node that Video returned. Targets are plain ids, so a
 * node can name one that is added later.
 */
using Halcyra.LOOM;

namespace Halcyra.Game.Tests.Loop;

/// <summary>Builds small one-chapter story documents for the game loop's tests.</summary>
internal sealed class TestStory
{
    private readonly Chapter m_Chapter = new() { Id = "c", Info = new ChapterInfo { Title = "Chapter" } };
    private int m_Links;

    public Document Document { get; } = new() { StartChapter = "c" };

    public TestStory()
    {
        Document.Chapters["c"] = m_Chapter;
        Document.ChapterDisplayOrder = ["c"];
    }

    public NodeData Video(string id, double windowStartMs = 0, double? durationMs = null, string? defaultTarget = null, bool loop = false, string? panel = null)
    {
        // A null durationMs leaves the override off, while 0 turns it on with a duration of zero.
        var node = new NodeData
        {
            Id = id, Title = id, Type = NodeType.Video, VideoFile = id, VideoLoop = loop,
            ChoiceStartTime = windowStartMs, ChoiceDurationOverride = durationMs.HasValue, ChoiceDuration = durationMs ?? 0,
            DefaultTarget = defaultTarget ?? "",
        };
        if (panel is not null) node.Parameters = [new NodeParameter { Name = "UI", Type = NodeEventType.String, StringValue = panel }];
        m_Chapter.Nodes[id] = node;
        // The first video added becomes the start node; End does not set it, so the order of the
        // Video calls matters.
        if (string.IsNullOrEmpty(m_Chapter.StartNode)) m_Chapter.StartNode = id;
        return node;
    }

    public void End(string id)
        => m_Chapter.Nodes[id] = new NodeData { Id = id, Title = id, Type = NodeType.End, NextChapter = Story.FRONTEND };

    public void Link(NodeData from, string text, string target, params LinkCondition[] conditions)
    {
        // The counter goes up before it is read again, so the first link gets Id "l1" and
        // LocalizationId 1.
        var link = new LinkData { Id = "l" + ++m_Links, Text = text, Target = target, Conditions = conditions, LocalizationId = m_Links };
        m_Chapter.Links[link.Id] = link;
        // Appends by building a new collection, which keeps the links in the order of the calls.
        from.Links = [.. from.Links, link.Id];
    }

    public void Event(NodeData node, string name, double timeMs)
        => node.Events = [.. node.Events, new NodeEvent { Event = name, Time = timeMs, Type = NodeEventType.Bool }];
}
