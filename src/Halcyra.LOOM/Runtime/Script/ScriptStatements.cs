/*
 * Turns the tokens of one statement line into stored JSON fields. ApplyNodeLine picks the
 * statement by its first word and either sets fields on the node or has a Read method build a
 * link, action, event or parameter from an empty record. The Read methods ask the scope for a
 * variable's type, because the type decides which operators, values and stored fields apply.
 * Bracketed settings are applied after the statement's own fields, so they win over them.
 * ScriptWriter runs the same methods on the lines it writes to learn what those lines say, so a
 * change of meaning here also changes what the writer adds as settings.
 */
using System.Text.Json.Nodes;
using static Halcyra.LOOM.Script.ScriptRecords;

namespace Halcyra.LOOM.Script;

/// <summary>What the compiler needs to know while it reads a statement: the variables' types.</summary>
internal interface IScriptScope
{
    /// <summary>The declared type of a variable; throws a fault at the token when there is no such variable.</summary>
    VariableType TypeOf(string variable, ScriptCursor at, ScriptToken token);
}

/// <summary>A link read from a script, before its id and localisation id are handed out.</summary>
internal sealed record ScriptLink(JsonObject Record, bool GivenId, bool GivenLocalizationId, bool IsChoice, ScriptLine Line, ScriptToken TargetToken);

/// <summary>The meaning of each statement: one stored record, or fields of one, per statement.</summary>
internal static class ScriptStatements
{
    /// <summary>
    /// Shown in the fault for an unknown statement, so it has to be kept in step with the cases of
    /// ApplyNodeLine.
    /// </summary>
    public const string NODE_KEYWORDS = "description, body, film, choices, shuffle, choice, link, default, do, event, param, next";

    /// <summary>Applies one statement line of a node; links go to <paramref name="links"/>.</summary>
    public static void ApplyNodeLine(JsonObject node, ScriptLine line, IScriptScope scope, List<ScriptLink> links, List<(ScriptToken Token, string Target)> targets)
    {
        var c = new ScriptCursor(line);
        var keyword = c.Next();
        switch (keyword.Value)
        {
            // The Quoted test in each case keeps a word in backticks from acting as a keyword;
            // such a word falls through to the default case and is refused.
            case "description" when !keyword.Quoted:
                node["Description"] = c.Text("the description");
                Finish(c, node, "the description");
                break;
            case "body" when !keyword.Quoted:
                node["Body"] = c.Text("the body text");
                Finish(c, node, "the body text");
                break;
            case "film" when !keyword.Quoted:
                node["VideoFile"] = c.NameOrText("the film's name (its file name without .mp4)");
                if (c.Accept("loop")) node["VideoLoop"] = true;
                Finish(c, node, "the film");
                break;
            case "choices" when !keyword.Quoted:
                c.Expect("at", "after 'choices' (choices at 00:12.000 for 00:05.000)");
                node["ChoiceStartTime"] = c.Time("the time the choices appear");
                // Without 'for', neither the override flag nor the duration is touched, and both
                // keep the values the node already has.
                if (c.Accept("for"))
                {
                    node["ChoiceDurationOverride"] = true;
                    node["ChoiceDuration"] = c.Time("how long the choices stay");
                }
                Finish(c, node, "the choice window");
                break;
            case "shuffle" when !keyword.Quoted:
                node["RandomizeChoices"] = true;
                Finish(c, node, "'shuffle'");
                break;
            // No Finish call follows here, because ReadLink takes the settings and the rest of the
            // line itself. The link goes to the caller's list and not into the node, as its ids
            // are still open.
            case "choice" or "link" when !keyword.Quoted:
                var link = ReadLink(c, keyword.Value == "choice", scope);
                links.Add(link);
                break;
            case "default" when !keyword.Quoted:
                c.Expect("->", "after 'default' (default -> node)");
                // Peeked before Name consumes it, so that the target can be reported together with
                // its place in the line.
                var target = c.Peek;
                node["DefaultTarget"] = c.Name("the node taken by default");
                targets.Add((target, ScriptRecords.Str(node, "DefaultTarget")));
                Finish(c, node, "the default target");
                break;
            case "next" when !keyword.Quoted:
                node["NextChapter"] = c.Name("the next chapter (or frontend)");
                Finish(c, node, "the next chapter");
                break;
            case "do" when !keyword.Quoted:
                // Relies on the node coming from ScriptRecords.Node with its array in place: Arr
                // would otherwise return a detached list and the action would be lost. The same
                // holds for events and parameters.
                Arr(node, "Actions").Add(ReadAction(c, scope));
                break;
            case "event" when !keyword.Quoted:
                Arr(node, "Events").Add(ReadEvent(c, scope));
                break;
            case "param" when !keyword.Quoted:
                Arr(node, "Parameters").Add(ReadParameter(c, scope));
                break;
            default:
                throw c.Fault(keyword, $"'{keyword}' is not a statement of a node; a node has {NODE_KEYWORDS}");
        }
    }

