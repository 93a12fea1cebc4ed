namespace Halcyra.Engine;

/// <summary>Sound fed by code (a film's audio, for example). The mixer pulls from it on the audio thread.</summary>
public interface IAudioStream
{
    /// <summary>Fills up to <paramref name="output"/>.Length interleaved stereo samples; returns how many were written.
    /// Called on the audio thread; must not block.</summary>
    int Read(Span<float> output);
}
