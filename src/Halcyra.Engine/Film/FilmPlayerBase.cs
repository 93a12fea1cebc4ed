namespace Halcyra.Engine.Film;

/// <summary>A film player on a scene object: opens a film (a file, or a byte range inside a pack), plays it
/// onto <see cref="Frame"/> and reports <see cref="FilmEvent"/>s to its owner on the main thread, in order.</summary>
public abstract class FilmPlayerBase : Component
{
    private float m_Volume = 1;

    /// <summary>Raised on the main thread (through the engine's post queue) for every report, in order.</summary>
    public event Action<FilmPlayerBase, FilmEvent>? Events;

    /// <summary>Open <see cref="AutoOpenPath"/> by itself at start-up; owners that open films themselves turn it off.</summary>
    public bool AutoOpen { get; set; }

    /// <summary>Start playing by itself as soon as a film is ready.</summary>
    public bool AutoStart { get; set; }

    public string? AutoOpenPath { get; set; }

    /// <summary>Play again from the start at the end, with no gap.</summary>
    public virtual bool Loop { get; set; }

    /// <summary>Volume of the film's sound, 0 to 1 (the owner folds in the listener volume).</summary>
    public virtual float Volume
    {
        get => m_Volume;
        set => m_Volume = Math.Clamp(value, 0, 1);
    }

    /// <summary>The picture currently presented, or null before the first frame.</summary>
    public abstract YuvTexture? Frame { get; }

    /// <summary>True once an opened film gives pictures.</summary>
    public bool HasFrameProducer => Frame is not null;

    /// <summary>Playback position in seconds inside the film.</summary>
    public abstract double CurrentTime { get; }

    /// <summary>Length in seconds; 0 while unknown.</summary>
    public abstract double Duration { get; }

    public abstract int VideoWidth { get; }
    public abstract int VideoHeight { get; }

    public abstract bool IsPlaying { get; }
    public abstract bool IsPaused { get; }

    /// <summary>The path of the open film, or null.</summary>
    public abstract string? MediaPath { get; }

    /// <summary>The film's name in reports (a film inside a pack has the pack's path); set before opening.</summary>
    public string? FilmName { get; set; }

    /// <summary>Starts opening a film; true when accepted (failures to read it come as an error event).
    /// <paramref name="size"/> 0 means "to the end of the file".</summary>
    public abstract bool OpenMedia(string path, long offset = 0, long size = 0, bool autoPlay = false);

    public abstract void Play();

    /// <summary>Starts playing so that this film's sound follows what is left of <paramref name="previous"/>'s
    /// sample for sample, with the previous film's last pictures shown until then; stopping
    /// <paramref name="previous"/> afterwards no longer cuts its sound. Players that cannot do this just play.</summary>
    public virtual void PlayAfter(FilmPlayerBase? previous) => Play();

    /// <summary>Set by an owner while a prepared film waits to follow this one: the end is then reported early
    /// enough for the owner to start that film while some of this one's sound is still to come.</summary>
    public bool FollowerWaiting { get; set; }
    public abstract void Pause();
    public abstract void Stop();
    public abstract void Seek(double seconds);

    protected override void Start()
    {
        if (AutoOpen && !string.IsNullOrEmpty(AutoOpenPath)) OpenMedia(AutoOpenPath, 0, 0, AutoStart);
    }

    private int m_Opening;

    /// <summary>Starts a new opening (on open and stop): reports still queued for the previous one are dropped,
    /// so an owner never hears from a film it has closed.</summary>
    protected void BeginOpening() => m_Opening++;

    // Reports wait here with the opening they belong to; each one posted to the engine delivers the oldest, so
    // they keep their order among every other posted piece of work, and a report allocates nothing.
    private readonly Queue<(int Opening, FilmEvent Event)> m_Reports = new();
    private Action? m_Deliver;

    /// <summary>Queues a report for the owner on the main thread.</summary>
    protected void Emit(FilmEvent e)
    {
        var engine = Engine;
        if (engine.IsDisposed) return;
        lock (m_Reports) m_Reports.Enqueue((m_Opening, e));
        engine.Post(m_Deliver ??= Deliver);
    }

    private void Deliver()
    {
        (int Opening, FilmEvent Event) report;
        lock (m_Reports)
        {
            if (!m_Reports.TryDequeue(out report)) return;
        }
        if (!IsDestroyed && report.Opening == m_Opening) Events?.Invoke(this, report.Event);
    }
}
