namespace Halcyra.Engine;

/// <summary>Sound fed by code (a film's audio, for example). The mixer pulls from it on the audio thread.</summary>
public interface IAudioStream
{
    /// <summary>Fills up to <paramref name="output"/>.Length interleaved stereo samples; returns how many were written.
    /// Called on the audio thread; must not block.</summary>
    int Read(Span<float> output);

    /// <summary>As <see cref="Read(Span{float})"/>, for samples that land <paramref name="frameOffset"/> frames into
    /// the mixer's current buffer (a chain passes where each of its streams starts).</summary>
    int Read(Span<float> output, int frameOffset) => Read(output);
}
