using System.Diagnostics;

namespace Halcyra.Engine.Film;

/// <summary>The real film player: a worker thread decodes ahead, and once per frame the main thread presents
/// the picture due at the playback clock. The clock follows the sound the mixer has taken when the film has
/// sound, the game's time otherwise; the game's pause (time scale 0 or the listener pause) stops both.</summary>
public sealed class FilmPlayer : FilmPlayerBase
{
    /// <summary>Seconds of sound decoded ahead of the mixer: several device pulls and the early end report of
    /// a hand-over. Films that store their sound seconds away from its pictures need no more: the packets of the
    /// kind not yet wanted wait compressed in the decoder.</summary>
    public const double AUDIO_BUFFER_SECONDS = 0.5;

    private static readonly TimeSpan s_WaitLimit = TimeSpan.FromSeconds(5);

    /// <summary>Longest a stopped player keeps its last pictures for a follower playing its sound tail.</summary>
    private const double WIND_DOWN_LIMIT = 1;

    /// <summary>Upper bound of how early the end is reported to an owner with a film waiting to follow.</summary>
    private const double MAX_FINISH_LEAD = 0.15;

    private readonly FilmFramePool m_Pool = new();
    // Sound feeds this player made, kept for later openings; each with the decoder that wrote it (a feed is
    // free once that decoder's worker has gone and no follower still plays it as its tail).
    private readonly List<(FilmAudioFeed Feed, FilmDecoder? Writer)> m_Feeds = new(4);
    private readonly AudioStreamChain m_Chain = new();
    private readonly Action m_HandOverStep;
    private FilmPlayer? m_HandingOverFrom;
    private FilmPlayer? m_Follower;      // the player our sound tail went to
    private AudioSource m_Audio = null!;
    private FilmDecoder? m_Decoder;
    private FilmAudioFeed? m_Feed;
    private YuvTexture? m_Frame;
    private FilmFrame? m_Current;
    private FilmInfo m_Info;
    private string? m_Path;
    private bool m_AutoPlayOnReady;
    private bool m_Prepared;
    private bool m_Playing;
    private bool m_Paused;
    private bool m_Finished;
    private bool m_SeekPending;
    private bool m_FirstFramePending;
    private bool m_Loop;
    private double m_Clock;
    private double m_ClockBase;
    private double m_PictureClock;
    private long m_PresentedInFrame = -1;
    private int m_TallyEntry = -1;
    private double m_Duration;
    private int m_Generation;
    private int m_ReportedWidth;
    private int m_ReportedHeight;
    private FilmPlayer? m_Predecessor;   // the film whose sound tail plays before ours
    private FilmAudioFeed? m_Tail;       // what was left of that sound when we started
    private bool m_SoundHandedOver;      // our tail is playing on the follower's source
    private bool m_WindingDown;          // stopped, but our last pictures stay up while the follower plays our tail
    private double m_WindDownUntil;

    /// <summary>Decoder threads per film; 0 picks by picture size (one up to 1080p, two above), the fewest that
    /// keep decoding well ahead of real time: every frame thread holds decoding state and a picture of delay.</summary>
    public int DecoderThreads { get; set; }

    /// <summary>Threads the open film's picture decoder runs on (0 before it is prepared).</summary>
    public int DecoderThreadsInUse => m_Info.DecoderThreads;

    /// <summary>Pictures decoded ahead of the one shown (at least two); the decoder starts the next only when one
    /// has been taken. Two cover the seam: the follower's first picture is on its texture before it starts, and
    /// at 1080p one decoder thread makes the next well within a frame of the film.</summary>
    public int QueueCapacity { get; set; } = 2;

    /// <summary>Move the picture clock between the device's pulls of sound at the rate it plays them, so that
    /// pictures come as often as the film has them, not in steps of a pull (1024 samples, 21 ms, would leave
    /// one picture in five out at 60 frames/s). Off on the headless host, where the sound is taken exactly
    /// each frame's worth.</summary>
    public bool InterpolatePictureClock { get; set; }

    /// <summary>How long the picture shown may have been over before pictures are left out to catch up: below
    /// it, every picture is shown once and in order, so a frame that comes a little late (or a clock that
    /// jitters) costs no picture.</summary>
    public double MaxPictureLag { get; set; } = 0.1;

