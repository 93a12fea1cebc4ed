namespace Halcyra.Engine;

/// <summary>Software mixer: sums the playing sources into interleaved stereo float at 48 kHz. The host's audio
/// device pulls <see cref="Mix"/> on its own thread (headless: once per frame, for exactly that frame's time).</summary>
public sealed class AudioMixer
{
    public const int SAMPLE_RATE = 48000;
    public const int CHANNELS = 2;

    private readonly object m_Lock = new();
    private readonly List<AudioSource> m_Sources = new();
    private float[] m_Scratch = new float[4096];
    private long m_FramesMixed;
    private int m_PullVersion;     // odd while a pull is being mixed
    private long m_PullEndTicks;   // Stopwatch time at which the last pull was handed over
    private int m_PullFrames;      // frames of the last pull

    /// <summary>The listener's volume, 0 to 1, applied to everything.</summary>
    public float ListenerVolume { get; set; } = 1;

    /// <summary>Pauses every source that does not ignore the listener pause.</summary>
    public bool ListenerPaused { get; set; }

    /// <summary>Spoken interface text, mixed over everything else.</summary>
    public VoiceChannel Voice { get; } = new();

    /// <summary>Frames handed to the device so far.</summary>
    public long FramesMixed => Interlocked.Read(ref m_FramesMixed);

    internal void Add(AudioSource source)
    {
        lock (m_Lock) { if (!m_Sources.Contains(source)) m_Sources.Add(source); }
    }

    internal void Remove(AudioSource source)
    {
        lock (m_Lock) { m_Sources.Remove(source); }
    }

    /// <summary>The most frames the device has asked for in one pull: how far ahead of the picture the sound is taken.</summary>
    public int LargestPullFrames => Volatile.Read(ref m_LargestPull);

    private int m_LargestPull;

    /// <summary>Runs a change of sources (stop one, start another) between two mix buffers, never during one.</summary>
    public void Exchange(Action change)
    {
        ArgumentNullException.ThrowIfNull(change);
        lock (m_Lock) change();
    }

    public int ActiveSources
    {
        get { lock (m_Lock) { return m_Sources.Count; } }
    }

    /// <summary>Fills <paramref name="output"/> (interleaved stereo) with the mix of every playing source.</summary>
    public void Mix(Span<float> output)
    {
        Interlocked.Increment(ref m_PullVersion);
        try
        {
            MixInto(output);
        }
        finally
        {
            Volatile.Write(ref m_PullEndTicks, Clock());
            Volatile.Write(ref m_PullFrames, output.Length / CHANNELS);
            Interlocked.Increment(ref m_PullVersion);
        }
    }

    /// <summary>The time pulls are stamped with, in Stopwatch ticks (tests step it by hand).</summary>
    public Func<long> Clock { get; set; } = System.Diagnostics.Stopwatch.GetTimestamp;

    /// <summary>When the last pull was handed over (Stopwatch time) and its size in frames, with a version
    /// to check with <see cref="PullUnchanged"/> after reading what the pull changed (a feed's consumed frames).
    /// Film clocks use it to move between pulls at the rate the device plays.</summary>
    public (long EndTicks, int Frames, int Version) LastPull()
    {
        var spin = new SpinWait();
        while (true)
        {
            var version = Volatile.Read(ref m_PullVersion);
            if ((version & 1) == 0)
            {
                var pull = (Volatile.Read(ref m_PullEndTicks), Volatile.Read(ref m_PullFrames), version);
                if (Volatile.Read(ref m_PullVersion) == version) return pull;
            }
            spin.SpinOnce();
        }
    }

    /// <summary>True when no pull has started since <see cref="LastPull"/> returned <paramref name="version"/>.</summary>
    public bool PullUnchanged(int version) => Volatile.Read(ref m_PullVersion) == version;

    private void MixInto(Span<float> output)
    {
        output.Clear();
        lock (m_Lock)
        {
            if (m_Scratch.Length < output.Length) m_Scratch = new float[output.Length];
            var scratch = m_Scratch.AsSpan(0, output.Length);
            var listener = Math.Clamp(ListenerVolume, 0, 1);
            // A destroyed source is never mixed again, nor kept.
            m_Sources.RemoveAll(s => s.IsDestroyed);
            foreach (var s in m_Sources)
            {
                if (ListenerPaused && !s.IgnoreListenerPause) continue;
                var n = s.Render(scratch);
                var gain = s.Volume * (s.IgnoreListenerVolume ? 1 : listener);
                for (var i = 0; i < n; i++) output[i] += scratch[i] * gain;
            }
        }
        Voice.MixOver(output);
        for (var i = 0; i < output.Length; i++) output[i] = Math.Clamp(output[i], -1f, 1f);
        var frames = output.Length / CHANNELS;
        if (frames > m_LargestPull) Volatile.Write(ref m_LargestPull, frames);
        Interlocked.Add(ref m_FramesMixed, frames);
    }
}
