/*
 * Steps through the document's group order array by index and resolves each id in the
 * VariableGroups map, so an id that the map lacks throws only when the enumeration reaches it.
 */
namespace Halcyra.LOOM;

/// <summary>The variable groups of a document in <see cref="Document.VariableGroupOrder"/>.</summary>
public sealed class VariableGroupIterator : SinglePassIterator<VariableGroup>
{
    private readonly Document m_Document;
    private int m_Index;

    public VariableGroupIterator(Document document)
    {
        ArgumentNullException.ThrowIfNull(document);
        m_Document = document;
    }

    protected override VariableGroup? Next()
    {
        var order = m_Document.VariableGroupOrder;
        if (order is null || m_Index >= order.Length) return null;
        var id = order[m_Index++];
        // A null id is looked up as the empty string, because TryGetValue throws on a null key.
        return m_Document.VariableGroups.TryGetValue(id ?? "", out var group)
            ? group
            : throw new InvalidDataException($"Variable group order names the group '{id}', which the document does not hold");
    }
}
