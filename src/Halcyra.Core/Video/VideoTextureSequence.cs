/*
 * Plays films back to back on two players that swap between shown and idle. Open loads a film into
 * the idle one; when that player reports ready, the handler flags the shown player, tells
 * listeners and, if auto-play was asked for, calls Play. Play swaps the roles, starts the prepared
 * film and stops the old one. Events of both players arrive here and are passed on only when the
 * sender holds the role that fits the event. Awake has to run before Open, since it makes these
 * subscriptions.
 */
using System.Text;
using Halcyra.Engine;
using Halcyra.Logging;

namespace Halcyra.Video;

/// <summary>Two film players taking turns: the next film is opened and prepared on the idle player while the
/// shown one plays, and the roles swap when the prepared film is started.</summary>
public sealed class VideoTextureSequence : VideoSourceComponent
{
    /// <summary>
    /// One builder per thread, created on first use because an initializer on a thread-static field
    /// runs for one thread only.
    /// </summary>
    [ThreadStatic] private static StringBuilder? t_DebugText;

    /// <summary>
    /// Both players must be assigned before Awake and stay the same until OnDestroy, which
    /// unsubscribes from whatever these fields hold by then.
    /// </summary>
    public VideoTexture? m_Video1;
    public VideoTexture? m_Video2;
    private bool m_AutoPlay;
    private bool m_Registered;

    private VideoTexture? ActivePlayer { get; set; }
    /// <summary>
    /// Worked out from ActivePlayer, so assigning that one property swaps both roles. Awake makes
    /// m_Video1 active, so the first film opens in m_Video2, the second in m_Video1.
    /// </summary>
    private VideoTexture? InactivePlayer => ActivePlayer == m_Video1 ? m_Video2 : m_Video1;

    public override Texture? Texture => ActivePlayer?.Texture;
    public override string? Filename => ActivePlayer?.Filename;
    /// <summary>
    /// Loading and readiness describe the queued film, while the state below describes the shown
    /// one.
    /// </summary>
    public override bool IsLoading => InactivePlayer?.IsLoading ?? false;
    public override bool IsReady => InactivePlayer?.IsReady ?? false;
    public override bool IsPlaying => ActivePlayer?.IsPlaying ?? false;
    public override bool IsPaused => ActivePlayer?.IsPaused ?? false;
    public override bool IsFinished => ActivePlayer?.IsFinished ?? false;
    public override bool IsLooping => ActivePlayer?.IsLooping ?? false;
    public override double CurrentTime => ActivePlayer?.CurrentTime ?? 0;
    public override double Duration => ActivePlayer?.Duration ?? 0;

    /// <summary>
    /// Written to both players, so a swap keeps the level and reading one is enough.
    /// </summary>
    public override float Volume
    {
        get => m_Video1?.Volume ?? 0;
        set
        {
            if (m_Video1 is not null) m_Video1.Volume = value;
            if (m_Video2 is not null) m_Video2.Volume = value;
        }
    }

    protected override void Awake()
    {
        ActivePlayer = m_Video1;
        foreach (var player in new[] { m_Video1, m_Video2 })
        {
            if (player is null) continue;
            player.OnReady += OnVideoReady;
            player.OnFirstFrame += OnVideoFirstFrame;
            player.OnFinish += OnVideoFinished;
            player.OnSeekComplete += OnVideoSeekCompleted;
            player.OnError += OnVideoError;
        }
        m_Registered = true;
    }

    protected override void OnDestroy()
    {
        if (!m_Registered) return;
        foreach (var player in new[] { m_Video1, m_Video2 })
        {
            if (player is null) continue;
            player.OnReady -= OnVideoReady;
            player.OnFirstFrame -= OnVideoFirstFrame;
            player.OnFinish -= OnVideoFinished;
            player.OnSeekComplete -= OnVideoSeekCompleted;
            player.OnError -= OnVideoError;
        }
    }

    public override bool Open(string filename, bool autoPlay, bool loop, VideoLocation? location = null)
    {
        var queued = InactivePlayer;
        if (queued is null) return false;
        // One film can wait at a time: a file name on the idle player means its place is taken.
        if (!string.IsNullOrEmpty(queued.Filename))
        {
            this.LogError("Video already queued");
            return false;
        }
        m_AutoPlay = autoPlay;
        // Never auto-play the queued film: the shown one plays on undisturbed while it prepares.
        return queued.Open(filename, false, loop, location);
    }

    public override void Play()
    {
        var queued = InactivePlayer;
        if (queued is null || !queued.IsReady)
        {
            this.LogError("Not ready to play");
            return;
        }
        // Both players are held in locals because InactivePlayer names the other one once the
        // roles swap. The swap comes before the start, so the new film's first-frame event already
        // comes from the active player.
        var previous = ActivePlayer;
        ActivePlayer = queued;
        queued.FollowerWaiting = false;
        if (previous is null || previous == queued)
        {
            queued.Play();
            return;
        }
        previous.FollowerWaiting = false;
        // Between two mix buffers: the queued film's sound follows the last sample of the shown one's.
        Engine.Audio.Exchange(() =>
        {
            queued.PlayAfter(previous);
            previous.Stop();
        });
    }

    public override void Pause() => ActivePlayer?.Pause();
    public override void Resume() => ActivePlayer?.Resume();
    public override void SeekTo(double timeInSeconds) => ActivePlayer?.SeekTo(timeInSeconds);

    /// <summary>
    /// Stops the queued film as well as the shown one; the roles stay as they are.
    /// </summary>
    public override void Stop()
    {
        foreach (var player in new[] { m_Video1, m_Video2 })
        {
            if (player is null) continue;
            player.FollowerWaiting = false;
            player.Stop();
        }
    }

    public override void RefreshVolume() { }

    public override Rect GetUVRect() => ActivePlayer?.GetUVRect() ?? default;

    public override string GetDebugInfo()
    {
        var sb = t_DebugText ??= new StringBuilder();
        sb.Clear();
        sb.Append("Video1: ").Append(m_Video1?.GetDebugInfo()).Append('\n');
        sb.Append("Video2: ").Append(m_Video2?.GetDebugInfo()).Append('\n');
        return sb.ToString();
    }

    private void OnVideoReady(VideoSourceComponent source)
    {
        if (source != InactivePlayer)
        {
            this.LogError("VideoReady occurred on active player");
            return;
        }
        // The shown film reports its end a little early from now on, so the sound can be chained at the seam.
        if (ActivePlayer is not null) ActivePlayer.FollowerWaiting = true;
        // Comes after the flag is set: a listener may call Play here, which swaps the roles, and
        // the flag would then land on the new film.
        InvokeOnReady();
        if (m_AutoPlay) Play();
    }

    private void OnVideoFirstFrame(VideoSourceComponent source)
    {
        if (source != ActivePlayer) this.LogError("VideoFirstFrame occurred on inactive player");
        else InvokeOnFirstFrame();
    }

    private void OnVideoFinished(VideoSourceComponent source)
    {
        if (source != ActivePlayer) this.LogError("VideoFinished occurred on inactive player");
        else InvokeOnFinish();
    }

    // Only the film being prepared can fail this way; the shown one plays on.
    private void OnVideoError(VideoSourceComponent source)
    {
        if (source != InactivePlayer) return;
        // Cleared before listeners are told, so that an Open made from their handler keeps its own
        // auto-play choice.
        m_AutoPlay = false;
        InvokeOnError();
    }

    private void OnVideoSeekCompleted(VideoSourceComponent source)
    {
        if (source != ActivePlayer) this.LogError("VideoSeekCompleted occurred on inactive player");
        else InvokeOnSeekComplete();
    }
}
