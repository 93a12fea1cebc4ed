using System.Text;
using Halcyra.Engine.Text;

namespace Halcyra.Localization;

/// <summary>Prepares Arabic text for labels. The text layer shapes and orders text itself, so both routines keep
/// the logical order: the older one drops the diacritics, writes Arabic-Indic digits and marks the ends of each
/// line as right to left (its labels lay out left to right); the newer one leaves letters and numbers alone for
/// labels whose paragraph direction is right to left.</summary>
public static class ArabicFixer
{
    private const char RIGHT_TO_LEFT_MARK = '\u200F';
    private const int MAX_TAG_LENGTH = 64;

    /// <summary>The older fixer's output for a label laid out left to right.</summary>
    public static string FixOld(string? input)
    {
        if (string.IsNullOrEmpty(input)) return input ?? "";
        var sb = new StringBuilder(input.Length + 8);
        sb.Append(RIGHT_TO_LEFT_MARK);
        for (var i = 0; i < input.Length; i++)
        {
            var c = input[i];
            var tagEnd = TagEnd(input, i);
            if (tagEnd > i)
            {
                sb.Append(input, i, tagEnd - i + 1);
                i = tagEnd;
                continue;
            }
            if (IsDiacritic(c) || BidiAlgorithm.IsExplicitControl(c)) continue;
            if (c == '\n')
            {
                sb.Append(RIGHT_TO_LEFT_MARK).Append('\n').Append(RIGHT_TO_LEFT_MARK);
                continue;
            }
            sb.Append(c is >= '0' and <= '9' ? (char)('\u0660' + (c - '0')) : c);
        }
        sb.Append(RIGHT_TO_LEFT_MARK);
        return sb.ToString();
    }

    /// <summary>The newer routine: writes the text into <paramref name="output"/> backwards, character by character
    /// (surrogate pairs and markup tags come out whole once the caller reverses the builder), with the explicit
    /// direction controls dropped. Farsi mode swaps the Arabic yeh and kaf for their Persian forms.</summary>
    public static void FixNew(string input, StringBuilder output, bool farsi, bool fixTags, bool preserveNumbers)
    {
        ArgumentNullException.ThrowIfNull(input);
        ArgumentNullException.ThrowIfNull(output);
        for (var i = input.Length - 1; i >= 0; i--)
        {
            var c = input[i];
            if (BidiAlgorithm.IsExplicitControl(c)) continue;
            if (fixTags && c == '>' && TagStart(input, i) is var start and >= 0)
            {
                for (var j = i; j >= start; j--) output.Append(input[j]);
                i = start;
                continue;
            }
            if (!preserveNumbers && c is >= '0' and <= '9') c = (char)((farsi ? '\u06F0' : '\u0660') + (c - '0'));
            if (farsi) c = c switch { '\u064A' => '\u06CC', '\u0643' => '\u06A9', _ => c };
            output.Append(c);
        }
    }

    /// <summary>Reverses a builder in place by UTF-16 unit (which restores what <see cref="FixNew"/> wrote).</summary>
    public static void Reverse(StringBuilder sb)
    {
        ArgumentNullException.ThrowIfNull(sb);
        for (int i = 0, j = sb.Length - 1; i < j; i++, j--) (sb[i], sb[j]) = (sb[j], sb[i]);
    }

    // Harakat, superscript alef and Quranic marks.
    private static bool IsDiacritic(char c) => c is (>= '\u064B' and <= '\u065F') or '\u0670' or (>= '\u06D6' and <= '\u06ED');

    private static int TagEnd(string s, int i)
    {
        if (s[i] != '<') return -1;
        var end = s.IndexOf('>', i + 1);
        return end > i + 1 && end - i <= MAX_TAG_LENGTH && s.IndexOf('<', i + 1, end - i - 1) < 0 ? end : -1;
    }

    private static int TagStart(string s, int i)
    {
        var start = s.LastIndexOf('<', i);
        return start >= 0 && i - start <= MAX_TAG_LENGTH && TagEnd(s, start) == i ? start : -1;
    }
}