    /// <summary>
    /// Reads a link from the token after its keyword: optional text, '-&gt;' and target, optional
    /// weight, settings, then optional conditions after 'if'. The returned flags tell the caller
    /// whether the settings already gave the link an id or a localisation id.
    /// </summary>
    public static ScriptLink ReadLink(ScriptCursor c, bool isChoice, IScriptScope scope)
    {
        var link = Link();
        // The two starting values tell the kinds apart in the stored form: -1 marks a plain link,
        // and ScriptWriter turns a stored -1 back into the 'link' keyword.
        link["LocalizationId"] = isChoice ? 0 : -1;
        link["Text"] = c.OptionalText() ?? "";
        c.Expect("->", "before the node the link leads to (choice \"Text\" -> node)");
        var targetToken = c.Peek;
        link["Target"] = c.Name("the node the link leads to");
        if (c.Accept("weight")) link["Weight"] = c.Integer("the link's weight");
        // Settings before 'if' belong to the link. They are only held here and applied at the end,
        // after the weight and the condition mode are set, so that they can override both.
        var given = c.Settings(toEnd: false);
        var conditions = Arr(link, "Conditions");
        if (c.Accept("if"))
        {
            // Holds the first joining word, which each later one must repeat. In 'a == 1 and b ==
            // 2 or c == 3' the mode is 'and' when 'or' is reached, so the fault is raised at 'or'.
            string? mode = null;
            while (true)
            {
                var condition = ReadCondition(c, scope);
                // Settings directly after a condition are taken by that condition, which is why a
                // link with conditions must have its own settings before 'if'.
                Apply(c, condition, c.Settings(toEnd: false), "condition");
                conditions.Add(condition);
                if (c.AtEnd) break;
                var joint = c.Peek;
                if (!c.Accept("and") && !c.Accept("or")) throw c.Fault(joint, $"expected 'and', 'or' or the end of the line after a condition, found '{joint}'");
                if (mode is not null && mode != joint.Value)
                    throw c.Fault(joint, "a link's conditions are joined all by 'and' or all by 'or'; split the test over a branch node to mix them");
                mode = joint.Value;
            }
            // With 'and', or with a single condition, the mode keeps the value of the empty
            // record.
            if (mode == "or") link["ConditionMode"] = (int)LinkConditionMode.Or;
        }
        var after = c.Settings();
        if (given.Count > 0 && after.Count > 0) throw c.Fault(after[0].Key, "a link's settings go in one place: before 'if', or at the end when it has no conditions");
        given.AddRange(after);
        Apply(c, link, given, "link");
        // Looks at the settings that were written, not at the resulting value, so a given value
        // counts as given even when it equals the default.
        var givenId = given.Any(g => g.Key.Value == "Id");
        var givenLoc = given.Any(g => g.Key.Value == "LocalizationId");
        return new ScriptLink(link, givenId, givenLoc, isChoice, c.Line, targetToken);
    }

    /// <summary>
    /// Reads 'variable operator value' and leaves whatever follows to the caller, since a condition
    /// can be followed by settings, by 'and' or 'or', or by the end of the line. It therefore does
    /// not call Finish.
    /// </summary>
    public static JsonObject ReadCondition(ScriptCursor c, IScriptScope scope)
    {
        var condition = Condition();
        var variableToken = c.Peek;
        var variable = c.Name("a variable to test");
        var type = scope.TypeOf(variable, c, variableToken);
        condition["Variable"] = variable;
        var opToken = c.Next();
        // Only a symbol token counts as an operator; a text such as "==" in double quotes gives an
        // empty op and is refused below.
        var op = opToken.Kind == ScriptTokenKind.Symbol ? opToken.Value : "";
        if (op is not ("==" or "!=" or ">" or "<"))
            throw c.Fault(opToken, $"expected a test: ==, != (or > and < for numbers), found '{opToken}'");
        if (type != VariableType.Number && op is ">" or "<")
            throw c.Fault(opToken, $"'{variable}' is a {TypeName(type)}; only numbers compare with > and <");
        var value = c.Value("the value tested against");
        CheckValue(c, value, type, variable, scope);
        // A comparison with another variable is stored by its own operator value and by
        // OtherVariable. The literal field then keeps its default, and the writer adds a setting
        // if the stored record holds something else there.
        var byVariable = value.IsVariable;
        if (byVariable) condition["OtherVariable"] = value.Variable;
        // The type selects one operator field and one value field; those of the other types stay
        // as in the empty record. For example, 'score > 3' on a number stores NumberOperator
        // Greater and NumberValue 3.
        switch (type)
        {
            case VariableType.Bool:
                condition["BoolOperator"] = (int)(op == "==" ? (byVariable ? BoolOperatorType.Equal_Var : BoolOperatorType.Equal) : (byVariable ? BoolOperatorType.NotEqual_Var : BoolOperatorType.NotEqual));
                if (!byVariable) condition["BoolValue"] = value.Bool;
                break;
            case VariableType.Number:
                condition["NumberOperator"] = (int)(op switch
                {
                    "==" => byVariable ? NumberOperatorType.Equal_Var : NumberOperatorType.Equal,
                    "!=" => byVariable ? NumberOperatorType.NotEqual_Var : NumberOperatorType.NotEqual,
                    ">" => byVariable ? NumberOperatorType.Greater_Var : NumberOperatorType.Greater,
                    _ => byVariable ? NumberOperatorType.Less_Var : NumberOperatorType.Less,
                });
                if (!byVariable) condition["NumberValue"] = value.Number;
                break;
            default:
                condition["StringOperator"] = (int)(op == "==" ? (byVariable ? StringOperatorType.Equal_Var : StringOperatorType.Equal) : (byVariable ? StringOperatorType.NotEqual_Var : StringOperatorType.NotEqual));
                if (!byVariable) condition["StringValue"] = value.Text;
                break;
        }
        return condition;
    }

