namespace Halcyra.Engine.Text;

/// <summary>A small least-recently-used map, bounded by a number of entries and optionally by a total weight
/// (bytes of pictures, say); looking up a present key allocates nothing.</summary>
internal sealed class LruCache<TKey, TValue>(int capacity, Func<TValue, long>? weight = null, long maxWeight = long.MaxValue) where TKey : notnull
{
    private readonly Dictionary<TKey, LinkedListNode<(TKey Key, TValue Value)>> m_Map = new();
    private readonly LinkedList<(TKey Key, TValue Value)> m_Order = new();
    private long m_Weight;

    public int Count => m_Map.Count;

    /// <summary>The summed weight of the entries held.</summary>
    public long Weight => m_Weight;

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
        if (m_Map.TryGetValue(key, out var existing))
        {
            m_Order.Remove(existing);
            m_Weight -= WeightOf(existing.Value.Value);
        }
        m_Map[key] = m_Order.AddFirst((key, value));
        m_Weight += WeightOf(value);
        // The newest entry stays even when it alone is over the weight limit.
        while (m_Map.Count > 1 && (m_Map.Count > capacity || m_Weight > maxWeight))
        {
            var last = m_Order.Last!;
            m_Order.RemoveLast();
            m_Map.Remove(last.Value.Key);
            m_Weight -= WeightOf(last.Value.Value);
        }
    }

    public void Clear()
    {
        m_Map.Clear();
        m_Order.Clear();
        m_Weight = 0;
    }

    private long WeightOf(TValue value) => weight?.Invoke(value) ?? 0;
}
