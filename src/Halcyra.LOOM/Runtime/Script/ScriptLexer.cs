/*
 * Cuts script text into lines and each line into typed tokens with 1-based columns for error
 * messages. Lex calls LexLine for each line and catches its ScriptFault, so one bad line costs one
 * error and the lines after it are still read. LexLine picks a branch by the current character,
 * and the helpers for quoted text and numbers move the shared position past what they read. Token
 * values stay text; ScriptCursor converts them later.
 */
using System.Globalization;
using System.Text;

namespace Halcyra.LOOM.Script;

/// <summary>Splits script text into lines of tokens. A '#' outside a text starts a comment to the end of the line.</summary>
internal static class ScriptLexer
{
    private const string SYMBOL_CHARS = "=!<>+-[],:";

    /// <summary>The file's lines; a line that cannot be read adds its error and is left out.</summary>
    public static List<ScriptLine> Lex(string file, string text, List<ScriptError> errors)
    {
        var lines = new List<ScriptLine>();
        var number = 0;
        foreach (var raw in text.Split('\n'))
        {
            number++;
            var line = raw.EndsWith('\r') ? raw[..^1] : raw;
            try
            {
                var tokens = LexLine(file, number, line);
                // Blank and comment-only lines are left out but still counted, so line numbers
                // match the file. The end column lies one past the last character, where errors
                // about a missing token point.
                if (tokens.Count > 0) lines.Add(new ScriptLine(file, number, tokens, line.Length + 1));
            }
            catch (ScriptFault fault)
            {
                errors.Add(fault.Error);
            }
        }
        return lines;
    }

    /// <summary>A name can be written bare when it is made of letters, digits and "_.-/" and starts with a letter or '_'.</summary>
    public static bool IsBareName(string name)
    {
        // These rules must agree with the word branch of LexLine; otherwise ScriptFormat.Name
        // would write a bare name that reads back as something else.
        if (name.Length == 0 || !(char.IsLetter(name[0]) || name[0] == '_')) return false;
        for (var i = 0; i < name.Length; i++)
        {
            if (!IsNameChar(name[i])) return false;
            if (name[i] == '-' && i + 1 < name.Length && name[i + 1] is '>' or '=') return false;
        }
        // LexLine gives trailing hyphens back as symbols, so a name such as "a-" needs backticks.
        return name[^1] != '-';
    }

    private static bool IsNameChar(char c) => char.IsLetterOrDigit(c) || c is '_' or '.' or '-' or '/';

    private static List<ScriptToken> LexLine(string file, int number, string line)
    {
        var tokens = new List<ScriptToken>();
        var i = 0;
        while (i < line.Length)
        {
            var c = line[i];
            var column = i + 1;
            if (c is ' ' or '\t') { i++; continue; }
            // Quoted parts are consumed whole by the branches below, so a '#' inside them does not
            // reach this test.
            if (c == '#') break;
            if (c == '"')
            {
                tokens.Add(new ScriptToken(ScriptTokenKind.Text, ReadQuoted(file, number, line, ref i, '"'), column));
                continue;
            }
            if (c == '`')
            {
                tokens.Add(new ScriptToken(ScriptTokenKind.Word, ReadQuoted(file, number, line, ref i, '`'), column) { Quoted = true });
                continue;
            }
            // This must come before the symbol branch, or "-5" would split in two. After a number
            // or a text the minus is a symbol: "5 -3" gives 5, - and 3, while "x -3" gives x and
            // -3.
            if (char.IsDigit(c) || (c == '-' && i + 1 < line.Length && char.IsDigit(line[i + 1]) && PrecedesValue(tokens)))
            {
                tokens.Add(ReadNumberOrTime(file, number, line, ref i));
                continue;
            }
            if (char.IsLetter(c) || c == '_')
            {
                // A hyphen belongs to the word unless '>' or '=' follows, so "a->b" gives a, ->
                // and b, and "x-=1" gives x, -= and 1. Hyphens left at the end of the word are
                // handed back for the symbol branch.
                var start = i;
                while (i < line.Length && IsNameChar(line[i]) && !(line[i] == '-' && i + 1 < line.Length && line[i + 1] is '>' or '=')) i++;
                while (i > start + 1 && line[i - 1] == '-') i--;
                tokens.Add(new ScriptToken(ScriptTokenKind.Word, line[start..i], column));
                continue;
            }
            if (SYMBOL_CHARS.Contains(c, StringComparison.Ordinal))
            {
                // Pairs are tried first so that "->" is not cut into two symbols. A pair not
                // listed, such as "<=", comes out as two tokens.
                var two = i + 1 < line.Length ? line.Substring(i, 2) : "";
                if (two is "->" or "==" or "!=" or "+=" or "-=")
                {
                    tokens.Add(new ScriptToken(ScriptTokenKind.Symbol, two, column));
                    i += 2;
                }
                else
                {
                    tokens.Add(new ScriptToken(ScriptTokenKind.Symbol, c.ToString(), column));
                    i++;
                }
                continue;
            }
            throw Fault(file, number, column, $"unexpected character '{c}' (texts go in double quotes, odd names in backticks)");
        }
        return tokens;
    }

