namespace Halcyra.Engine;

/// <summary>Keeps what would have been spoken, in order, with the cut-offs between: the headless host's sink, so
/// tests can read what a blind player would hear along a flow.</summary>
public sealed class CapturingSpeechSink : ISpeechSink
{
    /// <summary>The mark a cut-off leaves in <see cref="Log"/>.</summary>
    public const string STOP_MARK = "|";

    private readonly List<SpokenLine> m_Lines = new();
    private readonly List<string> m_Log = new();

    /// <summary>Every line handed over, in order.</summary>
    public IReadOnlyList<SpokenLine> Lines => m_Lines;

    /// <summary>The lines' texts with <see cref="STOP_MARK"/> wherever speech was cut off before them.</summary>
    public IReadOnlyList<string> Log => m_Log;

    public void Speak(string text, string language)
    {
        m_Lines.Add(new SpokenLine(text, language));
        m_Log.Add(text);
    }

    public void Stop()
    {
        if (m_Log.Count > 0 && m_Log[^1] != STOP_MARK) m_Log.Add(STOP_MARK);
    }

    public void Clear()
    {
        m_Lines.Clear();
        m_Log.Clear();
    }
}

/// <summary>One line handed to a speech sink and the language it was to be spoken in.</summary>
public readonly record struct SpokenLine(string Text, string Language);
