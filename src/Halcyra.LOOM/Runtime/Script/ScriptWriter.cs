/*
 * Turns a stored document into one story file and one file per chapter. WriteAll first collects
 * the variable types and chapter ids, which the later steps use to decide whether a name can be
 * written as a statement. For each record the writer composes a line, works out the record that
 * line yields, usually by reading it back with ScriptStatements, and appends the differing fields
 * as settings. The id counters advance as links are written, so chapters, nodes and links must be
 * visited once each and in their final order. An instance carries the state of one document, which
 * is why Write creates a new one per call.
 */
using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using static Halcyra.LOOM.Script.ScriptRecords;

namespace Halcyra.LOOM.Script;

/// <summary>Writes a stored document as script files. Each line is read back with the compiler's own statements and
/// whatever the line does not say the same way is added as [settings], so nothing of the document is lost.</summary>
internal sealed class ScriptWriter : IScriptScope
{
    /// <summary>
    /// Maps each variable id to the type used when its lines are written and read back, which is
    /// Bool, String or, for anything else, Number.
    /// </summary>
    private readonly Dictionary<string, VariableType> _Variables = new(StringComparer.Ordinal);
    /// <summary>
    /// The chapters a 'start', 'chapters' or '-&gt;' can name; a reference to another id is kept as
    /// a setting instead.
    /// </summary>
    private readonly HashSet<string> _Chapters = new(StringComparer.Ordinal);
    /// <summary>
    /// Holds the last localisation id counted so far, so the next automatic one is this plus one.
    /// It runs on across chapters.
    /// </summary>
    private int _NextLocalizationId;

    /// <summary>
    /// Answers ScriptStatements while lines are read back. An empty name passes as a number so that
    /// a record without a variable can still be written, and the same default is used by ActionText
    /// and ConditionText. An unknown name that is not empty throws and stops the writing.
    /// </summary>
    public VariableType TypeOf(string variable, ScriptCursor at, ScriptToken token)
        => _Variables.TryGetValue(variable, out var type) ? type
            : variable.Length == 0 ? VariableType.Number
            : throw at.Fault(token, "no such variable");

    public static IReadOnlyList<ScriptFile> Write(JsonObject document) => new ScriptWriter().WriteAll(document);

    private IReadOnlyList<ScriptFile> WriteAll(JsonObject document)
    {
        // A type the story does not know is written as a number (the settings keep the stored value).
        foreach (var v in Objects(document, "m_Variables"))
            _Variables[Str(v, "Id")] = (VariableType)Int(v, "Type") is VariableType.Bool or VariableType.String ? (VariableType)Int(v, "Type") : VariableType.Number;
        foreach (var c in Objects(document, "m_Chapters")) _Chapters.Add(Str(c, "Id"));
        var files = new List<ScriptFile> { new(StoryScript.STORY_FILE, WriteStory(document)) };

        // Chapters in the order the compiler stores them, so that localisation ids are handed out in the same order.
        var order = Strings(document, "ChapterDisplayOrder").ToList();
        var chapters = Objects(document, "m_Chapters").ToList();
        // Seeded with the story's file name, so that no chapter can take it.
        var names = new HashSet<string>(StringComparer.Ordinal) { StoryScript.STORY_FILE };
        var index = 0;
        // OrderBy is stable, so chapters missing from the display order come last in their stored
        // order. With the order b, a and the stored chapters a, b, c, the files follow as b, a, c.
        foreach (var chapter in chapters.OrderBy(c => Rank(order, Str(c, "Id"))))
        {
            index++;
            var id = Str(chapter, "Id");
            var name = FileNameFor(id, index, names);
            files.Add(new ScriptFile(name, WriteChapter(chapter)));
        }
        return files;
    }

    /// <summary>
    /// The first occurrence counts when an id is listed twice; an id that is not listed ranks after
    /// those that are.
    /// </summary>
    private static int Rank(List<string> order, string id)
    {
        var i = order.IndexOf(id);
        return i < 0 ? int.MaxValue : i;
    }

