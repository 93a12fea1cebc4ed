using System.Globalization;
using System.Text;
using Halcyra.ContentBuilder.Sources;
using Halcyra.ContentBuilder.Voice;

namespace Halcyra.ContentBuilder.Output;

/// <summary>Writes a film's subtitles in one language, timed by the spoken lines. With captions, each line opens
/// with a voice tag naming its speaker ("&lt;v Tomas&gt;"), and the sounds that carry the story get cues of their own
/// in square brackets where no line is spoken (after the last line, else before the first); the game shows both only when the player asks for captions.</summary>
public static class SrtWriter
{
    /// <summary>The shortest quiet stretch a sound's caption is given.</summary>
    public const double MIN_SOUND_CUE = 0.8;

    public static string Write(FilmScript film, FilmTiming timing, string language,
        Func<string, string>? speakerName = null, IReadOnlyList<string>? soundCaptions = null)
    {
        ArgumentNullException.ThrowIfNull(film);
        ArgumentNullException.ThrowIfNull(timing);
        var cues = new List<(double Start, double End, string Text)>();
        foreach (var line in timing.Lines)
        {
            var words = Wrap(film.lines[line.Index].Text[language], language);
            if (speakerName?.Invoke(film.lines[line.Index].speaker) is { Length: > 0 } name) words = "<v " + name + ">" + words;
            cues.Add((line.Start, line.End + 0.25, words));
        }
        if (soundCaptions is { Count: > 0 }) PlaceSounds(cues, timing.Length, string.Join("\n", soundCaptions));
        var text = new StringBuilder();
        var n = 0;
        foreach (var cue in cues.OrderBy(c => c.Start))
            text.Append(CultureInfo.InvariantCulture, $"{++n}\n{Stamp(cue.Start)} --> {Stamp(cue.End)}\n{cue.Text}\n\n");
        return text.ToString();
    }

    // In the quiet after the last line (the films end on their atmosphere), else before the first; never over a line.
    private static void PlaceSounds(List<(double Start, double End, string Text)> cues, double length, string caption)
    {
        var last = cues.Count == 0 ? 0 : cues.Max(c => c.End);
        var from = last + 0.1;
        var to = Math.Min(length - 0.1, from + 3);
        if (to - from >= MIN_SOUND_CUE)
        {
            cues.Add((from, to, caption));
            return;
        }
        var first = cues.Count == 0 ? length : cues.Min(c => c.Start);
        if (first - 0.3 >= MIN_SOUND_CUE) cues.Add((0.2, first - 0.1, caption));
    }

    /// <summary>
    /// Rounds to whole milliseconds first so that carries come out right: 3725.5 s is 3725500 ms,
    /// which gives 01:02:05,500.
    /// </summary>
    private static string Stamp(double seconds)
    {
        var ms = (long)Math.Round(seconds * 1000);
        return string.Create(CultureInfo.InvariantCulture, $"{ms / 3600000:D2}:{ms / 60000 % 60:D2}:{ms / 1000 % 60:D2},{ms % 1000:D3}");
    }

    // Two lines at most: long sentences break at the space nearest the middle (Japanese breaks after punctuation).
    private static string Wrap(string words, string language)
    {
        var limit = language == "ja" ? 26 : 52;
        if (words.Length <= limit) return words;
        var middle = words.Length / 2;
        var breaks = language == "ja" ? "、。？！" : " ";
        var best = -1;
        // The last character is skipped so the second line is never empty; on a tie the earlier
        // break stays.
        for (var i = 0; i < words.Length - 1; i++)
            if (breaks.Contains(words[i], StringComparison.Ordinal) && (best < 0 || Math.Abs(i - middle) < Math.Abs(best - middle))) best = i;
        if (best < 0) return words;
        // Japanese keeps the punctuation mark, other languages drop the space.
        return language == "ja" ? words[..(best + 1)] + "\n" + words[(best + 1)..] : words[..best] + "\n" + words[(best + 1)..];
    }
}
