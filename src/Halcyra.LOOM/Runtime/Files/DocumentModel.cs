/*
 * Builds ordinal id lookups over a document for the validator, turning each record that cannot be
 * indexed into an error issue. Build indexes variables, groups and chapters, then gives each
 * indexed chapter a ChapterModel with its nodes and links. Fill reads the stored m_ arrays when
 * storedForm is true and the run-time maps otherwise. The lookups hold the document's own records,
 * not copies, and no null records or empty ids.
 */
namespace Halcyra.LOOM;

/// <summary>Id lookups over a document that tolerate the faults they report: a repeated id keeps its first record.</summary>
internal sealed class DocumentModel
{
    public readonly Dictionary<string, Variable> Variables = new(StringComparer.Ordinal);
    public readonly Dictionary<string, VariableGroup> Groups = new(StringComparer.Ordinal);
    public readonly Dictionary<string, ChapterModel> Chapters = new(StringComparer.Ordinal);

    public static DocumentModel Build(Document document, bool storedForm, List<DocumentIssue> issues)
    {
        var model = new DocumentModel();
        Fill(storedForm, document.m_Variables, document.Variables, "m_Variables", model.Variables, issues, null);
        Fill(storedForm, document.m_VariableGroups, document.VariableGroups, "m_VariableGroups", model.Groups, issues, null);
        // Chapters pass through a temporary map first, so only those that Fill accepted get a
        // ChapterModel; the nodes and links of a repeated chapter are not examined.
        var chapters = new Dictionary<string, Chapter>(StringComparer.Ordinal);
        Fill(storedForm, document.m_Chapters, document.Chapters, "m_Chapters", chapters, issues, null);
        foreach (var (id, chapter) in chapters)
        {
            var cm = new ChapterModel(id, chapter);
            Fill(storedForm, chapter.m_Nodes, chapter.Nodes, "m_Nodes", cm.Nodes, issues, id);
            Fill(storedForm, chapter.m_Links, chapter.Links, "m_Links", cm.Links, issues, id);
            model.Chapters.Add(id, cm);
        }
        return model;
    }

    private static void Fill<T>(bool storedForm, T[]? array, Dictionary<string, T>? map, string arrayName,
        Dictionary<string, T> into, List<DocumentIssue> issues, string? chapter) where T : DictionaryEntry
    {
        var kind = typeof(T).Name;
        if (!storedForm)
        {
            // The map's key serves as the id here and cannot repeat, so a plain Add is enough. A
            // null map counts as empty.
            foreach (var (key, value) in map ?? new Dictionary<string, T>())
            {
                if (string.IsNullOrEmpty(key) || value is null)
                    issues.Add(Error($"a {kind} with an empty id or no record", chapter, kind, key));
                else into.Add(key, value);
            }
            return;
        }
        // Unlike a null map, a null array is itself an error, reported once.
        if (array is null)
        {
            issues.Add(new DocumentIssue(DocumentIssueSeverity.Error, $"the stored array {arrayName} is missing", chapter));
            return;
        }
        for (var i = 0; i < array.Length; i++)
        {
            var element = array[i];
            // TryAdd keeps the earlier record: for ids a, b, a, the element at index 2 is reported
            // and index 0 stays in the lookup.
            if (element is null || string.IsNullOrEmpty(element.Id))
                issues.Add(Error($"{arrayName}[{i}] has an empty id", chapter, kind, null));
            else if (!into.TryAdd(element.Id, element))
                issues.Add(Error($"the {kind} id appears more than once in {arrayName}", chapter, kind, element.Id));
        }
    }

    /// <summary>
    /// Puts the id in the issue field that matches the record type, so that Location can name it. A
    /// null id becomes an empty string there, because Location leaves out null fields. Kinds
    /// without a field of their own, such as VariableGroup, carry the id in the message.
    /// </summary>
    private static DocumentIssue Error(string message, string? chapter, string kind, string? id) => kind switch
    {
        nameof(NodeData) => new DocumentIssue(DocumentIssueSeverity.Error, message, chapter, Node: id ?? ""),
        nameof(LinkData) => new DocumentIssue(DocumentIssueSeverity.Error, message, chapter, Link: id ?? ""),
        nameof(Variable) => new DocumentIssue(DocumentIssueSeverity.Error, message, chapter, Variable: id ?? ""),
        nameof(Chapter) => new DocumentIssue(DocumentIssueSeverity.Error, message, id ?? ""),
        _ => new DocumentIssue(DocumentIssueSeverity.Error, message + (id is null ? "" : $" ('{id}')"), chapter),
    };
}

/// <summary>Id lookups of one chapter.</summary>
internal sealed class ChapterModel(string id, Chapter chapter)
{
    public readonly string Id = id;
    /// <summary>
    /// Kept for what the lookups do not hold, such as StartNode.
    /// </summary>
    public readonly Chapter Chapter = chapter;
    public readonly Dictionary<string, NodeData> Nodes = new(StringComparer.Ordinal);
    public readonly Dictionary<string, LinkData> Links = new(StringComparer.Ordinal);
}
