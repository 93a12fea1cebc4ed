/*
 * Builds the text of an SRT file and returns it, leaving the saving to the caller. Each timed line
 * looks up its words in the film script by index, so the timing must belong to the same film.
 */
using System.Globalization;
using System.Text;
using Halcyra.ContentBuilder.Sources;
using Halcyra.ContentBuilder.Voice;

namespace Halcyra.ContentBuilder.Output;

/// <summary>Writes a film's subtitles in one language, timed by the spoken lines.</summary>
public static class SrtWriter
{
    public static string Write(FilmScript film, FilmTiming timing, string language)
    {
        var text = new StringBuilder();
        foreach (var line in timing.Lines)
        {
            var words = film.lines[line.Index].Text[language];
            text.Append(CultureInfo.InvariantCulture, $"{line.Index + 1}\n{Stamp(line.Start)} --> {Stamp(line.End + 0.25)}\n{Wrap(words, language)}\n\n");
        }
        return text.ToString();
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
