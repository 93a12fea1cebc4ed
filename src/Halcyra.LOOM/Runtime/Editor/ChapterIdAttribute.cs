namespace Halcyra.LOOM;

/// <summary>Marks a field that holds a chapter id, so the story editor offers a chapter picker; no run-time effect.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class ChapterIdAttribute : Attribute
{
    public ChapterIdAttribute() { }

    /// <param name="documentField">The member that holds the document the id belongs to.</param>
    public ChapterIdAttribute(string documentField) => DocumentField = documentField;

    public string? DocumentField { get; }
}
