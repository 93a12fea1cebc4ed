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
        if (!IsIdeographic(before) && !IsIdeographic(here)) return false;
        return PhraseBoundary(before, here);
    }

    // Japanese breaks between phrases, not inside words: after a closing mark or a particle's kana before a new word,
    // where kanji meet katakana, and where Japanese meets other scripts; never inside a run of one kind of kana
    // ("ダウンロード"), between kanji and the kana that end their word ("続けて"), or inside a kanji compound. A phrase
    // longer than the line is still cut wherever it must be.
    private static bool PhraseBoundary(char before, char here)
    {
        var a = KindOf(before);
        var b = KindOf(here);
        if (a == Kind.Punctuation || b == Kind.Opening) return true;
        if (a == Kind.Other || b == Kind.Other) return true;
        return a == Kind.Hiragana && b is Kind.Kanji or Kind.Katakana
               || a == Kind.Katakana && b == Kind.Kanji
               || a == Kind.Kanji && b == Kind.Katakana;
    }

    private enum Kind { Hiragana, Katakana, Kanji, Punctuation, Opening, Other }

    private static Kind KindOf(char c) => c switch
    {
        >= '\u3041' and <= '\u309F' => Kind.Hiragana,
        (>= '\u30A0' and <= '\u30FF') or (>= '\uFF66' and <= '\uFF9F') => Kind.Katakana,
        (>= '\u4E00' and <= '\u9FFF') or (>= '\u3400' and <= '\u4DBF') or (>= '\uF900' and <= '\uFAFF') or '\u3005' => Kind.Kanji,
        _ when NO_BREAK_AFTER.Contains(c, StringComparison.Ordinal) => Kind.Opening,
        (>= '\u3000' and <= '\u303F') or (>= '\uFF01' and <= '\uFF65') => Kind.Punctuation,
        _ when char.IsSurrogate(c) => Kind.Kanji,
        _ => Kind.Other,
    };

    private static bool IsIdeographic(char c) => c is (>= '\u2E80' and <= '\u9FFF') or (>= '\uF900' and <= '\uFAFF')
        or (>= '\uFF00' and <= '\uFFEF') or (>= '\u3000' and <= '\u303F') || char.IsSurrogate(c);
}
