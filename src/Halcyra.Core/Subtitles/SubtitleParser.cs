using System.Globalization;
using System.Text;
using Halcyra.Logging;

namespace Halcyra.Subtitles;

/// <summary>Reads SRT text into timed <see cref="Subtitle"/> entries.</summary>
public static class SubtitleParser
{
    // Tried in this order at every position, so "\n\r" and "\r\n" each count as one break.
    private static readonly string[] s_LineSeparators = ["\n\r", "\r\n", "\n", "\r"];
    private static readonly string[] s_TimeSeparator = [" --> "];
    private static readonly char[] s_TimeFieldSeparators = [':', ','];

    /// <summary>Appends the entries of <paramref name="data"/> to <paramref name="subtitles"/>; false on malformed
    /// input, in which case the entries read before the bad block stay in the list.</summary>
    public static bool Parse(string data, List<Subtitle> subtitles)
    {
        ArgumentNullException.ThrowIfNull(subtitles);
        if (string.IsNullOrEmpty(data)) return true;
        var lines = data.Split(s_LineSeparators, StringSplitOptions.None);
        if (lines.Length < 3)
        {
            StaticLogger.LogError("SRT format not valid");
            return false;
        }

        var state = 0;
        Subtitle? pending = null;
        var text = new StringBuilder();
        foreach (var raw in lines)
        {
            var line = raw.Trim();
            if (state == 0)
            {
                if (line.Length == 0) continue;
                // The number line's content is not examined.
                pending = new Subtitle();
                text.Clear();
                state = 1;
            }
            else if (state == 1)
            {
                var pieces = line.Split(s_TimeSeparator, StringSplitOptions.RemoveEmptyEntries);
                if (pieces.Length != 2)
                {
                    StaticLogger.LogError("Error parsing timecodes: " + line);
                    return false;
                }
                if (!TryParseTime(pieces[0], out var start))
                {
                    StaticLogger.LogError("Invalid timecode: " + pieces[0]);
                    return false;
                }
                if (!TryParseTime(pieces[1], out var end))
                {
                    StaticLogger.LogError("Invalid timecode: " + pieces[1]);
                    return false;
                }
                pending!.startTime = start;
                pending.endTime = end;
                state = 2;
            }
            else if (line.Length > 0)
            {
                if (state >= 3) text.Append('\n');
                text.Append(line);
                state++;
            }
            else
            {
                pending!.text = text.ToString();
                subtitles.Add(pending);
                pending = null;
                state = 0;
            }
        }
        if (pending is not null)
        {
            pending.text = text.ToString();
            subtitles.Add(pending);
        }
        return true;
    }

    /// <summary>Reads "hh:mm:ss,mmm"; the last field counts milliseconds whatever its number of digits.</summary>
    public static bool TryParseTime(string value, out float seconds)
    {
        seconds = 0;
        if (value is null) return false;
        var fields = value.Split(s_TimeFieldSeparators);
        if (fields.Length != 4) return false;
        Span<int> n = stackalloc int[4];
        for (var i = 0; i < 4; i++)
            if (!int.TryParse(fields[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out n[i])) return false;
        seconds = ((n[0] * 3600f + n[1] * 60f) + n[2]) + n[3] * 0.001f;
        return true;
    }
}