    /// <summary>Block each frame until the picture (and sound) that is due has been decoded. On by default on the
    /// headless host, so runs with the real decoder are deterministic and as fast as decoding allows.</summary>
    public bool WaitForDueFrames { get; set; }

    /// <summary>Our picture; while a predecessor's sound tail still plays before ours, its last pictures.</summary>
    public override YuvTexture? Frame => InTail && m_Predecessor!.m_WindingDown ? m_Predecessor.m_Frame : m_Frame;
    public override string? MediaPath => m_Path;
    public override int VideoWidth => m_Info.Width;
    public override int VideoHeight => m_Info.Height;
    public override double Duration => m_Duration;
    public override bool IsPlaying => m_Playing && !m_Finished && !m_WindingDown;
    public override bool IsPaused => m_Paused;

    public override bool Loop
    {
        get => m_Loop;
        set
        {
            m_Loop = value;
            if (m_Decoder is not null) m_Decoder.Loop = value;
        }
    }

    public override float Volume
    {
        get => base.Volume;
        set
        {
            base.Volume = value;
            if (m_Audio is not null) m_Audio.Volume = base.Volume;
        }
    }

    public override double CurrentTime
    {
        get
        {
            var t = m_Clock - (m_Current?.LoopOffset ?? 0);
            return m_Duration > 0 ? Math.Clamp(t, 0, m_Duration) : Math.Max(0, t);
        }
    }

    /// <summary>The open film's description, once prepared.</summary>
    public FilmInfo Info => m_Info;

    /// <summary>Seconds on the playback clock (loops included).</summary>
    public double Clock => m_Clock;

    /// <summary>The clock pictures are shown by: <see cref="Clock"/>, moved between sound pulls when
    /// <see cref="InterpolatePictureClock"/> is on (never ahead of the sound taken).</summary>
    public double PictureClock => m_PictureClock;

    /// <summary>Pictures of this opening left out to keep up with the clock.</summary>
    public long PicturesLeftOut { get; private set; }

    /// <summary>The time inside the film of the picture shown, or -1.</summary>
    public double PresentedSourceTime => m_Current?.SourceTime ?? -1;

    /// <summary>How many pictures have been presented since the film was opened.</summary>
    public long PresentedFrames { get; private set; }

    /// <summary>Frames, since the player was made, in which the picture due had not been decoded yet (the one
    /// shown had run out): the picture queue or the decoder threads did not keep ahead.</summary>
    public long LatePictures { get; private set; }

    /// <summary>The sound feed of the current opening (null without sound).</summary>
    public FilmAudioFeed? AudioFeed => m_HasAudio ? m_Feed : null;

    /// <summary>Wall-clock milliseconds from the open request to the first picture being decoded.</summary>
    public double OpenToFirstFrameMs => m_Decoder?.OpenToFirstFrameMs ?? 0;

    private bool m_HasAudio => m_Prepared && m_Info.HasAudio;

    /// <summary>The records and decoded pictures this player holds (tests).</summary>
    internal FilmFramePool Pool => m_Pool;

    /// <summary>The open film's decoder (tests).</summary>
    internal FilmDecoder? Decoder => m_Decoder;

    /// <summary>True while the sound handed over by the previous film is still playing before ours.</summary>
    private bool InTail => m_Tail is { Drained: false } && m_Predecessor is not null;

    public FilmPlayer() => m_HandOverStep = HandOverStep;

    protected override void Awake()
    {
        m_Audio = GetComponent<AudioSource>() ?? AddComponent<AudioSource>();
        m_Audio.IgnoreListenerVolume = true; // the owner folds the listener volume into Volume
        m_Audio.Volume = Volume;
        WaitForDueFrames = Engine.Time.Stepped || Engine.App.Platform == RuntimePlatform.Headless;
        InterpolatePictureClock = !WaitForDueFrames;
    }

    public override bool OpenMedia(string path, long offset = 0, long size = 0, bool autoPlay = false)
    {
        if (string.IsNullOrEmpty(path) || offset < 0 || size < 0) return false;
        CloseDecoder();
        m_Path = path;
        m_AutoPlayOnReady = autoPlay;
        m_Generation = 0;
        m_TallyEntry = Engine.Rendering.FilmPictures.Begin(FilmName ?? path);
        m_Feed = TakeFeed();
        m_Audio.Stream = m_Feed;
        var engine = Engine;
        FilmDecoder? decoder = null;
        decoder = new FilmDecoder(path, offset, size, DecoderThreads, QueueCapacity, m_Feed, m_Pool,
            (d, report) => engine.Post(() => OnReport(d, report)));
        decoder.Loop = m_Loop;
        decoder.ScaledBox = ScaledBox();
        m_Decoder = decoder;
        MarkWriter(m_Feed, decoder);
        return true;
    }

