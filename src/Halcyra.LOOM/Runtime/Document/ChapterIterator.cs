namespace Halcyra.LOOM;

/// <summary>The chapters of a document in <see cref="Document.ChapterDisplayOrder"/>; chapters left out of the
/// order are not enumerated.</summary>
public sealed class ChapterIterator : SinglePassIterator<Chapter>
{
    private readonly Document m_Document;
    private int m_Index;

    public ChapterIterator(Document document)
    {
        ArgumentNullException.ThrowIfNull(document);
        m_Document = document;
    }

    protected override Chapter? Next()
    {
        var order = m_Document.ChapterDisplayOrder;
        if (order is null || m_Index >= order.Length) return null;
        var id = order[m_Index++];
        return m_Document.Chapters.TryGetValue(id ?? "", out var chapter)
            ? chapter
            : throw new InvalidDataException($"Chapter display order names the chapter '{id}', which the document does not hold");
    }
}
