/*
 * Walks a document and its model and appends a DocumentIssue for what it finds broken: ids that
 * name nothing, repeated or empty ids, null records, unknown enum values. Check handles the
 * document-level lists and the variables, then passes each chapter to CheckChapter, which passes
 * each node to CheckNode and looks at the links itself. They share the caller's issue list,
 * written to directly or through a Context that pairs it with the model. A finding never ends the
 * walk, so one run reports broken chapters side by side.
 */
namespace Halcyra.LOOM;

/// <summary>The invariants of a well-formed document: every id that a record names exists, once.</summary>
internal static class InvariantChecks
{
    /// <summary>
    /// The one NextChapter value of an End node that is accepted without being a chapter id; the
    /// match is exact and case-sensitive.
    /// </summary>
    public const string FRONTEND = "frontend";

    /// <summary>
    /// Results are only appended to the list passed in; entries already there stay, and a run that
    /// adds nothing means these checks found nothing.
    /// </summary>
    public static void Check(Document document, DocumentModel model, List<DocumentIssue> issues)
    {
        var ctx = new Context(model, issues);
        // Emptiness is tested before the lookup, so an empty id gets its own message and a null
        // never reaches ContainsKey.
        if (string.IsNullOrEmpty(document.StartChapter))
            issues.Add(new DocumentIssue(DocumentIssueSeverity.Error, "StartChapter is empty"));
        else if (!model.Chapters.ContainsKey(document.StartChapter))
            issues.Add(new DocumentIssue(DocumentIssueSeverity.Error, "StartChapter names a chapter that does not exist", document.StartChapter));

        CheckIdList(document.ChapterDisplayOrder, "ChapterDisplayOrder", id => model.Chapters.ContainsKey(id), "chapter", issues, null);
        CheckIdList(document.VariableGroupOrder, "VariableGroupOrder", id => model.Groups.ContainsKey(id), "variable group", issues, null);
        // An id here that names no variable is only a warning, but an empty or repeated id in the
        // same list is still an error, because missingSeverity governs the last test of
        // CheckIdList alone.
        foreach (var (id, group) in model.Groups)
            CheckIdList(group.VariableIds, $"the VariableIds of variable group '{id}'", v => model.Variables.ContainsKey(v), "variable", issues, null,
                DocumentIssueSeverity.Warning);
        // A stored number without a named enum member passes through the cast unnoticed, so it is
        // looked for here; the message prints the number since there is no name to show.
        foreach (var (id, variable) in model.Variables)
            if (!Enum.IsDefined(variable.Type))
                issues.Add(new DocumentIssue(DocumentIssueSeverity.Warning, $"unknown variable type {(int)variable.Type}", Variable: id));

        foreach (var chapter in model.Chapters.Values) CheckChapter(chapter, ctx);
    }

    private static void CheckChapter(ChapterModel chapter, Context ctx)
    {
        // The start node must lie in this chapter's own node map; a node id of another chapter
        // counts as missing.
        var start = chapter.Chapter.StartNode;
        if (string.IsNullOrEmpty(start))
            ctx.Issues.Add(new DocumentIssue(DocumentIssueSeverity.Error, "StartNode is empty", chapter.Id));
        else if (!chapter.Nodes.ContainsKey(start))
            ctx.Issues.Add(new DocumentIssue(DocumentIssueSeverity.Error, "StartNode names a node that does not exist", chapter.Id, start));

        foreach (var (id, node) in chapter.Nodes) CheckNode(chapter, id, node, ctx);
        // Links are taken from the chapter's map and not by way of the nodes, so a link that no
        // node lists is checked as well.
        foreach (var (id, link) in chapter.Links)
        {
            if (string.IsNullOrEmpty(link.Target))
                ctx.Error("the link has no target", chapter.Id, link: id);
            else if (!chapter.Nodes.ContainsKey(link.Target))
                ctx.Error($"the link's target '{link.Target}' names no node of the chapter", chapter.Id, link: id);
            // Zero is accepted: a weight of 0 adds nothing, while -3 adds "negative weight -3
            // (taken as 0)".
            if (link.Weight < 0) ctx.Warning($"negative weight {link.Weight} (taken as 0)", chapter.Id, link: id);
            if (!Enum.IsDefined(link.ConditionMode)) ctx.Warning($"unknown condition mode {(int)link.ConditionMode}", chapter.Id, link: id);
            RequireRecords(link.Conditions, "Conditions", chapter.Id, null, id, ctx);
            foreach (var condition in link.Conditions ?? [])
            {
                // RequireRecords has already reported this null entry, so it only has to be
                // stepped over before its members are read.
                if (condition is null) continue;
                // Both names may be empty; only a name that is given and matches no variable is an
                // error.
                ctx.RequireVariable(condition.Variable, "condition", chapter.Id, null, id, allowEmpty: true);
                ctx.RequireVariable(condition.OtherVariable, "condition operand", chapter.Id, null, id, allowEmpty: true);
            }
        }
    }

