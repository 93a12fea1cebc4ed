using Halcyra.Engine;
using Halcyra.Engine.Sdl;
using Xunit;

namespace Halcyra.Engine.Sdl.Tests;

public sealed class SpeechTests
{
    [Theory]
    [InlineData("en", "en-gb")]
    [InlineData("fr-CA", "fr-fr")]
    [InlineData("de", "de")]
    [InlineData("ar", "ar")]
    [InlineData("ja_JP", "ja")]
    [InlineData("", "en-gb")]
    public void Each_game_language_has_its_voice(string language, string voice) => Assert.Equal(voice, EspeakSpeechSink.VoiceFor(language));

    [Fact]
    public void A_line_is_synthesised_onto_the_voice_lane_which_ducks_the_rest_and_a_stop_cuts_it_off()
    {
        Assert.True(EspeakSpeechSink.IsAvailable(), "espeak-ng is installed by scripts/setup");
        var voice = new VoiceChannel();
        var warnings = new List<string>();
        using (var sink = new EspeakSpeechSink(voice, w => { lock (warnings) warnings.Add(w); }))
        {
            // Text that looks like options and shell is spoken, never interpreted.
            sink.Speak("--version; three choices, ten seconds", "en");
            // The synthesiser runs as a process of its own: this bound is on the machine, not on the behaviour.
            var deadline = DateTime.UtcNow.AddSeconds(20);
            while (!voice.IsPlaying && DateTime.UtcNow < deadline) Thread.Sleep(10);
            Assert.True(voice.IsPlaying, string.Join("\n", warnings));
            var mix = new float[2 * AudioMixer.SAMPLE_RATE];
            Array.Fill(mix, 0.5f);
            Assert.True(voice.MixOverForTests(mix));
            Assert.Equal(0.5f * VoiceChannel.DUCKED_GAIN, mix[0], 4);
            Assert.Contains(mix, s => Math.Abs(s - 0.5f * VoiceChannel.DUCKED_GAIN) > 0.01f);
            sink.Stop();
            Assert.False(voice.IsPlaying);
        }
        Assert.Empty(warnings);
    }
}
