/*
 * Checks how subtitle cues look with captions on and off, and that the demo's subtitle files
 * contain captions to show. The first test feeds single cues to the renderer: a voice tag becomes
 * a "Name: " prefix or vanishes, and a cue that is wholly in brackets is emptied when captions are
 * off. The second reads the files themselves.
 */
using Xunit;

namespace Halcyra.Game.Tests.Accessibility;

public sealed class CaptionsTests
{
    // What a cue of the demo's subtitle files shows with captions on and off.
    [Theory]
    [InlineData("<v Tomas>That's Merrow Isle ahead. The tide\nturns in an hour.", true, "Tomas: That's Merrow Isle ahead. The tide\nturns in an hour.")]
    [InlineData("<v Tomas>That's Merrow Isle ahead. The tide\nturns in an hour.", false, "That's Merrow Isle ahead. The tide\nturns in an hour.")]
    [InlineData("[waves breaking]", true, "[waves breaking]")]
    [InlineData("[waves breaking]", false, "")]
    [InlineData("<v توماس>تلك جزيرة ميرو أمامنا.", true, "توماس: تلك جزيرة ميرو أمامنا.")]
    [InlineData("<v トマス>前に見えるのがメロウ島だ。", false, "前に見えるのがメロウ島だ。")]
    [InlineData("A line without captions [that ends in a bracket]", false, "A line without captions [that ends in a bracket]")]
    [InlineData("<vague> is not a voice tag", true, "<vague> is not a voice tag")]
    [InlineData("", true, "")]
    public void A_cue_shows_its_speaker_and_sounds_only_with_captions_on(string cue, bool captions, string shown)
        => Assert.Equal(shown, SubtitleCaptions.Render(cue, captions));

    /// <summary>
    /// Reads the subtitles from the build folder under the game data, so they must be there for all
    /// five languages before this runs.
    /// </summary>
    [Fact]
    public void The_demo_subtitles_carry_speakers_and_sounds_in_all_five_languages()
    {
        using var game = new GameHost();
        var folder = Path.Combine(Halcyra.Engine.Application.GameDataPath, "build", "subtitles");
        foreach (var language in new[] { "en", "fr", "de", "ar", "ja" })
        {
            var ferry = File.ReadAllText(Path.Combine(folder, language, "C1_Ferry.srt"));
            // The language goes along as the failure message, to show which translation lacks
            // captions.
            Assert.True(SubtitleCaptions.HasCaptions(ferry), language);
            // The first check takes the whole file, while sound captions are recognised line by
            // line, so the text is split here.
            Assert.Contains(ferry.Split('\n'), l => SubtitleCaptions.IsSoundCaption(l));
            Assert.Contains(SubtitleCaptions.VOICE_TAG, ferry, StringComparison.Ordinal);
        }
    }
}
