/*
 * Stands in for a video player in tests, with one slot for the queued film and one for the current
 * film. Open fills the queue, Update counts it down and reports it ready, and Play moves it into
 * the current slot. From then on Update reports the first frame, advances the time by the engine's
 * delta and either loops or finishes. Played and Seeks record what was asked of it, for tests to
 * check.
 */
using Halcyra.Engine;
using Halcyra.Video;

namespace Halcyra.Game.Tests.Loop;

/// <summary>A two-player film sequence without a decoder: films are ready a few frames after opening, play in game time,
/// and hand over like the real sequence (the queued film starts on Play).</summary>
internal sealed class FakeFilm : VideoSourceComponent
{
    private string? m_Current;
    private string? m_Queued;
    /// <summary>
    /// Updates left until the queued film is ready; it means something only while a film is queued.
    /// </summary>
    private int m_QueuedCountdown;
    private bool m_QueuedAutoPlay;
    /// <summary>
    /// Kept apart from m_Loop until Play, so queuing the next film leaves the current one's looping
    /// alone.
    /// </summary>
    private bool m_QueuedLoop;
    private bool m_Playing;
    private bool m_Paused;
    private bool m_Finished;
    private bool m_Loop;
    private double m_Time;
    private bool m_FirstFramePending;
    private bool m_SeekPending;

    public Dictionary<string, double> Durations { get; } = new(StringComparer.Ordinal);
    public double DefaultDuration { get; set; } = 10;
    public int ReadyAfterFrames { get; set; } = 2;
    public List<string> Played { get; } = new();
    public List<double> Seeks { get; } = new();

    /// <summary>Films that open but fail before they are ready (unreadable, empty, an unknown codec).</summary>
    public HashSet<string> Broken { get; } = new(StringComparer.Ordinal);

    /// <summary>Films that are in no pack: opening them fails at once.</summary>
    public HashSet<string> Missing { get; } = new(StringComparer.Ordinal);

    public override Texture? Texture => null;
    public override string? Filename => m_Current;
    public override bool IsLoading => m_Queued is not null && m_QueuedCountdown > 0;
    public override bool IsReady => m_Queued is not null && m_QueuedCountdown == 0;
    public override bool IsPlaying => m_Playing;
    public override bool IsPaused => m_Paused;
    public override bool IsFinished => m_Finished;
    public override bool IsLooping => m_Current is not null && m_Loop;
    public override double CurrentTime => m_Time;
    public override double Duration => m_Current is null ? 0 : Durations.GetValueOrDefault(m_Current, DefaultDuration);
    public override float Volume { get; set; } = 1;

    public override bool Open(string filename, bool autoPlay, bool loop, VideoLocation? location = null)
    {
        // Only one film can wait at a time. A refusal shows in the return value alone, with no
        // error event.
        if (m_Queued is not null || Missing.Contains(filename)) return false;
        m_Queued = filename;
        m_QueuedAutoPlay = autoPlay;
        m_QueuedLoop = loop;
        m_QueuedCountdown = ReadyAfterFrames;
        return true;
    }

    public override void Play()
    {
        // Does nothing without a ready film, so it does not resume a paused one; that is Resume's
        // task.
        if (!IsReady) return;
        m_Current = m_Queued;
        m_Loop = m_QueuedLoop;
        m_Queued = null;
        m_Time = 0;
        m_Playing = true;
        m_Paused = false;
        m_Finished = false;
        m_FirstFramePending = true;
        Played.Add(m_Current!);
    }

    public override void Pause()
    {
        if (m_Playing) m_Paused = true;
    }

    public override void Resume() => m_Paused = false;

    public override void Stop()
    {
        m_Current = null;
        m_Queued = null;
        m_Playing = false;
    }

    public override void SeekTo(double timeInSeconds)
    {
        // Clamped to the end and recorded that way: seeking to 15 in a film of 10 seconds stores
        // 10.
        m_Time = Math.Min(timeInSeconds, Duration);
        Seeks.Add(m_Time);
        m_SeekPending = true;
    }

    public override void RefreshVolume() { }

    public override Rect GetUVRect() => Rect.Unit;

    protected override void Update()
    {
        // With the default of 2, the first Update after Open leaves 1 and the second reaches 0, so
        // this block is entered once.
        if (m_Queued is not null && m_QueuedCountdown > 0 && --m_QueuedCountdown == 0)
        {
            if (Broken.Contains(m_Queued))
            {
                // Like the real players: reported, and still queued (loading) until stopped.
                m_QueuedCountdown = int.MaxValue;
                // The huge countdown keeps IsLoading true and IsReady false.
                InvokeOnError();
                return;
            }
            InvokeOnReady();
            // If a ready handler has already called Play, the queue is empty and this call does
            // nothing.
            if (m_QueuedAutoPlay) Play();
        }
        if (m_FirstFramePending)
        {
            m_FirstFramePending = false;
            InvokeOnFirstFrame();
            // Leaves before time advances, so the first frame is reported at the time Play or a
            // seek has set.
            return;
        }
        if (m_SeekPending)
        {
            // Handled before the pause check below, so a seek completes even while paused.
            m_SeekPending = false;
            InvokeOnSeekComplete();
        }
        if (!m_Playing || m_Paused) return;
        m_Time += Time.DeltaTime;
        if (m_Time < Duration) return;
        if (m_Loop)
        {
            // Keeps the overshoot: 10.02 in a film of 10 seconds goes on at 0.02.
            m_Time -= Duration;
            return;
        }
        // Time stops exactly at the end, and clearing m_Playing keeps later updates from reporting
        // the finish again.
        m_Time = Duration;
        m_Playing = false;
        m_Finished = true;
        InvokeOnFinish();
    }
}