    /// <summary>
    /// Reads 'variable operator value' like ReadCondition, but with assignment operators and as a
    /// whole statement, so it ends with Finish. A 'score += bonus' stores NumberAction Add_Var and
    /// OtherVariable 'bonus'.
    /// </summary>
    public static JsonObject ReadAction(ScriptCursor c, IScriptScope scope)
    {
        var action = Action();
        var variableToken = c.Peek;
        var variable = c.Name("the variable to change");
        var type = scope.TypeOf(variable, c, variableToken);
        action["Variable"] = variable;
        var opToken = c.Next();
        var op = opToken.Kind == ScriptTokenKind.Symbol ? opToken.Value : "";
        if (op is not ("=" or "+=" or "-="))
            throw c.Fault(opToken, $"expected '=' (or += and -= for numbers) after the variable, found '{opToken}'");
        // This check comes before the value is read, so the fault points at the operator and not
        // at the operand.
        if (type != VariableType.Number && op != "=")
            throw c.Fault(opToken, $"'{variable}' is a {TypeName(type)}; only numbers change with += and -=");
        var value = c.Value("the new value");
        CheckValue(c, value, type, variable, scope);
        var byVariable = value.IsVariable;
        if (byVariable) action["OtherVariable"] = value.Variable;
        switch (type)
        {
            case VariableType.Bool:
                action["BoolAction"] = (int)(byVariable ? BoolActionType.Set_Var : BoolActionType.Set);
                if (!byVariable) action["BoolValue"] = value.Bool;
                break;
            case VariableType.Number:
                action["NumberAction"] = (int)(op switch
                {
                    "=" => byVariable ? NumberActionType.Set_Var : NumberActionType.Set,
                    "+=" => byVariable ? NumberActionType.Add_Var : NumberActionType.Add,
                    _ => byVariable ? NumberActionType.Subtract_Var : NumberActionType.Subtract,
                });
                if (!byVariable) action["NumberValue"] = value.Number;
                break;
            default:
                action["StringAction"] = (int)(byVariable ? StringActionType.Set_Var : StringActionType.Set);
                if (!byVariable) action["StringValue"] = value.Text;
                break;
        }
        Finish(c, action, "the change");
        return action;
    }

    /// <summary>
    /// The order is fixed as time, name, value. The stored Type comes from the kind of value
    /// written, as an event has no declared type to check against.
    /// </summary>
    public static JsonObject ReadEvent(ScriptCursor c, IScriptScope scope)
    {
        var e = Event();
        e["Time"] = c.Time("the time the event is raised, into the node's film");
        e["Event"] = c.NameOrText("the event's name");
        SetTypedValue(c, e, c.Value("the event's value"), scope);
        Finish(c, e, "the event");
        return e;
    }

    public static JsonObject ReadParameter(ScriptCursor c, IScriptScope scope)
    {
        var p = Parameter();
        p["Name"] = c.NameOrText("the parameter's name");
        SetTypedValue(c, p, c.Value("the parameter's value"), scope);
        Finish(c, p, "the parameter");
        return p;
    }

