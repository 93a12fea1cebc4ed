namespace Halcyra.Engine;

/// <summary>Where spoken interface text goes: a synthesiser on the desktop, a recorder on the headless host.
/// <see cref="Speak"/> queues after what is being said; <see cref="Stop"/> cuts it off and drops the queue.</summary>
public interface ISpeechSink
{
    void Speak(string text, string language);

    void Stop();
}

/// <summary>Says nothing: the sink of an engine whose host has no synthesiser.</summary>
public sealed class SilentSpeechSink : ISpeechSink
{
    public void Speak(string text, string language) { }

    public void Stop() { }
}
