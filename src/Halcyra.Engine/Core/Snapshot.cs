using System.Buffers;

namespace Halcyra.Engine;

/// <summary>A copy of a list to walk while the walk may change the list, in a pooled array: the per-frame loops
/// allocate nothing. Dispose returns the array (cleared, so it holds on to nothing).</summary>
internal readonly struct Snapshot<T> : IDisposable
{
    private readonly T[] m_Items;

    public Snapshot(List<T> list)
    {
        Count = list.Count;
        m_Items = ArrayPool<T>.Shared.Rent(Count);
        list.CopyTo(m_Items);
    }

    public int Count { get; }

    public T this[int i] => m_Items[i];

    public void Dispose() => ArrayPool<T>.Shared.Return(m_Items, clearArray: true);
}
