/*
 * Checks how a line of text becomes speech: the voice picked for a language, the sound that lands
 * on the voice lane, and the kana that Japanese text is turned into first. The speaking test polls
 * the lane until sound arrives, then mixes it over a constant level and stops it. The Japanese
 * tests compare the converted text and, in one of them, ask the synthesiser for its phonemes. They
 * start real espeak-ng and mecab processes, so both tools have to be installed.
 */
using Halcyra.Engine;
using Halcyra.Engine.Sdl;
using Xunit;

namespace Halcyra.Engine.Sdl.Tests;

public sealed class SpeechTests
{
    /// <summary>
    /// A region is dropped or replaced, whether joined by a hyphen or an underscore: fr-CA gets the
    /// voice fr-fr and ja_JP gets ja.
    /// </summary>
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
            // Every sample starts at 0.5, so after mixing, any departure from 0.5 times the ducked
            // gain has to come from the speech.
            var mix = new float[2 * AudioMixer.SAMPLE_RATE];
            Array.Fill(mix, 0.5f);
            Assert.True(voice.MixOverForTests(mix));
            // Holds to four decimals only because the speech is still silent at its first sample.
            Assert.Equal(0.5f * VoiceChannel.DUCKED_GAIN, mix[0], 4);
            // Ducking alone would leave a flat buffer, so one sample more than 0.01 off that level
            // shows that the voice was really added.
            Assert.Contains(mix, s => Math.Abs(s - 0.5f * VoiceChannel.DUCKED_GAIN) > 0.01f);
            sink.Stop();
            // Checked with no wait in between: Stop has to empty the lane before it returns.
            Assert.False(voice.IsPlaying);
        }
        // Comes after the sink is disposed, so a warning raised while it shuts down fails the test
        // too.
        Assert.Empty(warnings);
    }

    // What the Japanese voice says it pronounces ("-x" prints phonemes): most kanji it says in English as "Chinese
    // letter" (some it leaves out without a word).
    private const string LETTER = "ni:z(ja)l'et@";

    private static string Phonemes(string text)
    {
        var start = new System.Diagnostics.ProcessStartInfo(EspeakSpeechSink.COMMAND) { RedirectStandardOutput = true, UseShellExecute = false };
        // With "-q" nothing is played, and "--" ends the options, so a text that begins with a
        // dash is still read as text.
        foreach (var a in new[] { "-v", "ja", "-q", "-x", "--", text }) start.ArgumentList.Add(a);
        using var process = System.Diagnostics.Process.Start(start)!;
        // The output is read to its end before the wait: a process blocked on a full pipe would
        // never exit.
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return output;
    }

    /// <summary>
    /// Readings follow the pronunciation, so the particle は becomes ワ and 中 becomes チュー, while
    /// digits and the percent sign stay. Lines without kanji come back unchanged, and a line break
    /// in a converted line becomes a space.
    /// </summary>
    [Theory]
    [InlineData("言語", "ゲンゴ")]
    [InlineData("選択肢は待つ", "センタクシワマツ")]
    [InlineData("ダウンロード中 45% 残り12秒", "ダウンロードチュー 45% ノコリ12ビョー")]
    [InlineData("3 choices の espeak-ng", "3 choices の espeak-ng")]
    [InlineData("せんたくし 3こ", "せんたくし 3こ")]
    [InlineData("新しい\nゲーム", "アタラシイ ゲーム")]
    public void A_Japanese_line_reaches_the_synthesiser_as_kana_it_can_read_and_other_languages_as_written(string line, string spoken)
    {
        Assert.True(EspeakSpeechSink.IsAvailable(JapaneseReadings.COMMAND), "mecab is installed by scripts/setup");
        var warnings = new List<string>();
        var text = line;
        Assert.Equal(spoken, EspeakSpeechSink.TextToSpeak(text, "ja", warnings.Add));
        Assert.Equal(text, EspeakSpeechSink.TextToSpeak(text, "fr", warnings.Add));
        Assert.Empty(warnings);
        // Listens to the result as well: the expected kana could match and still be something the
        // voice cannot read.
        Assert.DoesNotContain(LETTER, Phonemes(EspeakSpeechSink.TextToSpeak(text, "ja")), StringComparison.Ordinal);
    }

    [Fact]
    public void Every_Japanese_interface_text_is_spoken_without_a_kanji_left()
    {
        // Climbs from the test binaries to the first folder that holds content/localization. Above
        // the root GetDirectoryName gives null, which throws instead of looping for ever.
        var root = AppContext.BaseDirectory;
        while (!Directory.Exists(Path.Combine(root, "content", "localization"))) root = Path.GetDirectoryName(root) ?? throw new DirectoryNotFoundException("content/localization");
        var texts = new List<string>();
        foreach (var file in Directory.GetFiles(Path.Combine(root, "content", "localization"), "*.json"))
        {
            using var json = System.Text.Json.JsonDocument.Parse(File.ReadAllText(file));
            if (!json.RootElement.TryGetProperty("m_Languages", out var languages)) continue;
            foreach (var language in languages.EnumerateArray())
            {
                if (language.GetProperty("m_Id").GetString() != "ja") continue;
                texts.AddRange(language.GetProperty("m_Values").EnumerateArray().Select(v => v.GetString() ?? "").Where(t => t.Any(JapaneseReadings.IsKanji)));
            }
        }
        // Assert.All passes on an empty list, so a wrong folder or a renamed property would go
        // unnoticed without this lower bound.
        Assert.True(texts.Count > 100, texts.Count + " Japanese texts with kanji");
        Assert.All(texts, t => Assert.DoesNotContain(EspeakSpeechSink.TextToSpeak(t, "ja"), JapaneseReadings.IsKanji));
    }
}
