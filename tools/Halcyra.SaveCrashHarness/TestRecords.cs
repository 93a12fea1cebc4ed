using System.Globalization;
using System.Text;
using System.Text.Json;
using Halcyra.Engine;
using Halcyra.Game;

namespace Halcyra.SaveCrashHarness;

/// <summary>The records of save number <c>seq</c>: their content grows with the number (up to 1,000 story
/// variables and a 1,500-character option text, then starts small again), and every field can be checked
/// against the number, so a record that is torn, mixed or stale shows.</summary>
internal static class TestRecords
{
    public static int VariableCount(long seq) => 1 + (int)(seq % 1000);

    public static OptionsData Options(long seq) => new()
    {
        Volume = seq % 101,
        Language = "seq" + seq.ToString(CultureInfo.InvariantCulture) + "-" + new string('x', (int)(seq % 1500)),
        Subtitles = seq % 2 == 0,
        SubtitleSize = (SubtitleTextSize)(seq % 3),
        SubtitleBackground = (SubtitleBackground)(seq % 3),
        SubtitleForeground = (SubtitleForeground)(seq % 5),
        Brightness = seq % 50,
        StreamerMode = seq % 3 == 0,
        Analytics = seq % 5 != 0,
    };

    public static StoryData Story(long seq, int? variables = null)
        => JsonRecords.FromJson<StoryData>(StoryJson(seq, variables ?? VariableCount(seq)));

    private static string StoryJson(long seq, int variables)
    {
        var s = seq.ToString(CultureInfo.InvariantCulture);
        var json = new StringBuilder("{\"State\":{\"CurrentChapter\":\"chapter\",\"CurrentNode\":\"n").Append(s)
            .Append("\",\"Finished\":false,\"Variables\":[");
        for (var k = 0; k < variables; k++)
        {
            if (k > 0) json.Append(',');
            json.Append(CultureInfo.InvariantCulture, $"{{\"Id\":\"v{k}\",\"BooleanValue\":{(k % 2 == 0 ? "true" : "false")},\"NumberValue\":{seq % 1_000_000},\"StringValue\":\"{s}:{k}\"}}");
        }
        return json.Append("],\"VisitedNodes\":[\"n").Append(s).Append("\"]},\"SkipUnlocked\":")
            .Append(seq % 2 == 1 ? "true" : "false").Append(",\"TutorialSeen\":true}").ToString();
    }

    /// <summary>The save number an options record claims, or -1 for a record of no save (the defaults).</summary>
    public static long OptionsSeq(OptionsData options)
    {
        var language = options.Language;
        var dash = language.IndexOf('-', StringComparison.Ordinal);
        return language.StartsWith("seq", StringComparison.Ordinal) && dash > 3 && long.TryParse(language[3..dash], CultureInfo.InvariantCulture, out var seq) ? seq : -1;
    }

    /// <summary>The save number a story record claims, or -1 for a record of no save.</summary>
    public static long StorySeq(StoryData story)
    {
        if (story.State is null) return -1;
        using var document = JsonDocument.Parse(JsonRecords.ToJson(story.State));
        var node = document.RootElement.GetProperty("CurrentNode").GetString() ?? "";
        return node.StartsWith('n') && long.TryParse(node[1..], CultureInfo.InvariantCulture, out var seq) ? seq : -1;
    }

    /// <summary>The record is exactly what save number <paramref name="seq"/> wrote.</summary>
    public static bool OptionsMatch(OptionsData options, long seq) => JsonRecords.ToJson(options) == JsonRecords.ToJson(Options(seq));

    public static bool StoryMatches(StoryData story, long seq) => JsonRecords.ToJson(story) == JsonRecords.ToJson(Story(seq));
}
