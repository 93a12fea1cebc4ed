namespace Halcyra.LOOM;

/// <summary>The nodes of a chapter that a path from its start node reaches, breadth-first: a node's default
/// target is queued before its link targets, and a node reached twice is yielded at its first reach.</summary>
public sealed class NodeIterator : SinglePassIterator<NodeData>
{
    private readonly Chapter m_Chapter;
    private readonly HashSet<string> m_Visited = new(StringComparer.Ordinal);
    private readonly Queue<string> m_Queue = new();

    public NodeIterator(Chapter chapter)
    {
        ArgumentNullException.ThrowIfNull(chapter);
        m_Chapter = chapter;
        if (!string.IsNullOrEmpty(chapter.StartNode)) m_Queue.Enqueue(chapter.StartNode);
    }

    protected override NodeData? Next()
    {
        while (m_Queue.TryDequeue(out var id))
        {
            if (!m_Visited.Add(id)) continue;
            if (!m_Chapter.Nodes.TryGetValue(id, out var node))
                throw new InvalidDataException($"Chapter '{m_Chapter.Id}' has no node '{id}'");
            Enqueue(node.DefaultTarget);
            foreach (var linkId in node.Links ?? [])
            {
                if (!m_Chapter.Links.TryGetValue(linkId ?? "", out var link))
                    throw new InvalidDataException($"Chapter '{m_Chapter.Id}' has no link '{linkId}' (named by node '{id}')");
                Enqueue(link.Target);
            }
            return node;
        }
        return null;
    }

    private void Enqueue(string? id)
    {
        if (!string.IsNullOrEmpty(id) && !m_Visited.Contains(id)) m_Queue.Enqueue(id);
    }
}
