using System.Globalization;
using Halcyra.Engine;
using Halcyra.Engine.Film;
using Halcyra.Logging;

namespace Halcyra.Video;

/// <summary>Plays one film at a time with a film player whose pictures are resolved into a render texture,
/// created once and resized in place; turns the player's events into the source's four events.</summary>
public sealed class VideoTexture : VideoSourceComponent
{
    public int m_TextureWidth = 1920;
    public int m_TextureHeight = 1080;
    public bool m_AutoResize = true;

    private FilmPlayerBase? m_Media;
    private FilmFrameResolver? m_Resolver;
    private RenderTexture? m_Texture;
    private float m_Volume = 1;
    private float m_CachedListenerVolume = 1;
    private string? m_Filename;
    private bool m_AutoPlay;
    private bool m_IsLoading;
    private bool m_IsReady;
    private bool m_IsPlaying;
    private bool m_IsPaused;
    private bool m_IsLooping;
    private bool m_IsFinished;
    private double m_CurrentTime;
    private double m_Duration;
    private bool m_Started;
    private bool m_FirstFrame;
    private bool m_TriggeredOnFirstFrame;

    public override Texture? Texture => m_Texture;
    public override string? Filename => m_Filename;
    public override bool IsLoading => m_IsLoading;
    public override bool IsReady => m_IsReady;
    public override bool IsPlaying => m_IsPlaying;
    public override bool IsPaused => m_IsPaused;
    public override bool IsFinished => m_IsFinished;
    public override bool IsLooping => m_IsLooping;
    public override double CurrentTime => m_CurrentTime;
    public override double Duration => m_Duration;

    /// <summary>The film player this source drives.</summary>
    public FilmPlayerBase? Media => m_Media;

    public override float Volume
    {
        get => m_Volume;
        set
        {
            m_Volume = value;
            ApplyVolume();
        }
    }

    protected override void Awake()
    {
        m_CachedListenerVolume = AudioListener.Volume;
        m_Texture = new RenderTexture("VideoTexture RenderTexture", m_TextureWidth, m_TextureHeight);
        // An authored player on the same object (a scripted one in tests) is used; otherwise the host's decoder.
        m_Media = GetComponent<FilmPlayerBase>() ?? Engine.Films.AddTo(SceneObject);
        m_Media.AutoOpen = false;
        m_Media.AutoStart = false;
        ApplyVolume();
        m_Resolver = GetComponent<FilmFrameResolver>() ?? AddComponent<FilmFrameResolver>();
        m_Resolver.Player = m_Media;
        m_Resolver.TargetTexture = m_Texture;
        m_Resolver.PictureFit = FilmPictureFit.FitInside;
        m_Resolver.ClearTarget();
        m_Media.Events += OnMediaEvent;
    }

    protected override void Update()
    {
        var listener = AudioListener.Volume;
        if (listener != m_CachedListenerVolume)
        {
            ApplyVolume();
            m_CachedListenerVolume = listener;
        }
        if (IsPlaying && m_Media is not null) m_CurrentTime = m_Media.CurrentTime;
    }

    public override bool Open(string filename, bool autoPlay, bool loop, VideoLocation? location = null)
    {
        ResetState();
        m_AutoPlay = autoPlay;
        m_IsLooping = loop;
        var loader = VideoLoader.Instance;
        if (m_Media is null || loader is null || !loader.Load(filename, m_Media, location))
        {
            this.LogError("Video not found: " + filename);
            m_AutoPlay = false;
            m_IsLooping = false;
            return false;
        }
        m_Filename = filename;
        m_IsLoading = true;
        m_Media.Loop = loop;
        return true;
    }

    public override void Play()
    {
        m_Media?.Play();
        m_IsPlaying = true;
    }

    /// <summary>Plays with this film's sound chained onto what is left of <paramref name="previous"/>'s, so a
    /// hand-over has no gap or overlap; <paramref name="previous"/> is stopped next by the caller.</summary>
    internal void PlayAfter(VideoTexture? previous)
    {
        m_Media?.PlayAfter(previous?.m_Media);
        m_IsPlaying = true;
    }

    /// <summary>Tells the player whether a prepared film waits to follow this one.</summary>
    internal bool FollowerWaiting
    {
        set { if (m_Media is not null) m_Media.FollowerWaiting = value; }
    }

    public override void Pause()
    {
        if (!IsPlaying) return;
        m_Media?.Pause();
        m_IsPaused = true;
    }

    public override void Resume()
    {
        if (!IsPaused) return;
        m_Media?.Play();
        m_IsPaused = false;
    }

    public override void Stop()
    {
        ResetState();
        m_Media?.Stop();
    }

    public override void SeekTo(double timeInSeconds) => m_Media?.Seek(Math.Min(timeInSeconds, m_Duration));

    public override void RefreshVolume() => ApplyVolume();

    public override Rect GetUVRect() => m_Media is { HasFrameProducer: true } ? new Rect(0, 0, 1, 1) : default;

    private void ApplyVolume()
    {
        if (m_Media is not null) m_Media.Volume = m_Volume * AudioListener.Volume;
    }

    private void ResetState()
    {
        m_Filename = null;
        m_AutoPlay = m_IsLoading = m_IsReady = m_IsPlaying = m_IsPaused = m_IsLooping = m_IsFinished = false;
        m_Started = m_FirstFrame = m_TriggeredOnFirstFrame = false;
        m_CurrentTime = 0;
        m_Duration = 0;
    }

    private void OnMediaEvent(FilmPlayerBase player, FilmEvent e)
    {
        var duration = player.Duration;
        if (duration > 0) m_Duration = duration;
        switch (e.Kind)
        {
            case FilmEventKind.ReadyToPlay:
                m_IsLoading = false;
                m_IsReady = true;
                InvokeOnReady();
                if (m_AutoPlay) Play();
                break;
            case FilmEventKind.Started:
                m_Started = true;
                break;
            case FilmEventKind.FirstFrameReady:
                m_FirstFrame = true;
                break;
            case FilmEventKind.FinishedPlaying:
                m_IsPlaying = false;
                m_IsFinished = true;
                InvokeOnFinish();
                break;
            case FilmEventKind.Error:
                this.LogErrorAsException(e.Reason is null ? e.Error.ToString() : e.Error + ": " + e.Reason);
                // A film that fails before it is ready will never play: say so, so that its owner need not wait for
                // good. The flags stay as they are until the owner stops the player.
                if (m_IsLoading) InvokeOnError();
                break;
            case FilmEventKind.ResolutionChanged:
                if (m_AutoResize) ResizeRenderTexture(player.VideoWidth, player.VideoHeight);
                break;
            case FilmEventKind.FinishedSeeking:
                InvokeOnSeekComplete();
                break;
        }
        if (!m_TriggeredOnFirstFrame && m_Started && m_FirstFrame)
        {
            m_TriggeredOnFirstFrame = true;
            InvokeOnFirstFrame();
        }
    }

    private void ResizeRenderTexture(int width, int height)
    {
        if (width < 1 || height < 1)
        {
            this.LogError(string.Format(CultureInfo.InvariantCulture, "Invalid render texture dimensions: {0}x{1}", width, height));
            return;
        }
        if (m_Texture is null || (width == m_Texture.Width && height == m_Texture.Height)) return;
        m_Texture.Resize(width, height); // same object: renderers holding it keep working
    }

    protected override void OnDestroy()
    {
        if (m_Media is not null) m_Media.Events -= OnMediaEvent;
        m_Texture?.Release();
        m_Texture = null;
    }
}