    public override void Play()
    {
        if (m_Decoder is null) return;
        if (!m_Prepared)
        {
            m_AutoPlayOnReady = true;
            return;
        }
        if (m_Playing && m_Paused)
        {
            m_Paused = false;
            return;
        }
        if (m_Playing && !m_Finished) return;
        if (m_Finished) Restart();
        m_Playing = true;
        m_Paused = false;
        m_Audio.Play();
        Emit(new FilmEvent(FilmEventKind.Started));
        // The prepared first picture is already on the texture: say so at once, so an owner that starts this
        // film in the frame the previous one finished shows no frame in between.
        m_FirstFramePending = m_Frame is null || m_SeekPending;
        if (!m_FirstFramePending) Emit(new FilmEvent(FilmEventKind.FirstFrameReady));
    }

    public override void PlayAfter(FilmPlayerBase? previous)
    {
        if (previous is not FilmPlayer before || before == this || m_Decoder is null || !m_Prepared || (m_Playing && !m_Finished))
        {
            Play();
            return;
        }
        // One step between two mix buffers: the previous source falls silent and ours carries on from the same
        // sample, so the device never gets a buffer with neither.
        m_HandingOverFrom = before;
        try
        {
            Engine.Audio.Exchange(m_HandOverStep);
        }
        finally
        {
            m_HandingOverFrom = null;
        }
    }

    private void HandOverStep()
    {
        var before = m_HandingOverFrom!;
        var tail = before.HandOverSound();
        Play();
        if (tail is null) return;
        m_Tail = tail;
        m_Predecessor = before;
        before.m_Follower = this;
        if (m_Feed is null)
        {
            m_Audio.Stream = tail;
            return;
        }
        // Our own chain: nothing reads it now, since our source plays our feed since we opened.
        m_Chain.Reset(tail, m_Feed);
        m_Audio.Stream = m_Chain;
    }

    /// <summary>A sound feed for a new opening: a free one of ours, emptied, or a new one.</summary>
    private FilmAudioFeed TakeFeed()
    {
        for (var i = 0; i < m_Feeds.Count; i++)
        {
            var (feed, writer) = m_Feeds[i];
            if (feed == m_Feed || writer is { WorkerExited: false } || (writer is not null && writer == m_Decoder)) continue;
            if (m_Follower is { } f && f.m_Audio.Stream is AudioStreamChain chain && chain.StillReads(feed)) continue;
            if (m_Follower is { } g && g.m_Audio.Stream == feed) continue;
            feed.Reset();
            m_Feeds[i] = (feed, null);
            return feed;
        }
        var made = new FilmAudioFeed(Engine.Audio, (int)(AUDIO_BUFFER_SECONDS * AudioMixer.SAMPLE_RATE));
        // A few are enough (the one playing, one still draining as a follower's tail, one for a seek); beyond
        // that the oldest is left to the collector.
        if (m_Feeds.Count == m_Feeds.Capacity) m_Feeds.RemoveAt(0);
        m_Feeds.Add((made, null));
        return made;
    }

    private void MarkWriter(FilmAudioFeed feed, FilmDecoder decoder)
    {
        for (var i = 0; i < m_Feeds.Count; i++)
            if (m_Feeds[i].Feed == feed) m_Feeds[i] = (feed, decoder);
    }

    /// <summary>Gives what is left of this film's sound to a follower (null when there is nothing to give: no
    /// sound, or the film has not been decoded to its end), and silences our own source.</summary>
    private FilmAudioFeed? HandOverSound()
    {
        var feed = m_Feed;
        var decoder = m_Decoder;
        if (!m_HasAudio || feed is null || decoder is null || m_SeekPending || m_Loop) return null;
        if (!feed.Complete || feed.Drained || !decoder.IsEnded(m_Generation)) return null;
        m_Audio.Stop();
        m_Audio.Stream = null;
        m_SoundHandedOver = true;
        return feed;
    }