    /// <summary>
    /// Uses the chapter id as file name only when it has 1 to 64 ASCII letters, digits, '_' or '-';
    /// otherwise the name is 'chapter' plus the 1-based position. A taken name gets a number from 2
    /// up: if the first chapter is 'chapter2' and the second is 'my chapter', the second also
    /// starts as 'chapter2' and ends as 'chapter2-2'.
    /// </summary>
    private static string FileNameFor(string chapterId, int index, HashSet<string> taken)
    {
        var safe = chapterId.Length > 0 && chapterId.Length <= 64 && chapterId.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-') ? chapterId : "chapter" + index.ToString(CultureInfo.InvariantCulture);
        var name = safe + StoryScript.EXTENSION;
        for (var n = 2; !taken.Add(name); n++) name = safe + "-" + n.ToString(CultureInfo.InvariantCulture) + StoryScript.EXTENSION;
        return name;
    }

    private string WriteStory(JsonObject document)
    {
        var sb = new StringBuilder();
        var chapterIds = Objects(document, "m_Chapters").Select(c => Str(c, "Id")).ToList();
        var groupIds = Objects(document, "m_VariableGroups").Select(g => Str(g, "Id")).ToList();
        var lines = new List<string>();
        var start = Str(document, "StartChapter");
        var order = Strings(document, "ChapterDisplayOrder").ToList();
        var groupOrder = Strings(document, "VariableGroupOrder").ToList();
        // A start chapter the document does not hold gets no line; the comparison below then keeps
        // it as a setting.
        if (start.Length > 0 && _Chapters.Contains(start)) lines.Add("start " + ScriptFormat.Name(start));
        // The line is written only when each id is a known chapter and none repeats. An empty
        // order passes both tests and gives the bare word 'chapters', which differs from leaving
        // the line out: without it the chapters' own order is expected.
        if (order.All(_Chapters.Contains) && order.Distinct(StringComparer.Ordinal).Count() == order.Count)
            lines.Add(("chapters " + string.Join(' ', order.Select(ScriptFormat.Name))).TrimEnd());
        // Left out when the order equals that of the groups themselves, since that is what is
        // expected without the line.
        if (!groupOrder.SequenceEqual(groupIds) && groupOrder.All(groupIds.Contains) && groupOrder.Distinct(StringComparer.Ordinal).Count() == groupOrder.Count)
            lines.Add(("groups " + string.Join(' ', groupOrder.Select(ScriptFormat.Name))).TrimEnd());

        // What the compiler makes of those lines, to find what they leave out.
        var expected = Document();
        // Without a 'start' line the first chapter of the order is expected, then the first stored
        // one. With the order b, a and an empty stored start, 'b' is expected, the two differ, and
        // the empty start is written as a setting.
        expected["StartChapter"] = lines.Any(l => l.StartsWith("start ", StringComparison.Ordinal)) ? start : order.FirstOrDefault() ?? chapterIds.FirstOrDefault() ?? "";
        expected["ChapterDisplayOrder"] = ToArray(lines.Any(l => l.StartsWith("chapters", StringComparison.Ordinal)) ? order : chapterIds);
        expected["VariableGroupOrder"] = ToArray(lines.Any(l => l.StartsWith("groups", StringComparison.Ordinal)) ? groupOrder : groupIds);
        // The three skipped fields are written as lines or files of their own and must not show up
        // as settings.
        var settings = Settings(expected, document, "m_Chapters", "m_Variables", "m_VariableGroups");
        sb.Append("story\n");
        foreach (var line in lines) sb.Append("  ").Append(line).Append('\n');
        if (settings.Length > 0) sb.Append("  ").Append(settings).Append('\n');

        var variables = Objects(document, "m_Variables").ToList();
        if (variables.Count > 0) sb.Append('\n');
        foreach (var v in variables) sb.Append(WriteVariable(v)).Append('\n');
        var groups = Objects(document, "m_VariableGroups").ToList();
        if (groups.Count > 0) sb.Append('\n');
        foreach (var g in groups) sb.Append(WriteGroup(g)).Append('\n');
        return sb.ToString();
    }

