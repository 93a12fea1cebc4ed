namespace Halcyra.Engine;

/// <summary>Plays a clip, or a stream fed by code, through the engine's mixer.</summary>
public sealed class AudioSource : Component
{
    private readonly object m_Lock = new();
    private AudioClip? m_Clip;
    private IAudioStream? m_Stream;
    private long m_Position; // frames into the clip
    private bool m_Playing;
    private bool m_Paused;
    private float m_Volume = 1;

    public AudioClip? Clip
    {
        get => m_Clip;
        set
        {
            lock (m_Lock)
            {
                m_Clip = value;
                m_Position = 0;
            }
        }
    }

    /// <summary>When set, the source plays this stream instead of the clip.</summary>
    public IAudioStream? Stream
    {
        get => m_Stream;
        set { lock (m_Lock) { m_Stream = value; } }
    }

    public float Volume
    {
        get => m_Volume;
        set => m_Volume = Math.Clamp(value, 0, 1);
    }

    public bool Loop { get; set; }
    public bool PlayOnAwake { get; set; }
    public bool IgnoreListenerPause { get; set; }
    public bool IgnoreListenerVolume { get; set; }

    public bool IsPlaying => m_Playing && !m_Paused;

    /// <summary>Playing position in seconds.</summary>
    public double Time
    {
        get { lock (m_Lock) { return (double)m_Position / AudioMixer.SAMPLE_RATE; } }
        set { lock (m_Lock) { m_Position = Math.Max(0, (long)(value * AudioMixer.SAMPLE_RATE)); } }
    }

    protected override void OnEnable()
    {
        if (PlayOnAwake) Play();
        else if (m_Playing) Engine.Audio.Add(this);
    }

    protected override void OnDisable()
    {
        Engine.Audio.Remove(this);
        // A one-shot cut short by its object going away is over: it must not linger on the object, or come back.
        if (m_OneShot && !IsDestroyed) Destroy(this);
    }

    protected override void OnDestroy() => Engine.Audio.Remove(this);

    public void Play()
    {
        lock (m_Lock)
        {
            m_Position = 0;
            m_Playing = true;
            m_Paused = false;
        }
        if (IsActiveAndEnabled) Engine.Audio.Add(this);
    }

    /// <summary>Plays a clip once on a source of its own beside this one, which leaves the mixer and the object when it
    /// ends; a source that is not active and enabled (or is going away) plays nothing.</summary>
    public void PlayOneShot(AudioClip clip, float volume = 1)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!IsActiveAndEnabled || IsDestroyPending || SceneObject.IsDestroyPending) return;
        var shot = SceneObject.AddComponent<AudioSource>();
        shot.Clip = clip;
        shot.Volume = volume * Volume;
        shot.IgnoreListenerPause = IgnoreListenerPause;
        shot.m_OneShot = true;
        shot.Play();
    }

    private bool m_OneShot;

    public void Stop()
    {
        lock (m_Lock)
        {
            m_Playing = false;
            m_Paused = false;
            m_Position = 0;
        }
        if (!IsDestroyed) Engine.Audio.Remove(this);
    }

    public void Pause() => m_Paused = true;
    public void UnPause() => m_Paused = false;

    protected override void Update()
    {
        // A finished one-shot removes itself; clips that end stop on the main thread.
        if (m_Playing && Stream is null && m_Clip is not null && !Loop && m_Position >= m_Clip.Frames)
        {
            Stop();
            if (m_OneShot) Destroy(this);
        }
    }

    /// <summary>Renders into <paramref name="output"/>; returns samples written (the rest stays silent).</summary>
    internal int Render(Span<float> output)
    {
        lock (m_Lock)
        {
            if (!m_Playing || m_Paused) return 0;
            if (m_Stream is not null) return m_Stream.Read(output);
            var clip = m_Clip;
            if (clip is null) return 0;
            var written = 0;
            while (written < output.Length)
            {
                var left = clip.Frames - m_Position;
                if (left <= 0)
                {
                    if (!Loop || clip.Frames == 0) break;
                    m_Position = 0;
                    continue;
                }
                var n = (int)Math.Min(left * AudioMixer.CHANNELS, output.Length - written);
                clip.Samples.AsSpan((int)(m_Position * AudioMixer.CHANNELS), n).CopyTo(output[written..]);
                written += n;
                m_Position += n / AudioMixer.CHANNELS;
            }
            return written;
        }
    }
}