    public override void Pause()
    {
        if (m_Playing) m_Paused = true;
    }

    public override void Stop()
    {
        if (m_SoundHandedOver && m_Feed is { Drained: false } && m_Decoder is not null)
        {
            // The follower plays the rest of our sound; the pictures that go with it stay up until it ends.
            // The owner hears nothing more from this opening.
            BeginOpening();
            m_WindingDown = true;
            m_WindDownUntil = Engine.Time.UnscaledTime + WIND_DOWN_LIMIT;
            m_Path = null;
            return;
        }
        CloseDecoder();
        m_Path = null;
    }

    public override void Seek(double seconds)
    {
        if (m_Decoder is null || !m_Prepared) return;
        if (m_Duration > 0) seconds = Math.Min(seconds, m_Duration);
        seconds = Math.Max(0, seconds);
        m_Generation++;
        m_Feed = TakeFeed();
        MarkWriter(m_Feed, m_Decoder);
        m_Audio.Stream = m_Feed; // the mixer stops reading the old feed before this returns
        m_Tail = null;
        m_Predecessor = null;
        m_Decoder.RequestSeek(m_Generation, seconds, m_Feed);
        m_Clock = m_ClockBase = m_PictureClock = seconds;
        m_SeekPending = true;
        m_Finished = false;
    }

    private void Restart()
    {
        m_Finished = false;
        Seek(0);
    }

    private void OnReport(FilmDecoder decoder, FilmDecoderReport report)
    {
        if (decoder != m_Decoder || IsDestroyed) return;
        switch (report.Kind)
        {
            case FilmDecoderReportKind.Prepared:
                m_Info = report.Info;
                m_Duration = report.Info.Duration;
                m_Prepared = true;
                Engine.Rendering.FilmPictures.Describe(m_TallyEntry, m_Info.FrameRate, m_Info.Duration);
                if (decoder.TryPeek(m_Generation, out _)) Present(decoder.Dequeue()!);
                if (m_Info.Width != m_ReportedWidth || m_Info.Height != m_ReportedHeight)
                {
                    m_ReportedWidth = m_Info.Width;
                    m_ReportedHeight = m_Info.Height;
                    Emit(new FilmEvent(FilmEventKind.ResolutionChanged));
                }
                Emit(new FilmEvent(FilmEventKind.ReadyToPlay));
                if (m_AutoPlayOnReady || AutoStart) Play();
                break;
            case FilmDecoderReportKind.Error:
                Emit(new FilmEvent(FilmEventKind.Error, report.Error, report.Reason));
                break;
        }
    }

    protected override void Update()
    {
        var decoder = m_Decoder;
        if (decoder is null) return;
        if (m_WindingDown)
        {
            WindDown(decoder);
            return;
        }
        decoder.ScaledBox = ScaledBox();
        if (!m_Prepared)
        {
            // Headless: the open completes within the frame, so the ready event comes on a fixed frame.
            if (WaitForDueFrames && !decoder.HasReported) decoder.WaitForReport(s_WaitLimit);
            return;
        }
        // After the last picture the sound's tail plays on until the owner stops or reopens the player, so a
        // film started at the seam follows it without a silent device period in between.
        var sounding = m_Playing && !m_Paused && Engine.Time.TimeScale > 0;
        if (sounding) m_Audio.UnPause();
        else m_Audio.Pause();
        // A film reported finished a little early (a follower waits) still shows its last pictures on time.
        if (sounding && !m_SeekPending) AdvanceClock(decoder);
        if (sounding || m_SeekPending) PresentDue(decoder);

        if (m_FirstFramePending && m_Playing && !m_SeekPending && m_Frame is not null)
        {
            m_FirstFramePending = false;
            Emit(new FilmEvent(FilmEventKind.FirstFrameReady));
        }
        if (sounding && !m_Finished && !m_SeekPending && !m_Loop) CheckFinished(decoder);
    }

    private void WindDown(FilmDecoder decoder)
    {
        if (m_Feed is not { Drained: false } || Engine.Time.UnscaledTime > m_WindDownUntil)
        {
            CloseDecoder();
            return;
        }
        AdvanceClock(decoder);
        PresentDue(decoder);
    }

