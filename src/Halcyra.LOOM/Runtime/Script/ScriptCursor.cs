/*
 * Walks through one lexed line's tokens from left to right and turns them into names, texts,
 * times, numbers and settings, throwing a ScriptFault at a token that does not fit. The reading
 * methods share one index: they check the current token and then step past it, so callers ask for
 * the parts in the order they stand on the line. A "[" counts as the end for ordinary reads, so
 * bracketed settings have to be taken with Settings after the rest. ScriptValue carries a constant
 * or a variable's name with its column, and writes itself back as script text through
 * ScriptFormat.
 */
using System.Globalization;
using System.Text.Json.Nodes;

namespace Halcyra.LOOM.Script;

/// <summary>Reads the tokens of one line in order, with errors that point at the token and say what was expected.</summary>
internal sealed class ScriptCursor(ScriptLine line, int start = 0)
{
    private int _Index = start;

    public ScriptLine Line => line;
    /// <summary>
    /// A "[" ends the ordinary part of the line even though tokens remain, which keeps the typed
    /// reads and End from running into the settings. Code that must see brackets, such as Accept
    /// and Settings, compares the index with the token count instead.
    /// </summary>
    public bool AtEnd => _Index >= line.Tokens.Count || Peek.Is("[");
    /// <summary>
    /// Past the last token this hands out an empty symbol placed at the line's end column, so
    /// callers can test and report it without a null check; Found recognises it by its empty value.
    /// </summary>
    public ScriptToken Peek => _Index < line.Tokens.Count ? line.Tokens[_Index] : new ScriptToken(ScriptTokenKind.Symbol, "", line.EndColumn);
    public int Column => Peek.Column;

    public ScriptToken Next()
    {
        var t = Peek;
        if (_Index < line.Tokens.Count) _Index++;
        return t;
    }

    public bool Accept(string symbolOrWord)
    {
        if (_Index >= line.Tokens.Count || !Peek.Is(symbolOrWord)) return false;
        _Index++;
        return true;
    }

    public void Expect(string symbolOrWord, string what)
    {
        if (!Accept(symbolOrWord)) throw Fault(Peek, $"expected '{symbolOrWord}' {what}{Found()}");
    }

    public string Name(string what)
    {
        var t = Peek;
        // The index moves after the check, so on failure Found still names the offending token.
        if (t.Kind != ScriptTokenKind.Word || AtEnd) throw Fault(t, $"expected {what}{Found()}");
        _Index++;
        return t.Value;
    }

    /// <summary>A name or a text (for names that are often free-form, such as film and event names).</summary>
    public string NameOrText(string what)
    {
        if (Peek.Kind == ScriptTokenKind.Text && !AtEnd) return Next().Value;
        return Name(what);
    }

    public string? OptionalText() => Peek.Kind == ScriptTokenKind.Text && !AtEnd ? Next().Value : null;

    public string Text(string what)
    {
        if (Peek.Kind != ScriptTokenKind.Text || AtEnd) throw Fault(Peek, $"expected {what} in double quotes{Found()}");
        return Next().Value;
    }

    public double Time(string what)
    {
        var t = Peek;
        if (t.Kind != ScriptTokenKind.Time || AtEnd) throw Fault(t, $"expected {what} as minutes:seconds.milliseconds (for example 00:02.500){Found()}");
        _Index++;
        // The lexer made a time token only of text that reads as one.
        if (!ScriptFormat.TryParseTime(t.Value, out var ms)) throw Fault(t, $"expected {what} as minutes:seconds.milliseconds (for example 00:02.500){Found()}");
        return ms;
    }

    public int Integer(string what)
    {
        var t = Peek;
        // With just a leading sign allowed, "2.0", "1e3" and values outside the int range are
        // refused here, although the lexer accepts them as numbers.
        if (t.Kind != ScriptTokenKind.Number || AtEnd || !int.TryParse(t.Value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value))
            throw Fault(t, $"expected {what} (a whole number){Found()}");
        _Index++;
        return value;
    }

    /// <summary>A value: true or false, a whole number, a text, or a variable's name.</summary>
    public ScriptValue Value(string what)
    {
        var t = Peek;
        if (AtEnd) throw Fault(t, $"expected {what}: true, false, a whole number, a text in double quotes or a variable{Found()}");
        _Index++;
        // These two words are tested before the kind, since the switch would otherwise take them
        // for variable names.
        if (t.Is("true")) return ScriptValue.OfBool(true, t.Column);
        if (t.Is("false")) return ScriptValue.OfBool(false, t.Column);
        switch (t.Kind)
        {
            case ScriptTokenKind.Text: return ScriptValue.OfText(t.Value, t.Column);
            case ScriptTokenKind.Word: return ScriptValue.OfVariable(t.Value, t.Column);
            // A number that does not fit an int, such as 1.5 or 3000000000, fails this guard and
            // falls to the default fault, as a time does.
            case ScriptTokenKind.Number when int.TryParse(t.Value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n):
                return ScriptValue.OfNumber(n, t.Column);
            default: throw Fault(t, $"'{t.Value}' cannot be {what}: numbers in stories are whole numbers");
        }
    }