    private static void CheckNode(ChapterModel chapter, string id, NodeData node, Context ctx)
    {
        if (!Enum.IsDefined(node.Type)) ctx.Warning($"unknown node type {(int)node.Type}", chapter.Id, id);
        // The ids are resolved against this chapter's links only, and the node id is passed along
        // so that the issue points at the node.
        CheckIdList(node.Links, "the node's Links", l => chapter.Links.ContainsKey(l), "link of the chapter", ctx.Issues, chapter.Id, node: id);
        // An empty DefaultTarget is allowed; one that is set must name a node of the same chapter.
        if (!string.IsNullOrEmpty(node.DefaultTarget) && !chapter.Nodes.ContainsKey(node.DefaultTarget))
            ctx.Error($"DefaultTarget '{node.DefaultTarget}' names no node of the chapter", chapter.Id, id);
        // NextChapter is looked at on End nodes only, and may be empty there. The chapter lookup
        // goes to the whole model, unlike the node and link lookups, which stay inside the
        // chapter.
        if (node.Type == NodeType.End && !string.IsNullOrEmpty(node.NextChapter)
            && node.NextChapter != FRONTEND && !ctx.Model.Chapters.ContainsKey(node.NextChapter))
            ctx.Error($"NextChapter '{node.NextChapter}' is neither \"frontend\" nor a chapter", chapter.Id, id);

        // Null entries of the three lists are reported here with their index, which lets the loops
        // below skip them silently.
        RequireRecords(node.Actions, "Actions", chapter.Id, id, null, ctx);
        RequireRecords(node.Events, "Events", chapter.Id, id, null, ctx);
        RequireRecords(node.Parameters, "Parameters", chapter.Id, id, null, ctx);
        foreach (var action in node.Actions ?? [])
        {
            if (action is null) continue;
            // allowEmpty is true so that an empty name yields just the warning two lines down and
            // not an error as well.
            ctx.RequireVariable(action.Variable, "action", chapter.Id, id, null, allowEmpty: true);
            ctx.RequireVariable(action.OtherVariable, "action operand", chapter.Id, id, null, allowEmpty: true);
            if (string.IsNullOrEmpty(action.Variable)) ctx.Warning("an action names no variable", chapter.Id, id);
        }
        foreach (var evt in node.Events ?? [])
        {
            if (evt is null) continue;
            // Only an event of type Variable needs a variable, and there an empty name is an error
            // too. The enum test can sit in the else branch because Variable is itself a defined
            // type.
            if (evt.Type == NodeEventType.Variable)
                ctx.RequireVariable(evt.Variable, $"event '{evt.Event}'", chapter.Id, id, null, allowEmpty: false);
            else if (!Enum.IsDefined(evt.Type)) ctx.Warning($"event '{evt.Event}' has unknown type {(int)evt.Type}", chapter.Id, id);
        }
        // The set is new for each node, so names need to be unique only within one node; with
        // ordinal comparison "Hp" and "hp" are different names.
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var parameter in node.Parameters ?? [])
        {
            if (parameter is null) continue;
            if (parameter.Type == NodeEventType.Variable)
                ctx.RequireVariable(parameter.Variable, $"parameter '{parameter.Name}'", chapter.Id, id, null, allowEmpty: false);
            // A null name counts as "", so two unnamed parameters clash. The names a, b, a give
            // one warning, raised at the third entry.
            if (!names.Add(parameter.Name ?? "")) ctx.Warning($"parameter name '{parameter.Name}' is used twice (the first is kept)", chapter.Id, id);
        }
    }

    /// <summary>A stored list of records holds no empty entry (null in the file).</summary>
    private static void RequireRecords<T>(T[]? records, string listName, string chapter, string? node, string? link, Context ctx) where T : class
    {
        // A null array counts as length 0 and passes. For a list of two whose second entry is
        // null, the message reads "Events[1] is empty (null)".
        for (var i = 0; i < (records?.Length ?? 0); i++)
            if (records![i] is null) ctx.Issues.Add(new DocumentIssue(DocumentIssueSeverity.Error, $"{listName}[{i}] is empty (null)", chapter, node, link));
    }

    /// <summary>An id list holds each id once, no empty id, and only ids that exist.</summary>
    private static void CheckIdList(string[]? ids, string listName, Func<string, bool> exists, string kind,
        List<DocumentIssue> issues, string? chapter, DocumentIssueSeverity missingSeverity = DocumentIssueSeverity.Error, string? node = null)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var id in ids ?? [])
        {
            // The tests form one chain, so an entry causes at most one issue. If only "a" exists,
            // the list a, "", a, z gives an empty id, a duplicate and a missing id. An unknown id
            // listed twice is reported as missing the first time and as a duplicate the second.
            if (string.IsNullOrEmpty(id))
                issues.Add(new DocumentIssue(DocumentIssueSeverity.Error, $"{listName} holds an empty id", chapter, node));
            else if (!seen.Add(id))
                issues.Add(new DocumentIssue(DocumentIssueSeverity.Error, $"{listName} holds '{id}' more than once", chapter, node));
            else if (!exists(id))
                issues.Add(new DocumentIssue(missingSeverity, $"{listName} names '{id}', which is no {kind}", chapter, node));
        }
    }

    private sealed class Context(DocumentModel model, List<DocumentIssue> issues)
    {
        public readonly DocumentModel Model = model;
        public readonly List<DocumentIssue> Issues = issues;

        public void Error(string message, string chapter, string? node = null, string? link = null)
            => Issues.Add(new DocumentIssue(DocumentIssueSeverity.Error, message, chapter, node, link));

        public void Warning(string message, string chapter, string? node = null, string? link = null)
            => Issues.Add(new DocumentIssue(DocumentIssueSeverity.Warning, message, chapter, node, link));

        /// <summary>
        /// An empty name ends the check either way, with an error only when allowEmpty is false; a
        /// name that is given must be a key of Model.Variables.
        /// </summary>
        public void RequireVariable(string? variable, string what, string chapter, string? node, string? link, bool allowEmpty)
        {
            if (string.IsNullOrEmpty(variable))
            {
                if (!allowEmpty) Issues.Add(new DocumentIssue(DocumentIssueSeverity.Error, $"{what} names no variable", chapter, node, link));
                return;
            }
            if (!Model.Variables.ContainsKey(variable))
                Issues.Add(new DocumentIssue(DocumentIssueSeverity.Error, $"{what} names a variable that does not exist", chapter, node, link, variable));
        }
    }
}
