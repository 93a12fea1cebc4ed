namespace Halcyra.Engine;

/// <summary>Streams played one after the other on one source: when a finite stream ends part-way through a
/// mix buffer, the next one's first sample follows its last in the same buffer, so there is no gap or overlap.
/// A stream that is not finite (or has not ended yet) holds the chain at its place.</summary>
public sealed class AudioStreamChain : IFiniteAudioStream
{
    private readonly object m_Lock = new();
    private readonly List<IAudioStream> m_Streams = new();
    private int m_Current;

    public AudioStreamChain(params IAudioStream[] streams)
    {
        ArgumentNullException.ThrowIfNull(streams);
        foreach (var s in streams) Enqueue(s);
    }

    /// <summary>Starts over with these two streams, keeping the chain's own storage (no allocation).</summary>
    public void Reset(IAudioStream first, IAudioStream second)
    {
        ArgumentNullException.ThrowIfNull(first);
        ArgumentNullException.ThrowIfNull(second);
        lock (m_Lock)
        {
            m_Streams.Clear();
            m_Streams.Add(first);
            m_Streams.Add(second);
            m_Current = 0;
        }
    }

    /// <summary>True while the stream is still to be read (the one playing or one queued after it).</summary>
    public bool StillReads(IAudioStream stream)
    {
        lock (m_Lock)
        {
            for (var i = m_Current; i < m_Streams.Count; i++)
                if (ReferenceEquals(m_Streams[i], stream)) return true;
            return false;
        }
    }

    /// <summary>Appends a stream to play after the ones already queued (from any thread).</summary>
    public void Enqueue(IAudioStream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        lock (m_Lock) m_Streams.Add(stream);
    }

    /// <summary>The stream being played, or null once all have ended.</summary>
    public IAudioStream? Current
    {
        get { lock (m_Lock) return m_Current < m_Streams.Count ? m_Streams[m_Current] : null; }
    }

    public bool Ended
    {
        get { lock (m_Lock) { SkipEnded(); return m_Current >= m_Streams.Count; } }
    }

    public int Read(Span<float> output) => Read(output, 0);

    public int Read(Span<float> output, int frameOffset)
    {
        lock (m_Lock)
        {
            var written = 0;
            while (written < output.Length && m_Current < m_Streams.Count)
            {
                written += m_Streams[m_Current].Read(output[written..], frameOffset + written / AudioMixer.CHANNELS);
                if (written >= output.Length || m_Streams[m_Current] is not IFiniteAudioStream { Ended: true }) break;
                m_Current++;
            }
            return written;
        }
    }

    private void SkipEnded()
    {
        while (m_Current < m_Streams.Count && m_Streams[m_Current] is IFiniteAudioStream { Ended: true }) m_Current++;
    }
}
