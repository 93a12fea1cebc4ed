/*
 * Checks how SRT text becomes a list of entries and how one timecode becomes seconds. Parse fills
 * a list that the caller passes in, and reports failure through its return value and an error in
 * the engine log. xUnit builds a new instance of the class for each test case, so a case reads the
 * log of its own host.
 */
using Halcyra.Engine;
using Halcyra.Subtitles;
using Xunit;

namespace Halcyra.Core.Tests.Subtitles;

public sealed class SubtitleParserTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();

    public void Dispose() => m_Host.Dispose();

    private const string TWO_BLOCKS = "1\n00:00:01,000 --> 00:00:02,500\nHello\n\n2\n00:00:03,000 --> 00:00:04,000\nWorld\n";

    [Theory]
    [InlineData("\n")]
    [InlineData("\r\n")]
    [InlineData("\n\r")]
    [InlineData("\r")]
    public void Line_breaks_of_every_kind_give_the_same_entries(string lineBreak)
    {
        var list = new List<Subtitle>();
        // With "\n\r" the blank line turns into "\n\r\n\r", which also holds "\r\n" in its middle,
        // so pairs must be matched in order from the left.
        Assert.True(SubtitleParser.Parse(TWO_BLOCKS.Replace("\n", lineBreak), list));
        Assert.Equal(["Hello", "World"], list.Select(s => s.text));
        Assert.Equal(1f, list[0].startTime);
        Assert.Equal(2.5f, list[0].endTime);
        Assert.Equal(3f, list[1].startTime);
    }

    [Fact]
    public void Extra_blank_lines_odd_numbers_and_a_missing_final_break_are_accepted()
    {
        // The number line is not checked ("first" passes, and 7 follows it), and text lines are
        // trimmed before being joined with "\n".
        const string data = "\n\n  \nfirst\n00:00:01,000 --> 00:00:02,000\n  line one  \nline two\n\tline three\n\n\n\n7\n00:00:05,000 --> 00:00:06,000\nlast";
        var list = new List<Subtitle>();
        Assert.True(SubtitleParser.Parse(data, list));
        Assert.Equal(2, list.Count);
        Assert.Equal("line one\nline two\nline three", list[0].text);
        Assert.Equal("last", list[1].text);
    }

    /// <summary>
    /// A line that does not split into two halves is quoted whole, while a bad half is quoted
    /// alone.
    /// </summary>
    [Theory]
    [InlineData("00:00:01,000-->00:00:02,000", "Error parsing timecodes: 00:00:01,000-->00:00:02,000")]
    [InlineData("00:00:01,000 --> 00:00:02,000 X1:10 X2:20", "Invalid timecode: 00:00:02,000 X1:10 X2:20")]
    [InlineData("00:00:01.000 --> 00:00:02,000", "Invalid timecode: 00:00:01.000")]
    [InlineData("00:00:01,000 --> 00:00:02,000 --> 00:00:03,000", "Error parsing timecodes: 00:00:01,000 --> 00:00:02,000 --> 00:00:03,000")]
    public void A_bad_time_line_fails_and_keeps_the_entries_before_it(string timeLine, string message)
    {
        var data = "1\n00:00:00,000 --> 00:00:01,000\nok\n\n2\n" + timeLine + "\nbad\n";
        var list = new List<Subtitle>();
        Assert.False(SubtitleParser.Parse(data, list));
        // A failure does not roll back the list, so a caller may hold entries even though Parse
        // returned false.
        Assert.Equal("ok", Assert.Single(list).text);
        Assert.Contains(m_Host.Engine.Log.Entries, e => e.Type == LogType.Error && e.Message == "[SubtitleParser] " + message);
    }

    [Fact]
    public void Too_few_lines_is_not_srt_and_empty_data_is_nothing()
    {
        var list = new List<Subtitle>();
        Assert.True(SubtitleParser.Parse("", list));
        Assert.False(SubtitleParser.Parse("1\n00:00:01,000 --> 00:00:02,000", list));
        Assert.Empty(list);
        Assert.Contains("[SubtitleParser] SRT format not valid", m_Host.Engine.Log.Messages);
    }

    /// <summary>
    /// The first case is 1*3600 + 2*60 + 3 + 0.004 = 3723.004, and "01,5" means 5 ms, not half a
    /// second.
    /// </summary>
    [Theory]
    [InlineData("01:02:03,004", 3723.004f)]
    [InlineData("00:00:01,5", 1.005f)]
    [InlineData(" 00 : 00 : 02 , 250 ", 2.25f)]
    [InlineData("00:00:-1,000", -1f)]
    public void Times_count_the_last_field_as_milliseconds(string text, float expected)
    {
        Assert.True(SubtitleParser.TryParseTime(text, out var seconds));
        Assert.Equal(expected, seconds, 3);
    }

    [Theory]
    [InlineData("00:01,000")]
    [InlineData("00:00:01:000:5")]
    [InlineData("aa:00:01,000")]
    public void Times_without_four_integers_are_invalid(string text) => Assert.False(SubtitleParser.TryParseTime(text, out _));
}