    public void End(string what)
    {
        // Stopping at "[" counts as success, so a line that may carry settings still needs a call
        // to Settings to read or reject them.
        if (!AtEnd) throw Fault(Peek, $"unexpected '{Peek}' after {what}");
    }

    /// <summary>The "[Field value, ...]" settings at the end of the line: fields of the stored record set as written.</summary>
    public List<(ScriptToken Key, JsonNode? Value)> Settings(bool toEnd = true)
    {
        var result = new List<(ScriptToken, JsonNode?)>();
        // Several groups may follow each other: [A 1] [B 2, C 3] gives three pairs in written
        // order, and a repeated key is kept twice. An empty [] faults, because a key must follow
        // the bracket.
        while (_Index < line.Tokens.Count && Peek.Is("["))
        {
            _Index++;
            while (true)
            {
                var key = Peek;
                if (key.Kind != ScriptTokenKind.Word) throw Fault(key, "expected a stored field's name inside [ ]" + Found());
                _Index++;
                result.Add((key, SettingValue()));
                if (Accept("]")) break;
                Expect(",", "between two settings");
            }
        }
        // With toEnd false, tokens after the last "]" are left for the caller to read.
        if (toEnd && _Index < line.Tokens.Count) throw Fault(Peek, $"unexpected '{Peek}' after the settings in [ ]");
        return result;
    }

    private JsonNode? SettingValue()
    {
        var t = Next();
        if (t.Is("true")) return JsonValue.Create(true);
        if (t.Is("false")) return JsonValue.Create(false);
        if (t.Is("null")) return null;
        if (t.Kind == ScriptTokenKind.Text) return JsonValue.Create(t.Value);
        if (t.Kind == ScriptTokenKind.Number)
        {
            // The int attempt comes first, so 2 is stored as an int, while 2.5 and 3000000000
            // become doubles.
            if (int.TryParse(t.Value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var i)) return JsonValue.Create(i);
            return JsonValue.Create(double.Parse(t.Value, NumberStyles.Float, CultureInfo.InvariantCulture));
        }
        if (t.Is("["))
        {
            var list = new JsonArray();
            // An empty list has to be caught before the first item is read, or "]" would be
            // refused as a value.
            if (Accept("]")) return list;
            while (true)
            {
                list.Add(SettingValue());
                if (Accept("]")) return list;
                Expect(",", "between two list items");
            }
        }
        // Next has already stepped past the bad token, so it is passed to Found explicitly.
        throw Fault(t, "expected a setting's value: a text in double quotes, a number, true, false or a [list]" + Found(t));
    }

    public ScriptFault Fault(ScriptToken at, string message) => new(new ScriptError(line.File, line.Number, at.Column, message));

    private string Found() => Found(Peek);

    /// <summary>
    /// The kind is checked too, so an empty text "" is reported as found and not taken for the end
    /// of the line.
    /// </summary>
    private string Found(ScriptToken t) => t.Value.Length == 0 && t.Kind == ScriptTokenKind.Symbol ? ", found the end of the line" : $", found '{t}'";
}

/// <summary>A value written in a script: a constant of one of the three types, or a variable's name.</summary>
internal sealed record ScriptValue(VariableType? Type, bool Bool, int Number, string Text, string Variable, int Column)
{
    public bool IsVariable => Type is null;
    public static ScriptValue OfBool(bool b, int column) => new(VariableType.Bool, b, 0, "", "", column);
    public static ScriptValue OfNumber(int n, int column) => new(VariableType.Number, false, n, "", "", column);
    public static ScriptValue OfText(string s, int column) => new(VariableType.String, false, 0, s, "", column);
    public static ScriptValue OfVariable(string v, int column) => new(null, false, 0, "", v, column);

    /// <summary>
    /// A null Type marks a variable and reaches the last arm, where ScriptFormat.Name adds
    /// backticks if the name needs them.
    /// </summary>
    public string Write() => Type switch
    {
        VariableType.Bool => Bool ? "true" : "false",
        VariableType.Number => ScriptFormat.Number(Number),
        VariableType.String => ScriptFormat.Text(Text),
        _ => ScriptFormat.Name(Variable),
    };
}
