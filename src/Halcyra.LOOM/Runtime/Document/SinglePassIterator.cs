using System.Collections;

namespace Halcyra.LOOM;

/// <summary>Base of the document's single-pass iterators: enumerating one yields the iterator itself, and a
/// finished or started enumeration cannot be restarted (make a fresh one instead).</summary>
public abstract class SinglePassIterator<T> : IEnumerator<T>, IEnumerable<T> where T : class
{
    private T? m_Current;

    public T Current => m_Current ?? throw new InvalidOperationException("The enumeration has not started or has ended");

    object IEnumerator.Current => Current;

    public bool MoveNext()
    {
        m_Current = Next();
        return m_Current is not null;
    }

    /// <summary>The next item, or null when the enumeration has ended.</summary>
    protected abstract T? Next();

    public void Reset() => throw new NotSupportedException("A document enumeration cannot be restarted; create a new one");

    public void Dispose() => GC.SuppressFinalize(this);

    public IEnumerator<T> GetEnumerator() => this;

    IEnumerator IEnumerable.GetEnumerator() => this;
}
