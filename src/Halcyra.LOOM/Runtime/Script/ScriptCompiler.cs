/*
 * Builds the document's JSON in dependency order: variables, groups, all chapter headers, the
 * story's own lines, and last each chapter's nodes and links. Each pass can therefore look up
 * names collected by the passes before it, wherever they stand in the script. Node lines call back
 * through TypeOf to learn a variable's type. Reading steps throw ScriptFault, which Guard turns
 * into an entry of the shared error list so that the rest is still read; any new entry makes
 * Compile discard the result.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using static Halcyra.LOOM.Script.ScriptRecords;

namespace Halcyra.LOOM.Script;

/// <summary>Turns the sorted lines of a story's script files into the stored form of its document.</summary>
internal sealed class ScriptCompiler : IScriptScope
{
    private readonly List<ScriptError> _Errors;
    private readonly Dictionary<string, (VariableType Type, ScriptLine Line)> _Variables = new(StringComparer.Ordinal);

    private ScriptCompiler(List<ScriptError> errors) => _Errors = errors;

    /// <summary>
    /// Relies on Build having read the variable lines before any node line. An unknown name throws,
    /// and the Guard around the node line records it.
    /// </summary>
    public VariableType TypeOf(string variable, ScriptCursor at, ScriptToken token)
    {
        if (_Variables.TryGetValue(variable, out var v)) return v.Type;
        // `` names no variable; the story ignores such a row, and a document may hold one.
        if (variable.Length == 0) return VariableType.Number;
        throw at.Fault(token, $"there is no variable '{variable}'; declare it with 'var {ScriptFormat.Name(variable)} number' (or bool, text), or check the spelling");
    }

    /// <summary>The stored document, or null when any line has a fault (all faults are in <paramref name="errors"/>).</summary>
    public static JsonObject? Compile(ScriptModel model, List<ScriptError> errors)
    {
        var compiler = new ScriptCompiler(errors);
        // Errors already in the list do not count against this compile; only a longer list
        // afterwards gives null.
        var before = errors.Count;
        var document = compiler.Build(model);
        return errors.Count == before ? document : null;
    }

    /// <summary>
    /// Runs one step and records its fault, so one run can report several. Whatever the step
    /// changed before it threw stays changed, and other exceptions pass through.
    /// </summary>
    private void Guard(Action step)
    {
        try
        {
            step();
        }
        catch (ScriptFault fault)
        {
            _Errors.Add(fault.Error);
        }
    }

    private JsonObject Build(ScriptModel model)
    {
        var document = Document();
        var variables = Arr(document, "m_Variables");
        // Must come before the chapters, because TypeOf answers from the table these lines fill.
        foreach (var line in model.Variables) Guard(() => variables.Add(ReadVariable(line)));

        var groups = Arr(document, "m_VariableGroups");
        var groupIds = new List<string>();
        foreach (var line in model.Groups) Guard(() =>
        {
            var group = ReadGroup(line);
            var id = Str(group, "Id");
            if (groupIds.Contains(id)) throw Fault(line, line.Tokens[1], $"the group '{id}' is declared twice; give the second one another id");
            // Reached only when the whole group line was read, so a group with a faulty line stays
            // unknown to a 'groups' statement.
            groupIds.Add(id);
            groups.Add(group);
        });

        // Chapters: their headers first, so that End nodes and the story's order can name any of them.
        var chapters = new List<(JsonObject Record, ChapterLines Lines)>();
        var chapterIds = new Dictionary<string, ScriptLine>(StringComparer.Ordinal);
        foreach (var lines in model.Chapters) Guard(() =>
        {
            var c = new ScriptCursor(lines.Header, 1);
            var idToken = c.Peek;
            var id = c.Name("the chapter's id");
            if (chapterIds.TryGetValue(id, out var earlier))
                throw c.Fault(idToken, $"the chapter '{id}' is already declared at {earlier.File}:{earlier.Number}; a chapter is written in one place");
            // Recorded before the title and the rest of the line are read, so a fault there does
            // not also make references to this chapter unknown.
            chapterIds.Add(id, lines.Header);
            var chapter = Chapter();
            chapter["Id"] = id;
            var info = chapter["Info"]!.AsObject();
            info["Title"] = c.OptionalText() ?? "";
            ScriptStatements.Finish(c, chapter, "the chapter line");
            chapters.Add((chapter, lines));
        });

        // Defaults for a story that states neither: chapters a and b, written in that order, give
        // the order a, b and the start a. Without chapters the start is empty.
        var order = chapters.Select(c => Str(c.Record, "Id")).ToList();
        var start = order.FirstOrDefault() ?? "";
        var storySettings = new List<ScriptLine>();
        var groupOrder = groupIds.ToList();
        foreach (var line in model.StoryLines) Guard(() =>
        {
            var c = new ScriptCursor(line);
            var keyword = c.Next();
            switch (keyword.Value)
            {
                // The Quoted test keeps a quoted word from acting as a keyword; it falls to the
                // default case and is faulted.
                case "start" when !keyword.Quoted:
                    var startToken = c.Peek;
                    start = c.Name("the chapter where a new story begins");
                    if (!chapterIds.ContainsKey(start)) throw c.Fault(startToken, UnknownChapter(start, chapterIds.Keys));
                    c.End("the start chapter");
                    break;
                case "chapters" when !keyword.Quoted:
                    // Replaces the whole default order, so a chapter not listed is left out of
                    // this list but is still stored below.
                    order = ReadNames(c, "a chapter id", id => chapterIds.ContainsKey(id), id => UnknownChapter(id, chapterIds.Keys));
                    break;
                case "groups" when !keyword.Quoted:
                    groupOrder = ReadNames(c, "a variable group id", groupIds.Contains, id => $"there is no variable group '{id}'; declare it with 'group {id} \"Name\": variables...'");
                    break;
                case "[" when !keyword.Quoted:
                    storySettings.Add(line);
                    break;
                default:
                    throw c.Fault(keyword, $"'{keyword}' is not a statement of the story; the story has start, chapters, groups and [settings]");
            }
        });
        document["StartChapter"] = start;
        document["ChapterDisplayOrder"] = new JsonArray(order.Select(o => (JsonNode?)o).ToArray());
        document["VariableGroupOrder"] = new JsonArray(groupOrder.Select(o => (JsonNode?)o).ToArray());
        // Held back until the start and the orders are in the document, so settings are applied
        // after them wherever they were written.
        foreach (var line in storySettings) Guard(() => ScriptStatements.Apply(new ScriptCursor(line), document, new ScriptCursor(line).Settings(), "the story"));

        // Stored chapters: those of the display order first, then the others as they were written.
        var stored = Arr(document, "m_Chapters");
        // Shared by all chapters and counted in stored order, so changing the display order can
        // renumber choices.
        var nextLocalizationId = 0;
        // OrderBy is stable, which keeps unlisted chapters, all ranked int.MaxValue, in written
        // order. With a, b, c written and 'chapters c a', the ranks are 1, MaxValue, 0 and the
        // stored order is c, a, b.
        foreach (var (record, lines) in chapters.OrderBy(c => Rank(order, Str(c.Record, "Id"))))
        {
            Guard(() => ReadChapter(record, lines, chapterIds, ref nextLocalizationId));
            stored.Add(record);
        }
        return document;
    }

    /// <summary>The id a link gets when none is given: its chapter's id and its number among such links.</summary>
    public static string AutoLinkId(string chapter, int number) => chapter + "_link" + number.ToString("D2", CultureInfo.InvariantCulture);

    private static int Rank(List<string> order, string id)
    {
        var i = order.IndexOf(id);
        return i < 0 ? int.MaxValue : i;
    }

    /// <summary>
    /// Fills one chapter record in phases: its own lines, its nodes, the link ids, then the checks
    /// of targets and start node. Those checks wait for all nodes, since a link may lead to a node
    /// written further down.
    /// </summary>
    private void ReadChapter(JsonObject chapter, ChapterLines lines, Dictionary<string, ScriptLine> chapterIds, ref int nextLocalizationId)
    {
        var chapterId = Str(chapter, "Id");
        var nodes = Arr(chapter, "m_Nodes");
        var nodeIds = new Dictionary<string, ScriptLine>(StringComparer.Ordinal);
        var links = new List<(ScriptLink Link, JsonObject Node)>();
        // Each target keeps its line and token, so a fault found after the nodes are read still
        // points at the right column.
        var targets = new List<(ScriptLine Line, ScriptToken Token, string Target)>();
        string? startNode = null;
        ScriptToken? startToken = null;
        ScriptLine? startLine = null;
        var settings = new List<ScriptLine>();
        foreach (var line in lines.Lines) Guard(() =>
        {
            var c = new ScriptCursor(line);
            var keyword = c.Next();
            switch (keyword.Value)
            {
                case "description" when !keyword.Quoted:
                    chapter["Info"]!["Description"] = c.Text("the chapter's description");
                    c.End("the description");
                    break;
                case "start" when !keyword.Quoted:
                    startToken = c.Peek;
                    startLine = line;
                    startNode = c.Name("the node where the chapter begins");
                    c.End("the start node");
                    break;
                case "[" when !keyword.Quoted:
                    settings.Add(line);
                    break;
                default:
                    throw c.Fault(keyword, $"'{keyword}' is not a statement of a chapter; a chapter has description, start and [settings], then its nodes (scene, branch, random, end)");
            }
        });

        foreach (var nodeLines in lines.Nodes)
        {
            var node = Node();
            var nodeSettings = new List<ScriptLine>();
            // A fault in the header leaves the node incomplete but does not skip its lines, so
            // their faults are reported in the same run.
            Guard(() =>
            {
                var c = new ScriptCursor(nodeLines.Header);
                var kind = c.Next();
                // The last arm takes every other keyword as End and faults nothing, so a new node
                // kind needs an arm of its own.
                node["Type"] = (int)(kind.Value switch
                {
                    "scene" => NodeType.Video,
                    "branch" => NodeType.Branch,
                    "random" => NodeType.Random,
                    _ => NodeType.End,
                });
                var idToken = c.Peek;
                var id = c.Name("the node's id");
                if (nodeIds.TryGetValue(id, out var earlier))
                    throw c.Fault(idToken, $"the node '{id}' is already declared at {earlier.File}:{earlier.Number}; node ids are unique in their chapter");
                nodeIds.Add(id, nodeLines.Header);
                node["Id"] = id;
                node["Title"] = c.OptionalText() ?? "";
                if (c.Accept("->"))
                {
                    var nextToken = c.Peek;
                    var next = c.Name("the chapter that follows (or frontend)");
                    // 'frontend' is accepted without being declared. All chapter headers are
                    // already read, so the next chapter may be written later in the script.
                    if (next != "frontend" && !chapterIds.ContainsKey(next)) throw c.Fault(nextToken, UnknownChapter(next, chapterIds.Keys) + ", or 'frontend' to end the story");
                    node["NextChapter"] = next;
                }
                ScriptStatements.Finish(c, node, "the node line");
            });
            var nodeLinks = new List<ScriptLink>();
            foreach (var line in nodeLines.Lines) Guard(() =>
            {
                // Settings wait until the node's other lines have been applied, whatever their
                // place in the block.
                if (line.First.Is("[")) { nodeSettings.Add(line); return; }
                var found = new List<(ScriptToken, string)>();
                ScriptStatements.ApplyNodeLine(node, line, this, nodeLinks, found);
                targets.AddRange(found.Select(f => (line, f.Item1, f.Item2)));
            });
            foreach (var line in nodeSettings) Guard(() => ScriptStatements.Apply(new ScriptCursor(line), node, new ScriptCursor(line).Settings(), "the node"));
            links.AddRange(nodeLinks.Select(l => (l, node)));
            nodes.Add(node);
        }

        // Links without a given id are numbered in the order they are written; stored, they come before those with one.
        var linkIds = new HashSet<string>(StringComparer.Ordinal);
        // Given ids are claimed first, so a clash with a generated id is reported at the link
        // without an id, whichever was written first.
        foreach (var (link, _) in links.Where(l => l.Link.GivenId))
        {
            var id = Str(link.Record, "Id");
            if (id.Length == 0 || !linkIds.Add(id)) _Errors.Add(new ScriptError(link.Line.File, link.Line.Number, link.Line.First.Column, $"the link id '{id}' is empty or given twice in chapter '{chapterId}'"));
        }
        // Counts through the whole chapter, not per node, and passes over links with a given id.
        // In chapter c1, links written as unnamed, x, unnamed become c1_link01, x, c1_link02.
        var counter = 0;
        foreach (var (link, _) in links.Where(l => !l.Link.GivenId))
        {
            var id = AutoLinkId(chapterId, ++counter);
            // A taken id is a fault and is not skipped, so a generated id depends only on the
            // link's place among the unnamed ones.
            if (!linkIds.Add(id))
                _Errors.Add(new ScriptError(link.Line.File, link.Line.Number, link.Line.First.Column, $"this link's generated id '{id}' is given to another link of chapter '{chapterId}' too; give that link another id"));
            link.Record["Id"] = id;
        }
        // Needs the ids set above. Written order keeps each node's Links as authored, although
        // m_Links below puts generated ids first.
        foreach (var (link, node) in links)
        {
            // Incremented before use, so numbering starts at 1, and a choice with its own
            // localization id uses up no number. Three choices, the second with a given id, get 1,
            // the given id and 2.
            if (link.IsChoice && !link.GivenLocalizationId) link.Record["LocalizationId"] = ++nextLocalizationId;
            Arr(node, "Links").Add(Str(link.Record, "Id"));
            targets.Add((link.Line, link.TargetToken, Str(link.Record, "Target")));
        }
        var storedLinks = Arr(chapter, "m_Links");
        foreach (var (link, _) in links.Where(l => !l.Link.GivenId)) storedLinks.Add(link.Record);
        foreach (var (link, _) in links.Where(l => l.Link.GivenId)) storedLinks.Add(link.Record);

        foreach (var (line, token, target) in targets)
        {
            // Added to the list rather than thrown, so one unknown target does not hide the next.
            if (!nodeIds.ContainsKey(target))
                _Errors.Add(new ScriptError(line.File, line.Number, token.Column, UnknownNode(target, chapterId, nodeIds.Keys)));
        }
        if (startNode is not null && !nodeIds.ContainsKey(startNode))
            _Errors.Add(new ScriptError(startLine!.File, startLine.Number, startToken!.Column, UnknownNode(startNode, chapterId, nodeIds.Keys)));
        // Without a start statement the chapter begins at its first written node; without nodes
        // the id is empty.
        chapter["StartNode"] = startNode ?? (nodes.Count > 0 ? Str(nodes[0]!.AsObject(), "Id") : "");
        foreach (var line in settings) Guard(() => ScriptStatements.Apply(new ScriptCursor(line), chapter, new ScriptCursor(line).Settings(), "the chapter"));
    }

    /// <summary>
    /// Reads the parts in one fixed order: id, type, then optionally a value, 'persistent' and
    /// 'named', as in var gold number = 5 persistent named "Gold".
    /// </summary>
    private JsonObject ReadVariable(ScriptLine line)
    {
        var c = new ScriptCursor(line, 1);
        var idToken = c.Peek;
        var id = c.Name("the variable's id");
        if (_Variables.TryGetValue(id, out var earlier))
            throw c.Fault(idToken, $"the variable '{id}' is already declared at {earlier.Line.File}:{earlier.Line.Number}");
        var typeToken = c.Next();
        VariableType type = typeToken.Value switch
        {
            "bool" when !typeToken.Quoted => VariableType.Bool,
            "number" when !typeToken.Quoted => VariableType.Number,
            "text" when !typeToken.Quoted => VariableType.String,
            _ => throw c.Fault(typeToken, $"expected the variable's type after its id: bool, number or text, found '{typeToken}'"),
        };
        // Declared before the initial value is checked, so a bad value does not also fault each
        // use of the variable.
        _Variables.Add(id, (type, line));
        var v = Variable();
        v["Id"] = id;
        v["Name"] = id;
        v["Type"] = (int)type;
        if (c.Accept("="))
        {
            var value = c.Value("the variable's initial value");
            // The value must be a literal of the declared type; another variable is refused even
            // if its type matches. The empty token only carries the column to the fault.
            if (value.IsVariable || value.Type != type)
                throw c.Fault(new ScriptToken(ScriptTokenKind.Word, "", value.Column), $"the initial value of a {ScriptStatements.TypeName(type)} variable is {(type == VariableType.Bool ? "true or false" : type == VariableType.Number ? "a whole number" : "a text in double quotes")}");
            switch (type)
            {
                case VariableType.Bool: v["InitialValueBool"] = value.Bool; break;
                case VariableType.Number: v["InitialValueNumber"] = value.Number; break;
                default: v["InitialValueString"] = value.Text; break;
            }
        }
        if (c.Accept("persistent")) v["Persistent"] = true;
        if (c.Accept("named")) v["Name"] = c.Text("the variable's display name");
        ScriptStatements.Finish(c, v, "the variable");
        return v;
    }

    /// <summary>
    /// Keeps the variable ids in written order and leaves the check for a repeated group id to
    /// Build.
    /// </summary>
    private JsonObject ReadGroup(ScriptLine line)
    {
        var c = new ScriptCursor(line, 1);
        var group = Group();
        group["Id"] = c.Name("the group's id");
        group["Name"] = c.OptionalText() ?? "";
        c.Expect(":", "before the group's variables (group id \"Name\": Var1 Var2)");
        var ids = new JsonArray();
        while (!c.AtEnd)
        {
            ids.Add(c.Name("a variable of the group"));
        }
        group["VariableIds"] = ids;
        ScriptStatements.Finish(c, group, "the group");
        return group;
    }

    /// <summary>
    /// Checks each name against the caller's table as it is read. A fault leaves the caller's
    /// earlier list in place, because the assignment of the result never happens.
    /// </summary>
    private static List<string> ReadNames(ScriptCursor c, string what, Func<string, bool> exists, Func<string, string> unknown)
    {
        var names = new List<string>();
        while (!c.AtEnd)
        {
            var t = c.Peek;
            var name = c.Name(what);
            if (!exists(name)) throw c.Fault(t, unknown(name));
            if (names.Contains(name)) throw c.Fault(t, $"'{name}' is listed twice");
            names.Add(name);
        }
        c.End("the list");
        return names;
    }

    private static string UnknownChapter(string id, IEnumerable<string> known)
        => $"there is no chapter '{id}'{Suggest(id, known)}; a chapter is declared with 'chapter {id} \"Title\"'";

    private static string UnknownNode(string id, string chapter, IEnumerable<string> known)
        => $"there is no node '{id}' in chapter '{chapter}'{Suggest(id, known)}; links lead to nodes of their own chapter (an End node leads to another chapter)";

    /// <summary>
    /// Offers the nearest known name within an edit limit of 2 or a third of the id's length,
    /// whichever is greater: 5 characters allow 2 edits, 12 allow 4. Ties go to the first
    /// enumerated; with no candidate, the default tuple's null k gives an empty string.
    /// </summary>
    private static string Suggest(string id, IEnumerable<string> known)
    {
        var best = known.Select(k => (k, d: Distance(k, id))).Where(x => x.d <= Math.Max(2, id.Length / 3)).OrderBy(x => x.d).FirstOrDefault();
        return best.k is null ? "" : $" (did you mean '{best.k}'?)";
    }

    /// <summary>
    /// Counts the fewest single-character insertions, deletions and replacements between two texts,
    /// case-sensitively, in one reused row. Intor and Intro are 2 apart, since a swap costs two
    /// edits.
    /// </summary>
    private static int Distance(string a, string b)
    {
        var d = new int[b.Length + 1];
        for (var j = 0; j <= b.Length; j++) d[j] = j;
        for (var i = 1; i <= a.Length; i++)
        {
            var prev = d[0];
            d[0] = i;
            for (var j = 1; j <= b.Length; j++)
            {
                // Still the value from the row above, saved because the next column needs it as
                // its upper-left neighbour. For ab and b the row goes 0 1, then 1 1, then 2 1, so
                // the result is 1.
                var cur = d[j];
                d[j] = Math.Min(Math.Min(d[j] + 1, d[j - 1] + 1), prev + (a[i - 1] == b[j - 1] ? 0 : 1));
                prev = cur;
            }
        }
        return d[b.Length];
    }

    private static ScriptFault Fault(ScriptLine line, ScriptToken at, string message) => new(new ScriptError(line.File, line.Number, at.Column, message));
}
