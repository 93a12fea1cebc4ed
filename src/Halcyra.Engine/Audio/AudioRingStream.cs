namespace Halcyra.Engine;

/// <summary>A bounded single-producer, single-consumer buffer of interleaved stereo samples. The producer
/// writes from any thread; the mixer reads. <see cref="FramesConsumed"/> counts what the device has taken,
/// which is the clock that keeps pictures in step with sound.</summary>
public sealed class AudioRingStream : IAudioStream
{
    private readonly float[] m_Buffer;
    private long m_Written; // samples
    private long m_Read;    // samples
    private long m_Underruns;

    public AudioRingStream(int capacityFrames)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(capacityFrames);
        m_Buffer = new float[capacityFrames * AudioMixer.CHANNELS];
    }

    public int CapacityFrames => m_Buffer.Length / AudioMixer.CHANNELS;
    public int BufferedFrames => (int)((Volatile.Read(ref m_Written) - Volatile.Read(ref m_Read)) / AudioMixer.CHANNELS);
    public int FreeFrames => CapacityFrames - BufferedFrames;
    public long FramesConsumed => Volatile.Read(ref m_Read) / AudioMixer.CHANNELS;
    public long FramesWritten => Volatile.Read(ref m_Written) / AudioMixer.CHANNELS;

    /// <summary>Reads that found the buffer empty while <see cref="Starving"/> was set.</summary>
    public long Underruns => Interlocked.Read(ref m_Underruns);

    /// <summary>Set by the producer while it expects to keep writing (so empty reads count as underruns).</summary>
    public bool Starving { get; set; }

    /// <summary>Writes as many whole frames as fit; returns the samples written.</summary>
    public int Write(ReadOnlySpan<float> samples)
    {
        var free = m_Buffer.Length - (int)(Volatile.Read(ref m_Written) - Volatile.Read(ref m_Read));
        var n = Math.Min(free, samples.Length) / AudioMixer.CHANNELS * AudioMixer.CHANNELS;
        var w = m_Written;
        for (var i = 0; i < n; i++) m_Buffer[(int)((w + i) % m_Buffer.Length)] = samples[i];
        Volatile.Write(ref m_Written, w + n);
        return n;
    }

    public int Read(Span<float> output)
    {
        var r = m_Read;
        var available = (int)(Volatile.Read(ref m_Written) - r);
        var n = Math.Min(available, output.Length);
        for (var i = 0; i < n; i++) output[i] = m_Buffer[(int)((r + i) % m_Buffer.Length)];
        if (n < output.Length && Starving) Interlocked.Increment(ref m_Underruns);
        Volatile.Write(ref m_Read, r + n);
        return n;
    }

    /// <summary>Back to empty and unread, as new (neither side may use it meanwhile).</summary>
    public void Reset()
    {
        Volatile.Write(ref m_Written, 0);
        Volatile.Write(ref m_Read, 0);
        Interlocked.Exchange(ref m_Underruns, 0);
        Starving = false;
    }

    /// <summary>Drops everything buffered (the producer must not write concurrently).</summary>
    public void Clear() => Volatile.Write(ref m_Read, Volatile.Read(ref m_Written));
}