    /// <summary>
    /// Stores the kind of the value next to the value itself, for events and parameters alike. A
    /// value without a literal type is a variable name and lands in the default case.
    /// </summary>
    private static void SetTypedValue(ScriptCursor c, JsonObject record, ScriptValue value, IScriptScope scope)
    {
        switch (value.Type)
        {
            case VariableType.Bool: record["Type"] = (int)NodeEventType.Bool; record["BoolValue"] = value.Bool; break;
            case VariableType.Number: record["Type"] = (int)NodeEventType.Number; record["NumberValue"] = value.Number; break;
            case VariableType.String: record["Type"] = (int)NodeEventType.String; record["StringValue"] = value.Text; break;
            default:
                // Called only for the fault it throws on an unknown variable. The token is rebuilt
                // from the value's name and column so that the fault points at the right place.
                scope.TypeOf(value.Variable, c, new ScriptToken(ScriptTokenKind.Word, value.Variable, value.Column));
                record["Type"] = (int)NodeEventType.Variable;
                record["Variable"] = value.Variable;
                break;
        }
    }

    /// <summary>
    /// A variable operand is looked up, so that an unknown name faults; a literal must have exactly
    /// the type of the variable it is used with.
    /// </summary>
    private static void CheckValue(ScriptCursor c, ScriptValue value, VariableType type, string variable, IScriptScope scope)
    {
        var at = new ScriptToken(ScriptTokenKind.Word, value.Variable, value.Column);
        if (value.IsVariable) { scope.TypeOf(value.Variable, c, at); return; }
        if (value.Type != type)
            throw c.Fault(at, $"'{variable}' is a {TypeName(type)} and cannot take a {TypeName(value.Type!.Value)}; write {Example(type)}");
    }

    /// <summary>Ends a statement: the settings that may follow it, then nothing.</summary>
    public static void Finish(ScriptCursor c, JsonObject record, string what)
    {
        if (!c.AtEnd) c.End(what);
        // Runs last, so a setting overrides the field the statement has just set.
        Apply(c, record, c.Settings(), what);
    }

    /// <summary>Sets stored fields by name: a field must exist and keep its kind of value.</summary>
    public static void Apply(ScriptCursor c, JsonObject record, List<(ScriptToken Key, JsonNode? Value)> settings, string what)
    {
        // Settings are applied in the order written, and a repeated key leaves the last value. A
        // fault in the middle leaves the earlier ones applied.
        foreach (var (key, value) in settings)
        {
            // The record itself is the list of allowed keys, which works because the templates
            // hold the empty record's stored fields.
            if (!record.TryGetPropertyValue(key.Value, out var current))
                throw c.Fault(key, $"{what} has no stored field '{key.Value}'; it has {string.Join(", ", record.Select(p => p.Key))}");
            // The value is compared by kind with what the field holds now, so a number field takes
            // only numbers and a field that is null takes only null. A list must hold nothing but
            // texts; a null item is refused too.
            if (Kind(current) != Kind(value) || value is JsonArray list && list.Any(i => i?.GetValueKind() != System.Text.Json.JsonValueKind.String))
                throw c.Fault(key, $"the field '{key.Value}' holds {Describe(current)}, not {Describe(value)}");
            // Comes after the kind check because a list of texts for 'Links', for instance, passes
            // that check and has to be stopped by name.
            if (current is JsonObject || s_StatementFields.Contains(key.Value) || key.Value.StartsWith("m_", StringComparison.Ordinal))
                throw c.Fault(key, $"the field '{key.Value}' is written with statements, not as a setting");
            // A JsonNode can have only one parent, so the value is cloned before it enters the
            // record.
            record[key.Value] = value?.DeepClone();
        }
    }

    // Fields that hold records are written with statements of their own.
    private static readonly HashSet<string> s_StatementFields = new(StringComparer.Ordinal) { "Links", "Actions", "Events", "Parameters", "Conditions", "Info", "VariableIds" };

    /// <summary>
    /// These words also serve as the type keywords ScriptWriter puts into 'var' lines, so changing
    /// one changes the scripts written and not just the messages.
    /// </summary>
    public static string TypeName(VariableType type) => type switch
    {
        VariableType.Bool => "bool",
        VariableType.Number => "number",
        _ => "text",
    };

    private static string Example(VariableType type) => type switch
    {
        VariableType.Bool => "true or false",
        VariableType.Number => "a whole number such as 3",
        _ => "a text in double quotes",
    };

    /// <summary>
    /// True and false count as one kind, so that a setting can turn a flag either way.
    /// </summary>
    private static string Kind(JsonNode? node) => node switch
    {
        null => "null",
        JsonArray => "list",
        JsonObject => "record",
        _ => node.GetValueKind() switch
        {
            System.Text.Json.JsonValueKind.String => "text",
            System.Text.Json.JsonValueKind.Number => "number",
            System.Text.Json.JsonValueKind.True or System.Text.Json.JsonValueKind.False => "bool",
            _ => "other",
        },
    };

    private static string Describe(JsonNode? node) => Kind(node) switch
    {
        "list" => "a [list] of texts",
        "record" => "a record",
        var k => "a " + k,
    };
}
