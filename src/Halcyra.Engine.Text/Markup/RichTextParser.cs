/*
 * Turns a label's string into plain characters with a style index for each, in one left-to-right
 * scan. Parse offers each short bracketed piece to State.Apply, which updates counters and stacks
 * of open tags; a refused piece is copied as ordinary characters. For each character kept,
 * State.Current folds the open tags into a SpanStyle and finds or adds its index. Append writes
 * character and index together, which keeps both sequences the same length. A State lives for one
 * call, so no open tag carries over to the next text.
 */
using System.Globalization;
using System.Text;

namespace Halcyra.Engine.Text;

/// <summary>Reads the label markup: &lt;b&gt;, &lt;i&gt;, &lt;u&gt;, &lt;s&gt;, &lt;color=#RRGGBB[AA]|name&gt;,
/// &lt;alpha=#AA&gt;, &lt;size=N|N%|+N|-N|Nem&gt;, &lt;br&gt; and &lt;noparse&gt;. A tag it does not know, or one
/// with a value it cannot read, stays in the text as written. Explicit bidi embedding and isolate controls are
/// dropped, since layout orders text by the implicit rules alone.</summary>
public static class RichTextParser
{
    /// <summary>
    /// Measured from '&lt;' to '&gt;', so at most 63 characters may stand between the brackets; a
    /// longer piece is copied as text.
    /// </summary>
    private const int MAX_TAG_LENGTH = 64;

