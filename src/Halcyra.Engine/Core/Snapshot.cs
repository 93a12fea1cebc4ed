using System.Buffers;

namespace Halcyra.Engine;

/// <summary>A copy of a list to walk while the walk may change the list, in a pooled array: the per-frame loops
/// allocate nothing. Dispose returns the array (cleared, so it holds on to nothing).</summary>
internal readonly struct Snapshot<T> : IDisposable
{
    // Not the shared pool: that one drops its arrays after full collections (always, under memory pressure), so a
    // frame after another part of the process collected would allocate them again.
    private static readonly ArrayPool<T> s_Pool = ArrayPool<T>.Create();

    private readonly T[] m_Items;

    public Snapshot(List<T> list)
    {
        Count = list.Count;
        m_Items = s_Pool.Rent(Count);
        list.CopyTo(m_Items);
    }

    public int Count { get; }

    public T this[int i] => m_Items[i];

    public void Dispose() => s_Pool.Return(m_Items, clearArray: true);
}