    private string WriteVariable(JsonObject v)
    {
        var id = Str(v, "Id");
        var type = (VariableType)Int(v, "Type");
        // An unknown type is written as a number; the stored type then differs from the compiled
        // one and is added as a setting.
        var writtenType = type is VariableType.Bool or VariableType.Number or VariableType.String ? type : VariableType.Number;
        var sb = new StringBuilder("var ").Append(ScriptFormat.Name(id)).Append(' ').Append(ScriptStatements.TypeName(writtenType));
        // Only a value other than false, zero or the empty text is written, as a 'var' line
        // without '=' leaves the initial value at its default.
        switch (writtenType)
        {
            case VariableType.Bool when Bool(v, "InitialValueBool"): sb.Append(" = true"); break;
            case VariableType.Number when Int(v, "InitialValueNumber") != 0: sb.Append(" = ").Append(ScriptFormat.Number(Int(v, "InitialValueNumber"))); break;
            case VariableType.String when Str(v, "InitialValueString").Length > 0: sb.Append(" = ").Append(ScriptFormat.Text(Str(v, "InitialValueString"))); break;
        }
        if (Bool(v, "Persistent")) sb.Append(" persistent");
        // The name is compared with the id because the id serves as the name when 'named' is
        // absent; an empty name is therefore written out.
        if (Str(v, "Name") != id) sb.Append(" named ").Append(ScriptFormat.Text(Str(v, "Name")));
        var text = sb.ToString();
        var saved = _Variables[id];
        _Variables.Remove(id);
        var expected = CompileVariable(text);
        _Variables[id] = saved;
        return WithSettings(text, expected, v);
    }

    /// <summary>
    /// Compiles the single line as a complete script, as variables have no reader in
    /// ScriptStatements. A line that does not compile raises an exception with the compiler's
    /// errors, and Single insists on exactly one variable.
    /// </summary>
    private static JsonObject CompileVariable(string text)
    {
        var model = ScriptModel.Sort([ScriptLexer.Lex("", text, [])]);
        var errors = new List<ScriptError>();
        var document = ScriptCompiler.Compile(model, errors) ?? throw new InvalidOperationException("cannot write a variable: " + string.Join("; ", errors));
        return Objects(document, "m_Variables").Single();
    }

    private static string WriteGroup(JsonObject g)
    {
        var sb = new StringBuilder("group ").Append(ScriptFormat.Name(Str(g, "Id")));
        if (Str(g, "Name").Length > 0) sb.Append(' ').Append(ScriptFormat.Text(Str(g, "Name")));
        sb.Append(':');
        foreach (var id in Strings(g, "VariableIds")) sb.Append(' ').Append(ScriptFormat.Name(id));
        var text = sb.ToString();
        // The expected record is filled by hand with the three things the line states, not read
        // back, so it must follow any change to the line's layout above.
        var expected = Group();
        expected["Id"] = Str(g, "Id");
        expected["Name"] = Str(g, "Name");
        expected["VariableIds"] = ToArray(Strings(g, "VariableIds"));
        return WithSettings(text, expected, g);
    }

