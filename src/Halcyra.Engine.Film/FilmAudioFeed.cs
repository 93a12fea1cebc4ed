namespace Halcyra.Engine.Film;

/// <summary>The film's sound on its way to the mixer: an <see cref="AudioRingStream"/> that also notes, in
/// mixer frames, when its first and last samples were taken (the hand-over harness reads the gap from it).</summary>
public sealed class FilmAudioFeed : IFiniteAudioStream
{
    private readonly AudioMixer m_Mixer;
    private long m_FirstTaken = -1;
    private long m_LastTaken = -1;
    private volatile bool m_Complete;

    public FilmAudioFeed(AudioMixer mixer, int capacityFrames)
    {
        m_Mixer = mixer;
        Ring = new AudioRingStream(capacityFrames);
    }

    public AudioRingStream Ring { get; }

    /// <summary>Set by the decoder once it has written the last sample of this opening (or seek).</summary>
    public bool Complete
    {
        get => m_Complete;
        set
        {
            if (value) Ring.Starving = false;
            m_Complete = value;
        }
    }

    public long FramesConsumed => Ring.FramesConsumed;

    /// <summary>True when everything written has been played and nothing more will come.</summary>
    public bool Drained => Complete && Ring.BufferedFrames == 0;

    bool IFiniteAudioStream.Ended => Drained;

    /// <summary>Mixer frame at which the first sample was taken, or -1.</summary>
    public long FirstSampleMixerFrame => Interlocked.Read(ref m_FirstTaken);

    /// <summary>Mixer frame just after the last sample taken so far, or -1.</summary>
    public long LastSampleMixerFrame => Interlocked.Read(ref m_LastTaken);

    /// <summary>Empties the feed for another opening (nothing may read or write it meanwhile).</summary>
    public void Reset()
    {
        Ring.Reset();
        m_Complete = false;
        Interlocked.Exchange(ref m_FirstTaken, -1);
        Interlocked.Exchange(ref m_LastTaken, -1);
    }

    public int Read(Span<float> output) => Read(output, 0);

    public int Read(Span<float> output, int frameOffset)
    {
        var n = Ring.Read(output);
        if (n > 0)
        {
            var at = m_Mixer.FramesMixed + frameOffset; // frames mixed before these samples
            if (Interlocked.Read(ref m_FirstTaken) < 0) Interlocked.Exchange(ref m_FirstTaken, at);
            Interlocked.Exchange(ref m_LastTaken, at + n / AudioMixer.CHANNELS);
        }
        return n;
    }
}
