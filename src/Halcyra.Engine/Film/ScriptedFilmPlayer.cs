namespace Halcyra.Engine.Film;

/// <summary>A film player without a decoder that follows a script: ready a set number of frames after an open,
/// started and first frame on play, finished when its game-time clock passes the length. Tests (and tools that
/// must run without FFmpeg) use it to drive film flows deterministically; <see cref="Raise"/> sends any event.</summary>
public sealed class ScriptedFilmPlayer : FilmPlayerBase
{
    private readonly List<(string Path, long Offset, long Size)> m_Opened = new();
    private readonly List<double> m_Seeks = new();
    private YuvTexture? m_Frame;
    private string? m_Path;
    private bool m_AutoPlay;
    private bool m_Playing;
    private bool m_Paused;
    private bool m_Finished;
    private double m_Time;
    private int m_Countdown = -1;

    /// <summary>Length of every film it opens, in seconds.</summary>
    public double FilmDuration { get; set; } = 2;
    public int FilmWidth { get; set; } = 1280;
    public int FilmHeight { get; set; } = 720;

    /// <summary>Frames from an open to the ready event; negative: never ready (stays loading).</summary>
    public int ReadyAfterFrames { get; set; } = 1;

    /// <summary>When set, an open ends in this error instead of ready.</summary>
    public FilmErrorCode OpenError { get; set; }

    /// <summary>Refuse every open (as a plug-in that cannot read the file would).</summary>
    public bool RefuseOpen { get; set; }

    /// <summary>Report the first frame before the started event.</summary>
    public bool FirstFrameBeforeStarted { get; set; }

    public IReadOnlyList<(string Path, long Offset, long Size)> Opened => m_Opened;
    public IReadOnlyList<double> Seeks => m_Seeks;
    public int PlayCalls { get; private set; }
    public int StopCalls { get; private set; }

    public override YuvTexture? Frame => m_Frame;
    public override double CurrentTime => m_Time;
    public override double Duration => m_Path is null || m_Countdown >= 0 ? 0 : FilmDuration;
    public override int VideoWidth => FilmWidth;
    public override int VideoHeight => FilmHeight;
    public override bool IsPlaying => m_Playing && !m_Finished;
    public override bool IsPaused => m_Paused;
    public override string? MediaPath => m_Path;

    public override bool OpenMedia(string path, long offset = 0, long size = 0, bool autoPlay = false)
    {
        m_Opened.Add((path, offset, size));
        if (RefuseOpen || string.IsNullOrEmpty(path)) return false;
        Reset();
        m_Path = path;
        m_AutoPlay = autoPlay;
        m_Countdown = ReadyAfterFrames;
        return true;
    }

    public override void Play()
    {
        PlayCalls++;
        if (m_Path is null) return;
        if (m_Finished) m_Time = 0;
        m_Playing = true;
        m_Paused = false;
        m_Finished = false;
        if (FirstFrameBeforeStarted) Raise(FilmEventKind.FirstFrameReady);
        Raise(FilmEventKind.Started);
        if (!FirstFrameBeforeStarted) Raise(FilmEventKind.FirstFrameReady);
    }

    public override void Pause()
    {
        if (m_Playing) m_Paused = true;
    }

    public override void Stop()
    {
        StopCalls++;
        Reset();
    }

    public override void Seek(double seconds)
    {
        m_Seeks.Add(seconds);
        m_Time = Math.Max(0, seconds);
        m_Finished = false;
        Raise(FilmEventKind.FinishedSeeking);
        Raise(FilmEventKind.FirstFrameReady);
    }

    /// <summary>Sends an event to the owner as the real plug-in would (on the main thread, in order).</summary>
    public void Raise(FilmEventKind kind, FilmErrorCode error = FilmErrorCode.None, string? reason = null)
        => Emit(new FilmEvent(kind, error, reason));

    /// <summary>Changes the picture size and reports it.</summary>
    public void ChangeResolution(int width, int height)
    {
        FilmWidth = width;
        FilmHeight = height;
        Raise(FilmEventKind.ResolutionChanged);
    }

    protected override void Update()
    {
        if (m_Countdown > 0) m_Countdown--;
        if (m_Countdown == 0)
        {
            m_Countdown = -1;
            if (OpenError != FilmErrorCode.None)
            {
                Raise(FilmEventKind.Error, OpenError, "scripted failure");
                m_Countdown = -2; // stays loading
                return;
            }
            m_Frame ??= new YuvTexture("Scripted film", Math.Max(2, FilmWidth), Math.Max(2, FilmHeight));
            Raise(FilmEventKind.ResolutionChanged);
            Raise(FilmEventKind.ReadyToPlay);
            if (m_AutoPlay || AutoStart) Play();
        }
        if (!m_Playing || m_Paused || m_Finished || Engine.Time.TimeScale <= 0) return;
        m_Time += Engine.Time.DeltaTime;
        if (m_Time < FilmDuration) return;
        if (Loop)
        {
            m_Time -= FilmDuration;
            return;
        }
        m_Time = FilmDuration;
        m_Finished = true;
        Raise(FilmEventKind.FinishedPlaying);
    }

    private void Reset()
    {
        BeginOpening();
        m_Path = null;
        m_Playing = m_Paused = m_Finished = false;
        m_Time = 0;
        m_Countdown = -1;
    }

    protected override void OnDestroy() => m_Frame?.Release();
}
