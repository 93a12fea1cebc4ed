namespace Halcyra.Engine.Text;

/// <summary>A small least-recently-used map; looking up a present key allocates nothing.</summary>
internal sealed class LruCache<TKey, TValue>(int capacity) where TKey : notnull
{
    private readonly Dictionary<TKey, LinkedListNode<(TKey Key, TValue Value)>> m_Map = new();
    private readonly LinkedList<(TKey Key, TValue Value)> m_Order = new();

    public int Count => m_Map.Count;

    public bool TryGet(TKey key, out TValue value)
    {
        if (m_Map.TryGetValue(key, out var node))
        {
            if (node != m_Order.First)
            {
                m_Order.Remove(node);
                m_Order.AddFirst(node);
            }
            value = node.Value.Value;
            return true;
        }
        value = default!;
        return false;
    }

    public void Add(TKey key, TValue value)
    {
        if (m_Map.TryGetValue(key, out var existing)) m_Order.Remove(existing);
        m_Map[key] = m_Order.AddFirst((key, value));
        while (m_Map.Count > capacity)
        {
            var last = m_Order.Last!;
            m_Order.RemoveLast();
            m_Map.Remove(last.Value.Key);
        }
    }

    public void Clear()
    {
        m_Map.Clear();
        m_Order.Clear();
    }
}
