/*
 * Checks when SpeechService passes text to its sink, above all how notices are held back while a
 * line of dialogue is being heard. The tests drive the service through its public calls and the
 * DialogueUnderway flag, then compare what the capturing sink received, in order. Setting the flag
 * back to false is what releases held notices.
 */
using Xunit;

namespace Halcyra.Engine.Tests.Speech;

public sealed class SpeechServiceTests
{
    /// <summary>
    /// The sink is returned beside the service because the tests read the outcome from it.
    /// </summary>
    private static (SpeechService Speech, CapturingSpeechSink Sink) NewService()
    {
        var sink = new CapturingSpeechSink();
        return (new SpeechService { Sink = sink, Enabled = true }, sink);
    }

    // Each step: "say X" interrupts, "queue X" waits its turn, "notice X" waits for the line of dialogue too,
    // "line" / "end" start and end a line of dialogue, "off" turns speech off, "on" back on.
    [Theory]
    [InlineData("notice A", "A")]
    [InlineData("line;notice A", "")]
    [InlineData("line;notice A;notice B;end", "A,B")]
    [InlineData("line;notice A;say Focus;end", "Focus,A")]
    [InlineData("line;say Countdown;queue Plate;notice A;end", "Countdown,Plate,A")]
    [InlineData("line;notice A;end;line;notice B", "A")]
    [InlineData("line;notice A;off;on;end", "")]
    [InlineData("line;notice A;stop;end", "")]
    public void Notices_wait_for_the_end_of_the_line_being_heard_while_the_players_own_moves_are_said_at_once(string steps, string heard)
    {
        var (speech, sink) = NewService();
        foreach (var step in steps.Split(';'))
        {
            // "say Focus" has its space at index 3 and splits into "say" and "Focus"; "end" has
            // none, so the whole step is the verb.
            var (verb, text) = step.IndexOf(' ') is var space and > 0 ? (step[..space], step[(space + 1)..]) : (step, "");
            switch (verb)
            {
                case "say": speech.Say(text); break;
                case "queue": speech.Queue(text); break;
                case "notice": speech.QueueAfterDialogue(text); break;
                case "line": speech.DialogueUnderway = true; break;
                // In "line;notice A;say Focus;end" A is held, Focus goes straight out, and this
                // releases A, giving "Focus,A".
                case "end": speech.DialogueUnderway = false; break;
                // Switching off drops held notices for good: switching on again and ending the
                // line brings nothing back. Stop does the same.
                case "off": speech.Enabled = false; break;
                case "on": speech.Enabled = true; break;
                case "stop": speech.Stop(); break;
                default: throw new ArgumentException(step);
            }
        }
        Assert.Equal(heard, string.Join(",", sink.Lines.Select(l => l.Text)));
    }

    [Fact]
    public void A_held_notice_keeps_the_language_it_was_given_in()
    {
        var (speech, sink) = NewService();
        speech.DialogueUnderway = true;
        speech.Language = "ja";
        speech.QueueAfterDialogue("お知らせ");
        // Changed while the notice is still held, so a language looked up only at release would
        // come out as "en".
        speech.Language = "en";
        speech.DialogueUnderway = false;
        Assert.Equal(new SpokenLine("お知らせ", "ja"), Assert.Single(sink.Lines));
    }
}