    private static readonly Dictionary<string, Color> s_Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["white"] = Color.White, ["black"] = Color.Black, ["red"] = Color.Red, ["green"] = Color.Green,
        ["blue"] = Color.Blue, ["yellow"] = Color.Yellow, ["grey"] = Color.Gray, ["gray"] = Color.Gray,
        ["orange"] = new Color(1, 0.5f, 0), ["purple"] = new Color(0.63f, 0.13f, 0.94f),
        ["cyan"] = new Color(0, 1, 1), ["magenta"] = new Color(1, 0, 1),
    };

    /// <summary>
    /// Null text is read as empty, but a null style throws. With richText false, tags stay as
    /// written, while line ends are still normalised and bidi controls still dropped.
    /// </summary>
    public static ParsedText Parse(string? text, TextStyle style, bool richText)
    {
        ArgumentNullException.ThrowIfNull(style);
        text ??= "";
        var state = new State(style);
        var sb = new StringBuilder(text.Length);
        var indices = new List<ushort>(text.Length);
        // A flag, not a count: one closing tag ends it, and a second opening tag inside it is
        // copied as text.
        var noParse = false;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (c == '<' && richText)
            {
                // The nearest '>' may belong to a later tag. In "a < b <b>" the piece tried first
                // is " b <b", which is refused; only the '<' is then copied, and the scan goes on
                // to reach "<b>" itself.
                var close = text.IndexOf('>', i + 1);
                if (close > i && close - i <= MAX_TAG_LENGTH)
                {
                    var tag = text.AsSpan(i + 1, close - i - 1);
                    if (noParse)
                    {
                        if (tag.Equals("/noparse", StringComparison.OrdinalIgnoreCase))
                        {
                            noParse = false;
                            i = close;
                            continue;
                        }
                    }
                    else if (tag.Equals("noparse", StringComparison.OrdinalIgnoreCase))
                    {
                        noParse = true;
                        i = close;
                        continue;
                    }
                    else if (IsLineBreak(tag))
                    {
                        Append(sb, indices, '\n', state.Current());
                        i = close;
                        continue;
                    }
                    else if (state.Apply(tag))
                    {
                        i = close;
                        continue;
                    }
                }
            }
            if (c == '\r')
            {
                // In "\r\n" the '\r' is skipped and the next pass copies the '\n', giving one
                // break; a lone '\r' becomes '\n', the character TextShaper splits paragraphs at.
                if (i + 1 < text.Length && text[i + 1] == '\n') continue;
                c = '\n';
            }
            // Isolates (around a number and its unit, say) take part in the bidi order; embeddings and overrides do not.
            if (BidiAlgorithm.IsExplicitControl(c) && c is not ('\u2066' or '\u2067' or '\u2068' or '\u2069')) continue;
            Append(sb, indices, c, state.Current());
        }
        return new ParsedText(sb.ToString(), indices.ToArray(), state.Styles);
    }

    private static void Append(StringBuilder sb, List<ushort> indices, char c, ushort style)
    {
        sb.Append(c);
        indices.Add(style);
    }

    private static bool IsLineBreak(ReadOnlySpan<char> tag)
        => tag.Equals("br", StringComparison.OrdinalIgnoreCase) || tag.Equals("br/", StringComparison.OrdinalIgnoreCase)
           || tag.Equals("br /", StringComparison.OrdinalIgnoreCase);

    private static bool TryParseColor(ReadOnlySpan<char> value, out Color color)
    {
        value = Unquote(value);
        if (value.Length > 0 && value[0] == '#') return Color.TryParseHtml(value.ToString(), out color);
        return s_Named.TryGetValue(value.ToString(), out color);
    }

    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> value)
    {
        // Trimming comes before the quotes are removed, so spaces inside them stay: " red " in
        // quotes matches no colour name.
        value = value.Trim();
        if (value.Length >= 2 && (value[0] is '"' or '\'') && value[^1] == value[0]) value = value[1..^1];
        return value;
    }

    private static bool TryParseSize(ReadOnlySpan<char> value, float baseSize, float current, out float size)
    {
        value = Unquote(value);
        size = current;
        var relative = value.Length > 0 && value[0] is '+' or '-';
        var percent = value.EndsWith("%");
        var em = value.EndsWith("em", StringComparison.OrdinalIgnoreCase);
        var number = percent ? value[..^1] : em ? value[..^2] : value;
        if (!float.TryParse(number, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v)) return false;
        // The unit outranks the sign. With a base of 20 and a current size of 30, "+50%" gives 10
        // and "+2em" gives 40, while "+4" gives 34 and "-4" gives 26.
        size = percent ? baseSize * v / 100f : em ? baseSize * v : relative ? current + v : v;
        return size > 0 && size < 10_000;
    }

    // The open tags, each kind a stack so that a closing tag returns to what was before its opening tag.
    private sealed class State
    {
        private readonly TextStyle m_Style;
        private readonly List<SpanStyle> m_Styles = new();
        private readonly Dictionary<SpanStyle, ushort> m_Index = new();
        /// <summary>
        /// Counts of open tags, so in "&lt;b&gt;&lt;b&gt;x&lt;/b&gt;y&lt;/b&gt;" the y is still
        /// bold. Each kind is tracked apart, which lets tags overlap without nesting properly.
        /// </summary>
        private int m_Bold, m_Italic, m_Underline, m_Strike;
        private readonly Stack<Color> m_Colors = new();
        private readonly Stack<float> m_Alphas = new();
        private readonly Stack<float> m_Sizes = new();

        public State(TextStyle style) => m_Style = style;

        /// <summary>
        /// Styles are registered only when a character uses them, so a text that yields none gets a
        /// single entry made from the tags still open; the list is never empty.
        /// </summary>
        public IReadOnlyList<SpanStyle> Styles => m_Styles.Count == 0 ? [Make()] : m_Styles;

        public ushort Current()
        {
            var s = Make();
            if (m_Index.TryGetValue(s, out var i)) return i;
            // Indices must fit a ushort: once 65,535 styles exist, a new combination shares the
            // last one, index 65,534, while known combinations are still found above.
            if (m_Styles.Count == ushort.MaxValue) return (ushort)(m_Styles.Count - 1);
            i = (ushort)m_Styles.Count;
            m_Styles.Add(s);
            m_Index[s] = i;
            return i;
        }

        private SpanStyle Make()
        {
            var color = m_Colors.Count > 0 ? m_Colors.Peek() : m_Style.Color;
            // The innermost alpha replaces that of the colour on top, even when the colour tag was
            // opened later.
            if (m_Alphas.Count > 0) color = color.WithAlpha(m_Alphas.Peek());
            return new SpanStyle(m_Style.Bold || m_Bold > 0, m_Style.Italic || m_Italic > 0, m_Underline > 0, m_Strike > 0,
                color, m_Sizes.Count > 0 ? m_Sizes.Peek() : m_Style.FontSize);
        }

        /// <summary>
        /// True means the tag was consumed; false leaves the state untouched, so the caller can
        /// copy the tag as text. Names ignore case but are not trimmed: "&lt;B&gt;" works, "&lt;
        /// b&gt;" does not.
        /// </summary>
        public bool Apply(ReadOnlySpan<char> tag)
        {
            var closing = tag.Length > 0 && tag[0] == '/';
            var body = closing ? tag[1..] : tag;
            var eq = body.IndexOf('=');
            var name = (eq < 0 ? body : body[..eq]).ToString().ToLowerInvariant();
            var value = eq < 0 ? ReadOnlySpan<char>.Empty : body[(eq + 1)..];
            if (closing) return eq < 0 && Close(name);
            switch (name)
            {
                case "b" when eq < 0: m_Bold++; return true;
                case "i" when eq < 0: m_Italic++; return true;
                case "u" when eq < 0: m_Underline++; return true;
                case "s" when eq < 0: m_Strike++; return true;
                case "color" when eq >= 0:
                    if (!TryParseColor(value, out var color)) return false;
                    m_Colors.Push(color);
                    return true;
                case "alpha" when eq >= 0:
                    var hex = Unquote(value);
                    if (hex.Length != 3 || hex[0] != '#'
                        || !byte.TryParse(hex[1..], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var alpha)) return false;
                    // "#80" is 128, pushed as 128 / 255, about 0.502.
                    m_Alphas.Push(alpha / 255f);
                    return true;
                case "size" when eq >= 0:
                    var current = m_Sizes.Count > 0 ? m_Sizes.Peek() : m_Style.FontSize;
                    if (!TryParseSize(value, m_Style.FontSize, current, out var size)) return false;
                    m_Sizes.Push(size);
                    return true;
                default:
                    return false;
            }
        }

        // A closing tag with nothing open is dropped quietly: it has no effect either way.
        private bool Close(string name)
        {
            switch (name)
            {
                // The floor at zero keeps a stray closing tag from cancelling a later opening one:
                // in "</b><b>x" the x is bold.
                case "b": m_Bold = Math.Max(0, m_Bold - 1); return true;
                case "i": m_Italic = Math.Max(0, m_Italic - 1); return true;
                case "u": m_Underline = Math.Max(0, m_Underline - 1); return true;
                case "s": m_Strike = Math.Max(0, m_Strike - 1); return true;
                case "color": m_Colors.TryPop(out _); return true;
                case "alpha": m_Alphas.TryPop(out _); return true;
                case "size": m_Sizes.TryPop(out _); return true;
                default: return false;
            }
        }
    }
}
