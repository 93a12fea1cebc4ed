/*
 * Turns times, names, texts and numbers into the notation that ScriptLexer reads, and reads times
 * back. TryFormatTime checks its own result by passing it through TryParseTime, which the lexer
 * and cursor also use, so a change to the time notation must be made in both methods. Names and
 * texts share Escape, whose sequences have to match those ScriptLexer accepts inside quotes.
 */
using System.Globalization;
using System.Text;

namespace Halcyra.LOOM.Script;

/// <summary>How times, names and texts are written in a script and read back, exactly.</summary>
internal static class ScriptFormat
{
    /// <summary>
    /// Names in this set go in backticks even though their letters would allow a bare name. The
    /// comparison is ordinal, so "True" stays bare.
    /// </summary>
    private static readonly HashSet<string> s_Keywords = new(StringComparer.Ordinal)
    {
        "true", "false", "and", "or", "if", "for", "at", "weight", "loop", "persistent", "named",
    };

    /// <summary>Milliseconds as minutes:seconds.fraction; more than three fraction digits only when the value needs them.</summary>
    public static bool TryFormatTime(double ms, out string text)
    {
        text = "";
        if (!double.IsFinite(ms)) return false;
        // Negative zero needs its own test because it is not less than zero; it is written as
        // -00:00.000.
        var negative = ms < 0 || (ms == 0 && double.IsNegative(ms));
        var digits = Math.Abs(ms).ToString("R", CultureInfo.InvariantCulture);
        // Very large or small values come with an exponent, which the split at the point below
        // cannot handle: 1E-05 is rewritten as 0.00001.
        if (digits.Contains('E', StringComparison.Ordinal))
            digits = decimal.Parse(digits, NumberStyles.Float, CultureInfo.InvariantCulture).ToString(CultureInfo.InvariantCulture);
        var dot = digits.IndexOf('.', StringComparison.Ordinal);
        var whole = dot < 0 ? digits : digits[..dot];
        var fraction = dot < 0 ? "" : digits[(dot + 1)..];
        // Move the point three places left: whole milliseconds become seconds and thousandths.
        whole = whole.PadLeft(4, '0');
        // Padding to four digits leaves at least one for the seconds: 7 becomes "0007", then "0"
        // and "007". For 65250.5 the parts are "65" and "2505", giving 01:05.2505.
        var seconds = whole[..^3];
        var thousandths = whole[^3..] + fraction;
        var totalSeconds = System.Numerics.BigInteger.Parse(seconds, CultureInfo.InvariantCulture);
        var minutes = totalSeconds / 60;
        var rest = (int)(totalSeconds % 60);
        text = (negative ? "-" : "") + minutes.ToString("00", CultureInfo.InvariantCulture) + ":" + rest.ToString("00", CultureInfo.InvariantCulture) + "." + thousandths;
        // False means the text does not read back to the same double, so callers must check the
        // result before using the text.
        return TryParseTime(text, out var back) && back.Equals(ms);
    }

    public static bool TryParseTime(string text, out double ms)
    {
        ms = 0;
        var negative = text.StartsWith('-');
        var body = negative ? text[1..] : text;
        var colon = body.IndexOf(':', StringComparison.Ordinal);
        if (colon <= 0) return false;
        var minutesText = body[..colon];
        var secondsText = body[(colon + 1)..];
        var dot = secondsText.IndexOf('.', StringComparison.Ordinal);
        var wholeSeconds = dot < 0 ? secondsText : secondsText[..dot];
        var fraction = dot < 0 ? "" : secondsText[(dot + 1)..];
        // Seconds need exactly two digits, while minutes may have any number from one up. These
        // checks also ensure that the parses below get plain digits.
        if (!minutesText.All(char.IsAsciiDigit) || wholeSeconds.Length != 2 || !wholeSeconds.All(char.IsAsciiDigit) || !fraction.All(char.IsAsciiDigit)) return false;
        if (dot >= 0 && fraction.Length == 0) return false;
        var seconds = int.Parse(wholeSeconds, CultureInfo.InvariantCulture);
        if (seconds > 59) return false;
        // Whole milliseconds and the digits after them, put together as text so that no digit is rounded on the way.
        var padded = fraction.PadRight(3, '0');
        // For "01:05.2505" this gives 65 seconds, then "65250" and ".5", so 65250.5. A short
        // fraction is padded on the right: "00:02.5" means 2500 ms.
        var totalSeconds = System.Numerics.BigInteger.Parse(minutesText, CultureInfo.InvariantCulture) * 60 + seconds;
        var msText = (totalSeconds * 1000 + int.Parse(padded[..3], CultureInfo.InvariantCulture)).ToString(CultureInfo.InvariantCulture);
        if (padded.Length > 3) msText += "." + padded[3..];
        ms = double.Parse(msText, NumberStyles.Float, CultureInfo.InvariantCulture);
        if (negative) ms = -ms;
        return true;
    }

    /// <summary>A name bare when it can be, else in backticks.</summary>
    public static string Name(string name)
        => ScriptLexer.IsBareName(name) && !s_Keywords.Contains(name) ? name : "`" + Escape(name, '`') + "`";

    public static string Text(string text) => "\"" + Escape(text, '"') + "\"";

    public static string Number(double value) => value.ToString("R", CultureInfo.InvariantCulture);

    public static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Just the delimiter in use is escaped, so a backtick stays plain in a text and a double quote
    /// in a name. Line breaks must be escaped because the lexer splits lines before it looks at
    /// quotes.
    /// </summary>
    private static string Escape(string text, char quote)
    {
        var sb = new StringBuilder(text.Length);
        foreach (var c in text)
        {
            switch (c)
            {
                case '\\': sb.Append(@"\\"); break;
                case '\n': sb.Append(@"\n"); break;
                case '\r': sb.Append(@"\r"); break;
                case '\t': sb.Append(@"\t"); break;
                default:
                    if (c == quote) sb.Append('\\').Append(c);
                    else if (char.IsControl(c)) sb.Append(@"\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    else sb.Append(c);
                    break;
            }
        }
        return sb.ToString();
    }
}
