namespace Halcyra.Engine;

/// <summary>The engine's voice for the interface (self-voicing): off until the game turns it on; a focus change
/// interrupts, a notice waits its turn and, while a line of the film's dialogue is being heard, for that line's end.
/// The host chooses the sink.</summary>
public sealed class SpeechService
{
    private ISpeechSink m_Sink = new SilentSpeechSink();

    public ISpeechSink Sink
    {
        get => m_Sink;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            m_Sink.Stop();
            m_Sink = value;
        }
    }

    /// <summary>Whether anything is spoken at all.</summary>
    public bool Enabled
    {
        get => m_Enabled;
        set
        {
            value |= m_Forced;
            if (m_Enabled && !value)
            {
                m_Sink.Stop();
                m_Held.Clear();
            }
            m_Enabled = value;
        }
    }

    private bool m_Enabled;

    /// <summary>Turned on for the whole run from outside the options (the command line): the option cannot turn it off.</summary>
    public bool Forced
    {
        get => m_Forced;
        set
        {
            m_Forced = value;
            if (value) Enabled = true;
        }
    }

    private bool m_Forced;

    /// <summary>The language id lines are spoken in (the game's interface language).</summary>
    public string Language { get; set; } = "en";

    /// <summary>Cuts off what is being said and says this instead (a focus change, a value change).</summary>
    public void Say(string? text)
    {
        if (!m_Enabled || string.IsNullOrWhiteSpace(text)) return;
        m_Sink.Stop();
        m_Sink.Speak(text.Trim(), Language);
    }

    /// <summary>Says this once what is being said is finished (a notice, the next paragraph).</summary>
    public void Queue(string? text)
    {
        if (!m_Enabled || string.IsNullOrWhiteSpace(text)) return;
        m_Sink.Speak(text.Trim(), Language);
    }

    /// <summary>Says this once what is being said is finished and no line of the film's dialogue is being heard
    /// (a notice, a page's text): speech the player did not ask for stays out of the way of the film.</summary>
    public void QueueAfterDialogue(string? text)
    {
        if (!m_Enabled || string.IsNullOrWhiteSpace(text)) return;
        if (m_Dialogue) m_Held.Enqueue((text.Trim(), Language));
        else m_Sink.Speak(text.Trim(), Language);
    }

    /// <summary>True while a line of the film's dialogue is being heard (its subtitle is up and the film plays); the
    /// game sets it, and clearing it lets the held lines through in order.</summary>
    public bool DialogueUnderway
    {
        get => m_Dialogue;
        set
        {
            m_Dialogue = value;
            while (!m_Dialogue && m_Held.TryDequeue(out var line))
            {
                if (m_Enabled) m_Sink.Speak(line.Text, line.Language);
            }
        }
    }

    private bool m_Dialogue;
    private readonly Queue<(string Text, string Language)> m_Held = new();

    /// <summary>Lines waiting for the current line of dialogue to end.</summary>
    public int HeldCount => m_Held.Count;

    /// <summary>Cuts off what is being said and drops what waits, held lines included.</summary>
    public void Stop()
    {
        if (!m_Enabled) return;
        m_Sink.Stop();
        m_Held.Clear();
    }
}