    private string WriteChapter(JsonObject chapter)
    {
        var sb = new StringBuilder();
        var id = Str(chapter, "Id");
        // A chapter without Info is handled as one with an empty Info, so the title and
        // description read as empty.
        var info = chapter["Info"] as JsonObject ?? new JsonObject();
        var header = "chapter " + ScriptFormat.Name(id) + (Str(info, "Title").Length > 0 ? " " + ScriptFormat.Text(Str(info, "Title")) : "");
        sb.Append(header).Append('\n');
        if (Str(info, "Description").Length > 0) sb.Append("  description ").Append(ScriptFormat.Text(Str(info, "Description"))).Append('\n');
        var nodes = Objects(chapter, "m_Nodes").ToList();
        var nodeIds = nodes.Select(n => Str(n, "Id")).ToHashSet(StringComparer.Ordinal);
        var first = nodes.Count > 0 ? Str(nodes[0], "Id") : "";
        var startNode = Str(chapter, "StartNode");
        var expected = Chapter();
        expected["Id"] = id;
        expected["Info"]!["Title"] = Str(info, "Title");
        expected["Info"]!["Description"] = Str(info, "Description");
        // The first node is the start unless a 'start' line says otherwise. With nodes a and b, a
        // stored start of b gives 'start b', while a start that names no node is kept as a
        // setting.
        expected["StartNode"] = first;
        if (startNode != first && nodeIds.Contains(startNode))
        {
            sb.Append("  start ").Append(ScriptFormat.Name(startNode)).Append('\n');
            expected["StartNode"] = startNode;
        }
        var settings = Settings(expected, chapter, "m_Nodes", "m_Links", "Info");
        if (settings.Length > 0) sb.Append("  ").Append(settings).Append('\n');

        // Link ids must be unique within the chapter: ToDictionary throws on a repeated one.
        var links = Objects(chapter, "m_Links").ToDictionary(l => Str(l, "Id"), StringComparer.Ordinal);
        // A script writes each link under the node that offers it: a link no node names, or one two nodes share,
        // has no place in it, and is refused rather than lost.
        var named = nodes.SelectMany(n => Strings(n, "Links")).GroupBy(l => l, StringComparer.Ordinal).ToList();
        if (named.FirstOrDefault(g => g.Count() > 1) is { } shared)
            throw new InvalidOperationException($"chapter '{id}': the link '{shared.Key}' is named by more than one node's Links (a script gives each node its own links)");
        if (links.Keys.FirstOrDefault(l => named.All(g => g.Key != l)) is { } unused)
            throw new InvalidOperationException($"chapter '{id}': the link '{unused}' is named by no node's Links (remove it from the chapter's links, or name it from the node it leaves)");
        // Counts the automatic link ids used in this chapter. It begins at zero for each chapter
        // because AutoLinkId is formed from the chapter id as well, and it is passed by reference
        // so that the count carries from node to node.
        var autoLinks = 0;
        foreach (var node in nodes)
        {
            sb.Append('\n');
            WriteNode(sb, id, node, nodeIds, links, ref autoLinks);
        }
        return sb.ToString();
    }

