namespace Halcyra.LOOM;

/// <summary>The outcome of reading a story document file: the document only when it is whole and well formed.</summary>
public sealed class DocumentLoadResult
{
    internal DocumentLoadResult(string source, Document? document, IReadOnlyList<DocumentIssue> issues)
    {
        Source = source;
        Document = document;
        Issues = issues;
    }

    /// <summary>The file (or other source) the document was read from.</summary>
    public string Source { get; }

    /// <summary>The loaded document; null when any error was found.</summary>
    public Document? Document { get; }

    public bool Success => Document is not null;

    /// <summary>Every finding, errors first in the order found.</summary>
    public IReadOnlyList<DocumentIssue> Issues { get; }

    public IEnumerable<DocumentIssue> Errors => Issues.Where(i => i.Severity == DocumentIssueSeverity.Error);

    public IEnumerable<DocumentIssue> Warnings => Issues.Where(i => i.Severity == DocumentIssueSeverity.Warning);

    /// <summary>The errors as lines that name the file, for example "Story.json: error: chapter 'c1', node 'n2': ...".</summary>
    public string ErrorText => string.Join(Environment.NewLine, Errors.Select(e => Source + ": " + e));
}
