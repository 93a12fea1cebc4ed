namespace Halcyra.Engine.Text;

/// <summary>Where a line may wrap: after white space and hyphens, and between ideographs and kana; never before
/// closing punctuation and small kana (even after a space, as in French "Continuer ?"), nor after opening brackets.</summary>
internal static class LineBreaker
{
    private const string NO_BREAK_BEFORE = "、。，．・：；？！ー…‥々〉》」』】〕）］｝〙〗〟’”ゝゞヽヾぁぃぅぇぉっゃゅょゎゕゖァィゥェォッャュョヮヵヶ)]}.,;:!?%";
    private const string NO_BREAK_AFTER = "〈《「『【〔（［｛〘〖〝‘“([{";

    public static bool IsWhiteSpace(char c) => c is ' ' or '\t' or '\u3000';

    /// <summary>True when a line may end just before <paramref name="i"/> (start &lt; i &lt; end).</summary>
    public static bool CanBreakBefore(string text, int i)
    {
        var before = text[i - 1];
        var here = text[i];
        if (char.IsLowSurrogate(here)) return false;
        if (IsWhiteSpace(here) || NO_BREAK_BEFORE.Contains(here, StringComparison.Ordinal)) return false;
        if (IsWhiteSpace(before)) return true;
        if (NO_BREAK_AFTER.Contains(before, StringComparison.Ordinal)) return false;
        if (before == '-' && char.IsLetter(here) && i >= 2 && char.IsLetter(text[i - 2])) return true;
        return IsIdeographic(before) || IsIdeographic(here);
    }

    private static bool IsIdeographic(char c) => c is (>= '\u2E80' and <= '\u9FFF') or (>= '\uF900' and <= '\uFAFF')
        or (>= '\uFF00' and <= '\uFFEF') or (>= '\u3000' and <= '\u303F') || char.IsSurrogate(c);
}