    /// <summary>
    /// Writes one node in three steps: compose the lines, apply them to an empty node to see what
    /// they yield, then add what differs as settings. Links, actions, events and parameters bring
    /// their own settings and are left out of that comparison.
    /// </summary>
    private void WriteNode(StringBuilder sb, string chapterId, JsonObject node, HashSet<string> nodeIds, Dictionary<string, JsonObject> links, ref int autoLinks)
    {
        var type = (NodeType)Int(node, "Type");
        // A type outside the four is written as a scene and expected as Video below, so the stored
        // type comes back as a setting.
        var keyword = type switch { NodeType.Branch => "branch", NodeType.Random => "random", NodeType.End => "end", _ => "scene" };
        var header = new StringBuilder(keyword).Append(' ').Append(ScriptFormat.Name(Str(node, "Id")));
        if (Str(node, "Title").Length > 0) header.Append(' ').Append(ScriptFormat.Text(Str(node, "Title")));
        var next = Str(node, "NextChapter");
        // Only 'frontend' or an existing chapter goes into the header; another value is left for
        // the comparison to pick up.
        if (next.Length > 0 && (next == "frontend" || _Chapters.Contains(next))) header.Append(" -> ").Append(ScriptFormat.Name(next));

        var lines = new List<string>();
        if (Str(node, "Description").Length > 0) lines.Add("description " + ScriptFormat.Text(Str(node, "Description")));
        if (Str(node, "Body").Length > 0) lines.Add("body " + ScriptFormat.Text(Str(node, "Body")));
        if (Str(node, "VideoFile").Length > 0 || Bool(node, "VideoLoop"))
            lines.Add("film " + NameOrText(Str(node, "VideoFile")) + (Bool(node, "VideoLoop") ? " loop" : ""));
        var start = Dbl(node, "ChoiceStartTime");
        var overridden = Bool(node, "ChoiceDurationOverride");
        // A video node with links gets the line even when its times are all zero. When the start
        // time cannot be formatted, the line is dropped and the stored times are kept as settings.
        if ((start != 0 || overridden || Dbl(node, "ChoiceDuration") != 0 || type == NodeType.Video && Arr(node, "Links").Count > 0)
            && ScriptFormat.TryFormatTime(start, out var startText))
        {
            var window = "choices at " + startText;
            // If the duration cannot be formatted, 'for' is omitted, and both the override flag
            // and the duration turn up as settings.
            if (overridden && ScriptFormat.TryFormatTime(Dbl(node, "ChoiceDuration"), out var lengthText)) window += " for " + lengthText;
            lines.Add(window);
        }
        if (Bool(node, "RandomizeChoices")) lines.Add("shuffle");
        var linkLines = new List<string>();
        foreach (var linkId in Strings(node, "Links"))
        {
            if (!links.TryGetValue(linkId, out var link)) throw new InvalidOperationException($"chapter '{chapterId}': the node '{Str(node, "Id")}' names the link '{linkId}', which the chapter does not hold");
            // Must run once per link and in the order of Links, because each call can advance the
            // link counter and the localisation counter.
            linkLines.Add(WriteLink(chapterId, type, link, ref autoLinks));
        }
        var defaultTarget = Str(node, "DefaultTarget");
        var actions = Objects(node, "Actions").Select(a => WriteRecord("do " + ActionText(a), a, ScriptStatements.ReadAction)).ToList();
        var events = Objects(node, "Events").Select(e => WriteRecord("event " + EventText(e), e, ScriptStatements.ReadEvent)).ToList();
        var parameters = Objects(node, "Parameters").Select(p => WriteRecord("param " + NameOrText(Str(p, "Name")) + " " + TypedValue(p), p, ScriptStatements.ReadParameter)).ToList();

        // The node as the compiler reads these lines back, for the fields they do not carry.
        var expected = Node();
        expected["Type"] = (int)(type is NodeType.Video or NodeType.Branch or NodeType.Random or NodeType.End ? type : NodeType.Video);
        expected["Id"] = Str(node, "Id");
        expected["Title"] = Str(node, "Title");
        if (header.ToString().Contains(" -> ", StringComparison.Ordinal)) expected["NextChapter"] = next;
        var scratch = new List<ScriptLink>();
        var targets = new List<(ScriptToken, string)>();
        // The readers that ScriptStatements uses for real scripts fill the expected node here. The
        // two scratch lists are only there to satisfy the signature, as these lines contain
        // neither links nor a default target.
        foreach (var line in lines) ScriptStatements.ApplyNodeLine(expected, ScriptLexer.Lex("", line, []).Single(), this, scratch, targets);
        if (defaultTarget.Length > 0 && nodeIds.Contains(defaultTarget))
        {
            lines.Add("default -> " + ScriptFormat.Name(defaultTarget));
            // Set by hand because the 'default' line is added after the loop. A target outside
            // this chapter gets no line and is kept as a setting.
            expected["DefaultTarget"] = defaultTarget;
        }
        var settings = Settings(expected, node, "Links", "Actions", "Events", "Parameters");

        sb.Append(header).Append('\n');
        var ordered = new List<string>();
        // The default line is held back until after the links. The prefix test is enough to find
        // it, as the other lines here begin with description, body, film, choices or shuffle.
        ordered.AddRange(lines.Where(l => !l.StartsWith("default", StringComparison.Ordinal)));
        ordered.AddRange(linkLines);
        ordered.AddRange(lines.Where(l => l.StartsWith("default", StringComparison.Ordinal)));
        ordered.AddRange(actions);
        ordered.AddRange(events);
        ordered.AddRange(parameters);
        if (settings.Length > 0) ordered.Add(settings);
        foreach (var line in ordered) sb.Append("  ").Append(line).Append('\n');
    }

