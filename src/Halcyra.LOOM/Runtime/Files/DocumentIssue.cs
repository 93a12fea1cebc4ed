using System.Text;

namespace Halcyra.LOOM;

/// <summary>How serious a finding about a document is.</summary>
public enum DocumentIssueSeverity
{
    /// <summary>An invariant of a well-formed document is broken; the story cannot run it.</summary>
    Error = 0,

    /// <summary>The document runs, but an author will want to look at it.</summary>
    Warning = 1,
}

/// <summary>One finding about a document, with the ids of the records it concerns.</summary>
public sealed record DocumentIssue(
    DocumentIssueSeverity Severity,
    string Message,
    string? Chapter = null,
    string? Node = null,
    string? Link = null,
    string? Variable = null)
{
    /// <summary>1-based line of the file where the problem was found, for problems of the text itself.</summary>
    public int? Line { get; init; }

    /// <summary>1-based column (in characters) on <see cref="Line"/>.</summary>
    public int? Column { get; init; }

    /// <summary>The records concerned, for example "chapter 'c1', node 'n2'"; "document" when none.</summary>
    public string Location
    {
        get
        {
            var sb = new StringBuilder();
            Append(sb, "chapter", Chapter);
            Append(sb, "node", Node);
            Append(sb, "link", Link);
            Append(sb, "variable", Variable);
            return sb.Length == 0 ? "document" : sb.ToString();
        }
    }

    public override string ToString()
        => (Severity == DocumentIssueSeverity.Error ? "error" : "warning") + ": " + Location + ": " + Message;

    private static void Append(StringBuilder sb, string kind, string? id)
    {
        if (id is null) return;
        if (sb.Length > 0) sb.Append(", ");
        sb.Append(kind).Append(" '").Append(id).Append('\'');
    }
}