    private void AdvanceClock(FilmDecoder decoder)
    {
        var feed = m_Feed;
        if (m_HasAudio && feed is not null && !feed.Drained)
        {
            if (WaitForDueFrames)
            {
                // Headless: the mixer takes exactly this frame's sound after the frame; have it ready.
                var need = (int)Math.Ceiling(Engine.Time.UnscaledDeltaTime * AudioMixer.SAMPLE_RATE) + 1;
                decoder.WaitForSound(m_Generation, feed, need, s_WaitLimit);
            }
            if (InterpolatePictureClock) InterpolateAtPull(feed);
            else m_Clock = m_PictureClock = m_ClockBase + (double)feed.FramesConsumed / AudioMixer.SAMPLE_RATE;
        }
        else if (!Engine.Audio.ListenerPaused && !InTail)
        {
            // A silent film that follows another's sound starts its clock when that sound has ended.
            m_Clock += Engine.Time.DeltaTime;
            m_PictureClock = Math.Min(m_Clock, m_PictureClock + Engine.Time.DeltaTime);
        }
    }

    /// <summary>The sound clock (what the device has taken) and the picture clock: what it is playing now, the
    /// last pull's sound having started when the pull was handed over and played at the sample rate since.
    /// Behind the sound clock by up to a pull, never ahead of it, and it never goes back.</summary>
    private void InterpolateAtPull(FilmAudioFeed feed)
    {
        var mixer = Engine.Audio;
        long consumed;
        (long EndTicks, int Frames, int Version) pull;
        do
        {
            pull = mixer.LastPull();
            consumed = feed.FramesConsumed;
        }
        while (!mixer.PullUnchanged(pull.Version));
        m_Clock = m_ClockBase + (double)consumed / AudioMixer.SAMPLE_RATE;
        var since = pull.EndTicks == 0 ? 0 : (double)(mixer.Clock() - pull.EndTicks) / Stopwatch.Frequency * AudioMixer.SAMPLE_RATE;
        var playing = consumed - pull.Frames + Math.Clamp(since, 0, pull.Frames);
        var picture = m_ClockBase + Math.Max(0, playing) / AudioMixer.SAMPLE_RATE;
        if (picture > m_PictureClock) m_PictureClock = Math.Min(picture, m_Clock);
    }

    private void PresentDue(FilmDecoder decoder)
    {
        // One new picture a frame at most: the prepared first picture, put up in the frame the film starts, is
        // drawn before the next one replaces it, even when the clock has already moved past it.
        if (!m_SeekPending && m_PresentedInFrame == Engine.Time.FrameCount) return;
        var generation = m_Generation;
        var due = m_PictureClock + 1e-6;
        // Pictures are taken in order, one a frame, while the one shown has been over for less than the lag
        // allowed; beyond it the ones in between are left out so the picture catches up with the sound.
        var overBefore = due - MaxPictureLag;
        FilmFrame? pick = null;
        while (true)
        {
            if (WaitForDueFrames)
            {
                // Headless: wait until every picture up to the due one has been decoded.
                decoder.WaitForPicture(generation, due, m_SeekPending, s_WaitLimit);
            }
            var took = false;
            while (decoder.TryPeek(generation, out var head))
            {
                if (!m_SeekPending && head.Time > due) break;
                if (!m_SeekPending && pick is not null && pick.End > overBefore) break;
                if (pick is not null)
                {
                    PicturesLeftOut++;
                    Engine.Rendering.FilmPictures.CountLeftOut(m_TallyEntry);
                }
                m_Pool.Return(pick);
                pick = decoder.Dequeue();
                took = true;
                if (m_SeekPending) break;
            }
            if (!WaitForDueFrames || !took || m_SeekPending || decoder.IsEnded(generation) || decoder.HasFrameAfter(generation, due, false)) break;
            if (pick is not null && pick.End > overBefore) break;
        }
        if (pick is null)
        {
            if (m_SeekPending && decoder.IsEnded(generation) && !decoder.TryPeek(generation, out _)) CompleteSeek();
            else if (!m_SeekPending && m_Current is { } shown && shown.End < due - 1e-3 && !decoder.IsEnded(generation)) LatePictures++;
            return;
        }
        Present(pick);
        if (m_SeekPending) CompleteSeek();
    }

    private void CompleteSeek()
    {
        m_SeekPending = false;
        Emit(new FilmEvent(FilmEventKind.FinishedSeeking));
        if (m_Playing) Emit(new FilmEvent(FilmEventKind.FirstFrameReady));
    }