    /// <summary>
    /// Writes one link and decides which of its ids can be left for the compiler to hand out. The
    /// order in the text is keyword, text, target, weight, settings, conditions.
    /// </summary>
    private string WriteLink(string chapterId, NodeType nodeType, JsonObject link, ref int autoLinks)
    {
        var loc = Int(link, "LocalizationId");
        bool isChoice;
        var settings = new JsonObject();
        var id = Str(link, "Id");
        // The id is omitted only when it equals the next automatic one. With the counter at 0, the
        // id for number 1 is left out and the counter becomes 1; another id is written as a
        // setting and the counter stays at 0.
        if (id == ScriptCompiler.AutoLinkId(chapterId, autoLinks + 1)) autoLinks++;
        else settings["Id"] = id;
        // A stored -1 is a plain link, and the next number in line is a choice that needs no
        // setting. With the counter at 4, a stored 5 writes just 'choice' and moves the counter to
        // 5, while a stored 9 is written as a setting and leaves it at 4.
        if (loc == -1) isChoice = false;
        else if (loc == _NextLocalizationId + 1) { isChoice = true; _NextLocalizationId++; }
        else
        {
            // The number does not tell the kind here, so the node's type does: 'choice' in a video
            // node, 'link' elsewhere.
            isChoice = nodeType == NodeType.Video;
            if (loc != (isChoice ? 0 : -1) || isChoice) settings["LocalizationId"] = loc;
        }

        var sb = new StringBuilder(isChoice ? "choice" : "link");
        if (Str(link, "Text").Length > 0) sb.Append(' ').Append(ScriptFormat.Text(Str(link, "Text")));
        sb.Append(" -> ").Append(ScriptFormat.Name(Str(link, "Target")));
        if (Int(link, "Weight") != 0) sb.Append(" weight ").Append(ScriptFormat.Number(Int(link, "Weight")));
        // Conditions have no keyword in front, so they are read from the first token, which is
        // what finish: false selects in WriteRecord.
        var conditions = Objects(link, "Conditions").Select(c => WriteRecord(ConditionText(c), c, ScriptStatements.ReadCondition, finish: false)).ToList();
        // With fewer than two conditions no joining word appears in the text, so a stored mode
        // that differs from the default is found by the probe and written as a setting.
        var joint = Int(link, "ConditionMode") == (int)LinkConditionMode.Or ? " or " : " and ";
        var conditionText = conditions.Count > 0 ? " if " + string.Join(joint, conditions) : "";

        // The link is read back from token 1, past its keyword, and without settings, so that the
        // probe shows only what the plain text says. The two ids were settled above, and each
        // condition already carries its own settings.
        var probe = ScriptStatements.ReadLink(new ScriptCursor(ScriptLexer.Lex("", sb + conditionText, []).Single(), 1), isChoice, this).Record;
        foreach (var (key, value) in Diff(probe, link, "Id", "LocalizationId", "Conditions")) settings[key] = value?.DeepClone();
        if (settings.Count > 0) sb.Append(' ').Append(SettingsText(settings));
        // The link's settings stand before 'if', because settings after a condition would be read
        // as that condition's.
        return sb + conditionText;
    }

