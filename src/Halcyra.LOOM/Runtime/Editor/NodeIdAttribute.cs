namespace Halcyra.LOOM;

/// <summary>Marks a field that holds a node id, so the story editor offers a node picker; no run-time effect.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class NodeIdAttribute : Attribute
{
    public NodeIdAttribute() { }

    /// <param name="documentField">The member that holds the document the id belongs to.</param>
    public NodeIdAttribute(string documentField) => DocumentField = documentField;

    public string? DocumentField { get; }
}
