namespace Halcyra.LOOM;

/// <summary>Checks the invariants of a well-formed document (errors) and the faults authors need to see
/// (warnings: unreachable nodes, dead ends, loops without a film, empty Random nodes, End nodes naming no chapter).</summary>
public static class DocumentValidator
{
    /// <summary>Checks a document through its run-time maps (as built in code or after loading).</summary>
    public static IReadOnlyList<DocumentIssue> Validate(Document document)
    {
        ArgumentNullException.ThrowIfNull(document);
        return Run(document, storedForm: false);
    }

    /// <summary>Checks a document as read from a file, before the maps are rebuilt: the stored arrays are the
    /// truth, so repeated and empty ids are found too.</summary>
    internal static IReadOnlyList<DocumentIssue> ValidateStored(Document document) => Run(document, storedForm: true);

    public static bool HasErrors(IEnumerable<DocumentIssue> issues)
        => issues.Any(i => i.Severity == DocumentIssueSeverity.Error);

    private static List<DocumentIssue> Run(Document document, bool storedForm)
    {
        var issues = new List<DocumentIssue>();
        var model = DocumentModel.Build(document, storedForm, issues);
        InvariantChecks.Check(document, model, issues);
        GraphWarnings.Check(model, issues);
        return issues;
    }
}
