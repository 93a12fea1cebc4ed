namespace Halcyra.Engine;

/// <summary>The mixer's lane for spoken interface text: one mono line at a time, played over the mix (with the
/// rest ducked so the line is heard over the film's dialogue), unaffected by the listener's pause.</summary>
public sealed class VoiceChannel
{
    /// <summary>The gain of everything else while a line is spoken.</summary>
    public const float DUCKED_GAIN = 0.35f;

    private readonly object m_Lock = new();
    private float[]? m_Samples;
    private double m_Position;
    private double m_Step;

    /// <summary>True while a line is left to play.</summary>
    public bool IsPlaying
    {
        get { lock (m_Lock) return m_Samples is not null; }
    }

    /// <summary>Replaces whatever is playing with this line (mono samples at <paramref name="sampleRate"/>).</summary>
    public void Play(float[] mono, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(mono);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        lock (m_Lock)
        {
            m_Samples = mono.Length == 0 ? null : mono;
            m_Position = 0;
            m_Step = (double)sampleRate / AudioMixer.SAMPLE_RATE;
        }
    }

    public void Stop()
    {
        lock (m_Lock) m_Samples = null;
    }

    /// <summary>Ducks <paramref name="output"/> (interleaved stereo) and adds the line's next samples; false when
    /// nothing is playing and the output was left alone.</summary>
    public bool MixOverForTests(Span<float> output) => MixOver(output);

    internal bool MixOver(Span<float> output)
    {
        lock (m_Lock)
        {
            if (m_Samples is not { } samples) return false;
            var frames = output.Length / AudioMixer.CHANNELS;
            for (var f = 0; f < frames; f++)
            {
                var i = (int)m_Position;
                float v = 0;
                if (i < samples.Length)
                {
                    var next = i + 1 < samples.Length ? samples[i + 1] : samples[i];
                    var t = (float)(m_Position - i);
                    v = samples[i] + (next - samples[i]) * t;
                }
                for (var c = 0; c < AudioMixer.CHANNELS; c++)
                {
                    ref var o = ref output[f * AudioMixer.CHANNELS + c];
                    o = o * DUCKED_GAIN + v;
                }
                m_Position += m_Step;
            }
            if (m_Position >= samples.Length) m_Samples = null;
            return true;
        }
    }
}