    /// <summary>
    /// Writes the closest statement for an action and leaves the remainder to WriteRecord. For an
    /// Add_Var with the unknown variable 'bonus' and a NumberValue of 0 it gives 'score += 0', and
    /// NumberAction and OtherVariable follow as settings.
    /// </summary>
    private string ActionText(JsonObject a)
    {
        var variable = Str(a, "Variable");
        var type = _Variables.GetValueOrDefault(variable, VariableType.Number);
        var other = Str(a, "OtherVariable");
        // The other variable is used only when it exists and the stored action is one of the _Var
        // forms, which each case below checks.
        var byVariable = _Variables.ContainsKey(other);
        string op = "=";
        string value;
        switch (type)
        {
            case VariableType.Bool:
                byVariable &= Int(a, "BoolAction") == (int)BoolActionType.Set_Var;
                value = byVariable ? ScriptFormat.Name(other) : Bool(a, "BoolValue") ? "true" : "false";
                break;
            case VariableType.String:
                byVariable &= Int(a, "StringAction") == (int)StringActionType.Set_Var;
                value = byVariable ? ScriptFormat.Name(other) : ScriptFormat.Text(Str(a, "StringValue"));
                break;
            default:
                var action = (NumberActionType)Int(a, "NumberAction");
                byVariable &= action is NumberActionType.Set_Var or NumberActionType.Add_Var or NumberActionType.Subtract_Var;
                // An action outside the listed ones is written with '=', and its stored number is
                // restored by a setting.
                op = action switch { NumberActionType.Add or NumberActionType.Add_Var => "+=", NumberActionType.Subtract or NumberActionType.Subtract_Var => "-=", _ => "=" };
                value = byVariable ? ScriptFormat.Name(other) : ScriptFormat.Number(Int(a, "NumberValue"));
                break;
        }
        return ScriptFormat.Name(variable) + " " + op + " " + value;
    }

    /// <summary>
    /// Does for conditions what ActionText does for actions, with the same fallback to the literal
    /// value when the other variable is unknown or the operator is not a _Var form.
    /// </summary>
    private string ConditionText(JsonObject c)
    {
        var variable = Str(c, "Variable");
        var type = _Variables.GetValueOrDefault(variable, VariableType.Number);
        var other = Str(c, "OtherVariable");
        var byVariable = _Variables.ContainsKey(other);
        string op;
        string value;
        switch (type)
        {
            case VariableType.Bool:
            case VariableType.String:
                var o = type == VariableType.Bool ? Int(c, "BoolOperator") : Int(c, "StringOperator");
                // Relies on the bool and the text operators sharing one numbering, in which 2 and
                // 3 compare with a variable and 1 and 3 mean 'not equal'.
                byVariable &= o is 2 or 3;
                op = o is 1 or 3 ? "!=" : "==";
                value = byVariable ? ScriptFormat.Name(other)
                    : type == VariableType.Bool ? (Bool(c, "BoolValue") ? "true" : "false") : ScriptFormat.Text(Str(c, "StringValue"));
                break;
            default:
                var n = (NumberOperatorType)Int(c, "NumberOperator");
                // The range test needs the number operators from Equal_Var to Less_Var to stay
                // next to each other in the enum.
                byVariable &= n >= NumberOperatorType.Equal_Var && n <= NumberOperatorType.Less_Var;
                op = n switch
                {
                    NumberOperatorType.NotEqual or NumberOperatorType.NotEqual_Var => "!=",
                    NumberOperatorType.Greater or NumberOperatorType.Greater_Var => ">",
                    NumberOperatorType.Less or NumberOperatorType.Less_Var => "<",
                    _ => "==",
                };
                value = byVariable ? ScriptFormat.Name(other) : ScriptFormat.Number(Int(c, "NumberValue"));
                break;
        }
        return ScriptFormat.Name(variable) + " " + op + " " + value;
    }

    private string EventText(JsonObject e)
    {
        // An event line cannot do without its time, so a time that cannot be formatted stops the
        // writing instead of turning into a setting as it does for a node.
        if (!ScriptFormat.TryFormatTime(Dbl(e, "Time"), out var time)) throw new InvalidOperationException($"the event '{Str(e, "Event")}' has a time that cannot be written: {Dbl(e, "Time")}");
        return time + " " + NameOrText(Str(e, "Event")) + " " + TypedValue(e);
    }