    // A minus sign starts a number only where a value can stand, so "a-b" stays one name.
    private static bool PrecedesValue(List<ScriptToken> tokens)
        => tokens.Count == 0 || tokens[^1].Kind == ScriptTokenKind.Symbol || tokens[^1].Kind == ScriptTokenKind.Word;

    /// <summary>
    /// Takes the longest run of number and time characters and judges it afterwards, so "1.2.3" or
    /// "12e" is one faulty number, not several tokens. A sign inside the run is accepted just after
    /// an 'e': "1e-3" is one token, but "3-4" stops at 3.
    /// </summary>
    private static ScriptToken ReadNumberOrTime(string file, int number, string line, ref int i)
    {
        var start = i;
        if (line[i] == '-') i++;
        while (i < line.Length && (char.IsDigit(line[i]) || line[i] is '.' or ':' or 'e' or 'E' || (line[i] is '+' or '-' && line[i - 1] is 'e' or 'E'))) i++;
        var text = line[start..i];
        var column = start + 1;
        // A colon alone decides between time and number, so "5:" is reported as a bad time.
        if (text.Contains(':', StringComparison.Ordinal))
        {
            if (!ScriptFormat.TryParseTime(text, out _))
                throw Fault(file, number, column, $"'{text}' is not a time; write minutes:seconds.milliseconds, for example 01:05.250");
            return new ScriptToken(ScriptTokenKind.Time, text, column);
        }
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out _))
            throw Fault(file, number, column, $"'{text}' is not a number");
        return new ScriptToken(ScriptTokenKind.Number, text, column);
    }

    /// <summary>
    /// Expects i on the opening quote and leaves it just past the closing one. The text returned
    /// has its escapes resolved.
    /// </summary>
    private static string ReadQuoted(string file, int number, string line, ref int i, char quote)
    {
        var column = i + 1;
        var sb = new StringBuilder();
        i++;
        while (i < line.Length)
        {
            var c = line[i];
            if (c == quote) { i++; return sb.ToString(); }
            if (c == '\\')
            {
                // A backslash as the line's last character has nothing to escape, so it ends in
                // the missing-quote fault, which points at the opening quote.
                if (i + 1 >= line.Length) break;
                var e = line[i + 1];
                i += 2;
                switch (e)
                {
                    case 'n': sb.Append('\n'); break;
                    case 'r': sb.Append('\r'); break;
                    case 't': sb.Append('\t'); break;
                    case '\\': sb.Append('\\'); break;
                    case '"': sb.Append('"'); break;
                    case '`': sb.Append('`'); break;
                    case 'u' when i + 4 <= line.Length && int.TryParse(line.AsSpan(i, 4), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var code):
                        sb.Append((char)code);
                        i += 4;
                        break;
                    default:
                        // The position is already two past the backslash, so i - 1 is the
                        // backslash's 1-based column.
                        throw Fault(file, number, i - 1, $"unknown escape '\\{e}' (use \\n, \\t, \\\\, \\\" or \\uXXXX)");
                }
                continue;
            }
            sb.Append(c);
            i++;
        }
        throw Fault(file, number, column, quote == '"' ? "the text has no closing double quote" : "the name has no closing backtick");
    }

    private static ScriptFault Fault(string file, int line, int column, string message) => new(new ScriptError(file, line, column, message));
}