    private void Present(FilmFrame frame)
    {
        if (m_Frame is null || m_Frame.Width != frame.Width || m_Frame.Height != frame.Height)
        {
            m_Frame?.Release();
            m_Frame = new YuvTexture("Film " + Name, frame.Width, frame.Height);
            // The copy kept when the film closes goes here; made now, while the film opens, not at a hand-over.
            m_Frame.ReservePlanes();
        }
        // The texture shows the decoder's picture in place and gives the one before back; the renderer uploads
        // straight from it.
        frame.ShowOn(m_Frame);
        // The copy kept when the film closes, made now for this kind of picture (scaled BGRA or planes).
        m_Frame.ReservePlanes();
        m_Pool.Return(m_Current);
        m_Current = frame;
        PresentedFrames++;
        m_PresentedInFrame = Engine.Time.FrameCount;
        Engine.Rendering.FilmPictures.CountShown(m_TallyEntry);
        // A picture scaled for the window keeps the film's own size in what is reported.
        if (!frame.Packed && (frame.Width != m_ReportedWidth || frame.Height != m_ReportedHeight))
        {
            m_Info = m_Info with { Width = frame.Width, Height = frame.Height };
            if (m_ReportedWidth != 0 && !m_WindingDown)
            {
                m_ReportedWidth = frame.Width;
                m_ReportedHeight = frame.Height;
                Emit(new FilmEvent(FilmEventKind.ResolutionChanged));
            }
        }
    }

    /// <summary>The box pictures are scaled to fit on the worker, packed as the decoder takes it; 0 while the
    /// renderer converts them itself.</summary>
    private int ScaledBox() => Engine.Rendering.FilmPictureBox is { Width: > 0, Height: > 0 } box
        ? Math.Min(box.Width, 0x7FFE) << 16 | Math.Min(box.Height, 0x7FFE)
        : 0;

    private void CheckFinished(FilmDecoder decoder)
    {
        if (m_Current is null || !decoder.IsEnded(m_Generation)) return;
        var end = Math.Max(m_Current.End, decoder.QueuedEnd(m_Generation));
        if (end > m_Duration) m_Duration = end;
        // Reported in the last frame that shows the last picture, so the owner's next film starts at the seam;
        // earlier when a follower waits (see FinishLead).
        if (m_Clock + FinishLead() < end - 1e-6) return;
        m_Finished = true;
        Emit(new FilmEvent(FilmEventKind.FinishedPlaying));
    }

    /// <summary>How long before the end of the last picture the end is reported.</summary>
    private double FinishLead()
    {
        var frame = Engine.Time.UnscaledDeltaTime;
        if (!FollowerWaiting || !m_HasAudio) return frame;
        // The owner starts the follower a frame after hearing of the end, and the device takes sound a pull at a
        // time (the clock moves in those steps too): leave more than that of our sound, so the follower's sound
        // can be chained onto ours. Our last pictures stay up until that sound has played (see PlayAfter).
        var pull = (double)Engine.Audio.LargestPullFrames / AudioMixer.SAMPLE_RATE;
        return frame + Math.Min(MAX_FINISH_LEAD, 2 * pull + frame / 4);
    }

    private void CloseDecoder()
    {
        // The last picture stays up (and readable) after the film closes: it gets a copy of its own before the
        // decoder that lent it goes.
        if (m_Frame is { ShowsLentPicture: true } shown) shown.KeepPixels();
        BeginOpening();
        m_Decoder?.Dispose();
        m_Decoder = null;
        if (m_Audio is not null)
        {
            m_Audio.Stop();
            m_Audio.Stream = null;
        }
        m_Feed = null;
        m_Pool.Return(m_Current);
        m_Current = null;
        m_Prepared = m_Playing = m_Paused = m_Finished = m_SeekPending = m_FirstFramePending = false;
        m_SoundHandedOver = m_WindingDown = false;
        m_Tail = null;
        m_Predecessor = null;
        m_Clock = m_ClockBase = m_PictureClock = 0;
        m_Duration = 0;
        m_Info = default;
        PresentedFrames = 0;
        PicturesLeftOut = 0;
        m_TallyEntry = -1;
    }

    protected override void OnDestroy()
    {
        // Released first: its picture goes straight back, with no copy kept for a texture nobody will show.
        m_Frame?.Release();
        CloseDecoder();
    }
}