    /// <summary>
    /// An unknown variable or an unknown type falls to the last arm and is written as a number.
    /// Reading that back yields the type Number, so the stored Type and Variable are added as
    /// settings.
    /// </summary>
    private string TypedValue(JsonObject record) => (NodeEventType)Int(record, "Type") switch
    {
        NodeEventType.Bool => Bool(record, "BoolValue") ? "true" : "false",
        NodeEventType.String => ScriptFormat.Text(Str(record, "StringValue")),
        NodeEventType.Variable when _Variables.ContainsKey(Str(record, "Variable")) => ScriptFormat.Name(Str(record, "Variable")),
        _ => ScriptFormat.Number(Int(record, "NumberValue")),
    };

    /// <summary>A statement line with the settings that make its record exactly the stored one.</summary>
    private string WriteRecord(string text, JsonObject actual, Func<ScriptCursor, IScriptScope, JsonObject> read, bool finish = true)
    {
        // Single requires the text to be exactly one script line, as each record is one statement.
        var line = ScriptLexer.Lex("", text, []).Single();
        // Starts at token 1 to skip 'do', 'event' or 'param', which the Read methods expect to be
        // consumed already.
        var cursor = new ScriptCursor(line, finish ? 1 : 0);
        var expected = read(cursor, this);
        return WithSettings(text, expected, actual);
    }

    private static string WithSettings(string text, JsonObject expected, JsonObject actual)
    {
        var settings = new JsonObject();
        // The value still belongs to the stored document, and a JsonNode cannot have two parents,
        // hence the clone.
        foreach (var (key, value) in Diff(expected, actual)) settings[key] = value?.DeepClone();
        return settings.Count == 0 ? text : text + " " + SettingsText(settings);
    }

    private static string Settings(JsonObject expected, JsonObject actual, params string[] skip)
    {
        var settings = new JsonObject();
        foreach (var (key, value) in Diff(expected, actual, skip)) settings[key] = value?.DeepClone();
        return settings.Count == 0 ? "" : SettingsText(settings);
    }

    /// <summary>
    /// Yields the stored fields, in stored order, whose JSON text differs from the expected one. A
    /// field absent from the expected record counts as null, so a stored null there yields nothing.
    /// </summary>
    private static IEnumerable<(string Key, JsonNode? Value)> Diff(JsonObject expected, JsonObject actual, params string[] skip)
    {
        foreach (var (key, value) in actual)
        {
            if (skip.Contains(key)) continue;
            var want = expected.TryGetPropertyValue(key, out var e) ? e : null;
            if ((want?.ToJsonString() ?? "null") != (value?.ToJsonString() ?? "null")) yield return (key, value);
        }
    }

    /// <summary>
    /// Gives the bracketed form the cursor reads as settings, for example [Weight 3, Text "Go on"].
    /// </summary>
    private static string SettingsText(JsonObject settings)
        => "[" + string.Join(", ", settings.Select(kv => kv.Key + " " + SettingValue(kv.Value))) + "]";

    /// <summary>
    /// Lists are written item by item through the same method; numbers, true and false keep their
    /// JSON spelling.
    /// </summary>
    private static string SettingValue(JsonNode? value) => value switch
    {
        null => "null",
        JsonArray list => "[" + string.Join(", ", list.Select(SettingValue)) + "]",
        _ => value.GetValueKind() switch
        {
            System.Text.Json.JsonValueKind.String => ScriptFormat.Text(value.GetValue<string>()),
            _ => value.ToJsonString(),
        },
    };

    /// <summary>
    /// The names 'loop', 'true' and 'false' are put in quotes, since bare they could be taken for
    /// the film's loop word or for a bool value.
    /// </summary>
    private static string NameOrText(string name) => ScriptLexer.IsBareName(name) && name is not ("loop" or "true" or "false") ? name : ScriptFormat.Text(name);

    /// <summary>
    /// Makes new nodes from the strings, so the array can be placed in a record without detaching
    /// anything from the document.
    /// </summary>
    private static JsonArray ToArray(IEnumerable<string> items) => new(items.Select(i => (JsonNode?)i).ToArray());
}
