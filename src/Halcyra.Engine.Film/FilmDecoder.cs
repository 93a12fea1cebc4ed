using Halcyra.Engine.Film.Native;

namespace Halcyra.Engine.Film;

/// <summary>What the decoder thread tells its player.</summary>
internal readonly record struct FilmDecoderReport(FilmDecoderReportKind Kind, FilmInfo Info = default,
    FilmErrorCode Error = FilmErrorCode.None, string? Reason = null);

internal enum FilmDecoderReportKind
{
    /// <summary>Opened and the first picture is queued.</summary>
    Prepared,
    Error,
}

/// <summary>One opened film on its own worker thread: demuxes and decodes ahead into a small bounded queue of
/// pictures and writes the sound into the current audio feed. The main thread takes pictures, asks for seeks
/// and waits (on the headless host) for the picture that is due.</summary>
internal sealed unsafe class FilmDecoder : IDisposable
{
    private const int ERROR_TEXT = 256;

    // Every change a waiting main thread looks at pulses the lock, so a wait sleeps until woken; the cap only
    // bounds the cost of a change that does not (the worker thread dying without its finally block).
    private static readonly TimeSpan s_WaitCap = TimeSpan.FromMilliseconds(50);

    private readonly object m_Lock = new();
    private readonly Queue<FilmFrame> m_Frames = new();
    private readonly FilmFramePool m_Pool;
    private readonly int m_Capacity;
    private readonly Action<FilmDecoder, FilmDecoderReport> m_Report;
    private readonly string m_Path;
    private readonly long m_Offset;
    private readonly long m_Size;
    private readonly int m_Threads;
    private readonly Thread m_Thread;
    private readonly DateTime m_OpenedAt = DateTime.UtcNow;

    private (int Generation, double Time, FilmAudioFeed? Feed)? m_SeekRequest;
    private volatile bool m_Stop;
    private volatile int m_EndedGeneration = -1;
    private volatile bool m_WritingWaits;   // a sound chunk waits for room in the buffer
    private volatile bool m_QueueingWaits;  // a picture waits for room in the queue
    private volatile bool m_Idle;           // nothing to do until a picture is taken or the sound drains
    private volatile bool m_Stuck;          // ... and a wanted picture cannot come before sound is taken
    private FilmAudioFeed? m_Feed;

    public FilmDecoder(string path, long offset, long size, int threads, int capacity, FilmAudioFeed? feed,
        FilmFramePool pool, Action<FilmDecoder, FilmDecoderReport> report)
    {
        m_Path = path;
        m_Offset = offset;
        m_Size = size;
        m_Threads = threads;
        m_Capacity = Math.Max(2, capacity);
        m_Feed = feed;
        m_Pool = pool;
        m_Report = report;
        m_Thread = new Thread(Run) { IsBackground = true, Name = "Film decoder " + Path.GetFileName(path) };
        m_Thread.Start();
    }

    /// <summary>Play from the start again at the end, seamlessly.</summary>
    public volatile bool Loop;

    /// <summary>Pictures from the next one on as BGRA scaled to fit this box on the worker, aspect kept (0: the
    /// decoded planes), packed as width &lt;&lt; 16 | height so that both change at once. Set it before the first
    /// picture and that one is scaled too.</summary>
    public volatile int ScaledBox;

    private int m_AppliedScaledSize;

    /// <summary>Wall-clock milliseconds from construction to the first picture being queued.</summary>
    public double OpenToFirstFrameMs { get; private set; }

    public bool IsEnded(int generation) => m_EndedGeneration == generation;

    /// <summary>True once the worker has reported prepared or failed.</summary>
    public bool HasReported => m_HasReported;

    private volatile bool m_HasReported;

    /// <summary>Blocks until the worker has reported prepared or failed (or the timeout passes).</summary>
    public void WaitForReport(TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        lock (m_Lock)
        {
            while (!m_HasReported && m_Thread.IsAlive)
            {
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero) break;
                Monitor.Wait(m_Lock, left < s_WaitCap ? left : s_WaitCap);
            }
        }
    }

    private void Report(FilmDecoderReport report)
    {
        m_Report(this, report);
        lock (m_Lock)
        {
            m_HasReported = true;
            Monitor.PulseAll(m_Lock);
        }
    }

    /// <summary>No picture comes until sound is taken from the buffer (so the main thread must not wait for one).</summary>
    public bool BlockedOnAudio => m_WritingWaits || (m_Idle && m_Stuck);

    /// <summary>No sound comes until a picture is taken (the worker waits with a full queue, or for anything).</summary>
    public bool BlockedOnVideo => m_QueueingWaits || m_Idle;

    public void RequestSeek(int generation, double seconds, FilmAudioFeed? feed)
    {
        lock (m_Lock)
        {
            m_SeekRequest = (generation, seconds, feed);
            Monitor.PulseAll(m_Lock);
        }
    }

    /// <summary>Takes the oldest queued picture of the generation, dropping older generations' pictures.</summary>
    public bool TryPeek(int generation, out FilmFrame frame)
    {
        lock (m_Lock)
        {
            DropStale(generation);
            return m_Frames.TryPeek(out frame!);
        }
    }

    /// <summary>True when a queued picture of the generation starts after the time, or the queue is full.</summary>
    public bool HasFrameAfter(int generation, double time, bool orFull)
    {
        lock (m_Lock)
        {
            DropStale(generation);
            if (orFull && m_Frames.Count >= m_Capacity) return true;
            return m_Frames.Count > 0 && m_LastQueuedTime > time;
        }
    }

    private double m_LastQueuedTime;

    /// <summary>The end of the last queued picture of the generation, or -1 when none is queued.</summary>
    public double QueuedEnd(int generation)
    {
        lock (m_Lock)
        {
            DropStale(generation);
            var end = -1.0;
            foreach (var f in m_Frames) end = Math.Max(end, f.End);
            return end;
        }
    }

    public FilmFrame? Dequeue()
    {
        lock (m_Lock)
        {
            if (!m_Frames.TryDequeue(out var f)) return null;
            Monitor.PulseAll(m_Lock);
            return f;
        }
    }

    /// <summary>Blocks until the condition holds, the generation has ended, the worker cannot progress without
    /// the main thread, or the timeout passes.</summary>
    public void WaitUntil(int generation, Func<bool> condition, bool audioMatters, TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        lock (m_Lock)
        {
            while (!condition() && WaitOnce(generation, audioMatters, deadline)) { }
        }
    }

    /// <summary><see cref="WaitUntil"/> for at least the given sound frames buffered (or the sound complete),
    /// without a delegate: the headless player waits so every frame.</summary>
    public void WaitForSound(int generation, FilmAudioFeed feed, int frames, TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        lock (m_Lock)
        {
            while (feed.Ring.BufferedFrames < frames && !feed.Complete && WaitOnce(generation, true, deadline)) { }
        }
    }

    /// <summary><see cref="WaitUntil"/> for a picture after the due time (or a full queue); while seeking, for
    /// any picture of the generation.</summary>
    public void WaitForPicture(int generation, double due, bool seeking, TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        lock (m_Lock)
        {
            while (!(seeking ? TryPeek(generation, out _) : HasFrameAfter(generation, due, true)) && WaitOnce(generation, false, deadline)) { }
        }
    }

    /// <summary>One wait on the lock (held); false when waiting longer cannot help.</summary>
    private bool WaitOnce(int generation, bool audioMatters, DateTime deadline)
    {
        if (IsEnded(generation) || m_Stop || !m_Thread.IsAlive) return false;
        if (audioMatters ? BlockedOnVideo : BlockedOnAudio) return false;
        var left = deadline - DateTime.UtcNow;
        if (left <= TimeSpan.Zero) return false;
        Monitor.Wait(m_Lock, left < s_WaitCap ? left : s_WaitCap);
        return true;
    }

    // A failure is reported as a state: the error, then the end of this opening's pictures and sound.
    private void EndInError(string reason, int generation)
    {
        Report(new(FilmDecoderReportKind.Error, Error: FilmErrorCode.DecodeFailed, Reason: reason));
        if (m_Feed is not null) m_Feed.Complete = true;
        MarkEnded(generation);
        WaitForSeekOrStop();
    }

    private void DropStale(int generation)
    {
        while (m_Frames.TryPeek(out var f) && f.Generation != generation)
        {
            m_Frames.Dequeue();
            m_Pool.Return(f);
            Monitor.PulseAll(m_Lock);
        }
    }

    private void Run()
    {
        var film = IntPtr.Zero;
        try
        {
            var problem = FilmNative.LoadProblem;
            if (problem is not null)
            {
                Report(new(FilmDecoderReportKind.Error, Error: FilmErrorCode.DecoderMissing, Reason: problem));
                return;
            }
            var error = stackalloc byte[ERROR_TEXT];
            film = FilmNative.Open(m_Path, m_Offset, m_Size, m_Threads, out var code, error, ERROR_TEXT);
            if (film == IntPtr.Zero)
            {
                Report(new(FilmDecoderReportKind.Error, Error: MapError(code), Reason: FilmNative.Text(error)));
                return;
            }
            FilmNative.GetInfo(film, out var native);
            var info = FilmNativeInfo.ToFilmInfo(native);
            Decode(film, info, error);
        }
        catch (Exception e)
        {
            Report(new(FilmDecoderReportKind.Error, Error: FilmErrorCode.DecodeFailed, Reason: e.Message));
        }
        finally
        {
            if (film != IntPtr.Zero) FilmNative.Close(film);
            lock (m_Lock)
            {
                while (m_Frames.TryDequeue(out var f)) m_Pool.Return(f);
                Monitor.PulseAll(m_Lock);
            }
        }
    }

    private void Decode(IntPtr film, FilmInfo info, byte* error)
    {
        var state = new PassState { DropBefore = 0, Period = info.Duration };
        var generation = 0;
        var prepared = false;
        var seeked = false;
        var truncationReported = false;
        try
        {
            while (!m_Stop)
            {
                if (TakeSeek(out var seek))
                {
                    generation = seek.Generation;
                    m_Feed = seek.Feed;
                    seeked = true;
                    if (FilmNative.Seek(film, Math.Max(0, seek.Time)) < 0)
                    {
                        // The film cannot be read from there: the owner hears of it, and the film ends here.
                        EndInError($"the film cannot be read from {seek.Time:0.00} s", generation);
                        continue;
                    }
                    state.Restart(seek.Time, 0, m_Pool);
                    m_EndedGeneration = -1;
                }
                var box = ScaledBox;
                if (box != m_AppliedScaledSize)
                {
                    m_AppliedScaledSize = box;
                    var (w, h) = Fit(info, box >> 16, box & 0xFFFF);
                    FilmNative.SetScaledOutput(film, w, h);
                }
                var want = Wanted(info, state.AudioEnded);
                var r = want == 0 ? FilmNative.BLOCKED : FilmNative.Next(film, want, error, ERROR_TEXT);
                if (r == FilmNative.BLOCKED)
                {
                    WaitForRoom(want, stuck: want != 0, info, state.AudioEnded);
                }
                else if (r == FilmNative.VIDEO)
                {
                    if (!TakeVideo(film, generation, ref state)) continue;
                    if (!prepared)
                    {
                        prepared = true;
                        OpenToFirstFrameMs = (DateTime.UtcNow - m_OpenedAt).TotalMilliseconds;
                        Report(new(FilmDecoderReportKind.Prepared, info));
                    }
                }
                else if (r == FilmNative.AUDIO)
                {
                    TakeAudio(film, ref state);
                }
                else if (r == FilmNative.AUDIO_END)
                {
                    // The clock follows the sound until it is complete, then the game's time: pictures after
                    // the last sound still come on time.
                    state.AudioEnded = true;
                    if (!Loop && m_Feed is not null) m_Feed.Complete = true;
                }
                else if (r == FilmNative.EOF)
                {
                    if (state.Skipped is { } last && !state.AnyFrame)
                    {
                        // A seek at or past the last picture lands on the last picture.
                        state.Skipped = null;
                        last.Generation = generation;
                        Enqueue(last, generation);
                        state.AnyFrame = true;
                        if (!prepared)
                        {
                            prepared = true;
                            OpenToFirstFrameMs = (DateTime.UtcNow - m_OpenedAt).TotalMilliseconds;
                            Report(new(FilmDecoderReportKind.Prepared, info));
                        }
                    }
                    if (!prepared)
                    {
                        Report(new(FilmDecoderReportKind.Error, Error: FilmErrorCode.Truncated, Reason: "the film holds no picture"));
                        return;
                    }
                    if (!seeked && !truncationReported && info.Duration > 0 && state.PassEnd < info.Duration - Math.Max(0.25, 3 / info.FrameRate))
                    {
                        truncationReported = true;
                        Report(new(FilmDecoderReportKind.Error, Error: FilmErrorCode.Truncated,
                            Reason: $"the film stops at {state.PassEnd:0.00} s of {info.Duration:0.00} s"));
                    }
                    if (Loop && state.PassEnd > 0)
                    {
                        PadLoopAudio(ref state);
                        var offset = state.LoopOffset + state.PassEnd;
                        state.Period = state.PassEnd;
                        if (FilmNative.Seek(film, 0) < 0)
                        {
                            EndInError("the film cannot go back to its start to play again", generation);
                            continue;
                        }
                        state.Restart(0, offset, m_Pool);
                        continue;
                    }
                    if (m_Feed is not null) m_Feed.Complete = true;
                    MarkEnded(generation);
                    WaitForSeekOrStop();
                }
                else
                {
                    Report(new(FilmDecoderReportKind.Error, Error: FilmErrorCode.DecodeFailed, Reason: FilmNative.Text(error)));
                    if (m_Feed is not null) m_Feed.Complete = true;
                    MarkEnded(generation);
                    WaitForSeekOrStop();
                }
            }
        }
        finally
        {
            // The last picture skipped by a seek, when the film ended or stopped before another came.
            m_Pool.Return(state.Skipped);
        }
    }

    /// <summary>What there is room for: pictures while the queue has a free place, sound while the buffer has
    /// room for a chunk. The other kind's packets wait compressed in the shim meanwhile.</summary>
    private int Wanted(in FilmInfo info, bool audioEnded)
    {
        var want = 0;
        lock (m_Lock)
        {
            if (m_Frames.Count < m_Capacity) want |= FilmNative.WANT_VIDEO;
        }
        if (info.HasAudio && !audioEnded && (m_Feed is not { } feed || feed.Ring.FreeFrames >= AudioRoom(feed))) want |= FilmNative.WANT_AUDIO;
        return want;
    }

    // More than a decoded chunk of any sound codec at 48 kHz, so a wanted chunk fits at once.
    private static int AudioRoom(FilmAudioFeed feed) => Math.Min(4096, feed.Ring.CapacityFrames / 2);

    /// <summary>Waits for room in the picture queue or the sound buffer (or a seek or stop). Stuck: what there
    /// is room for cannot come before the other kind is taken. The idle flags are set only while waiting, so a
    /// main thread that sees them (under the lock) knows the worker needs it.</summary>
    private void WaitForRoom(int want, bool stuck, in FilmInfo info, bool audioEnded)
    {
        lock (m_Lock)
        {
            // A picture taken (or sound drained) since the worker looked: go on at once.
            if (m_Stop || m_SeekRequest is not null || Wanted(info, audioEnded) != want) return;
            var audioFull = info.HasAudio && !audioEnded && (want & FilmNative.WANT_AUDIO) == 0;
            m_Idle = true;
            m_Stuck = stuck && (want & FilmNative.WANT_VIDEO) != 0;
            Monitor.PulseAll(m_Lock);
            // Taking a picture pulses the lock; the sound device drains the buffer without telling anyone, so
            // look again when the room for a chunk could be there.
            var wait = 50;
            if (audioFull && m_Feed is { } feed)
                wait = Math.Clamp((AudioRoom(feed) - feed.Ring.FreeFrames) * 1000 / AudioMixer.SAMPLE_RATE, 1, 50);
            Monitor.Wait(m_Lock, wait);
            m_Idle = m_Stuck = false;
        }
    }

    /// <summary>Where the current pass through the film is.</summary>
    private struct PassState
    {
        public double DropBefore;   // seconds inside the film: pictures and sound before it are skipped
        public double LoopOffset;   // timeline seconds of the start of this pass
        public double PassEnd;      // end of the last picture decoded in this pass
        public double Period;       // film length used to trim looping sound
        public double AudioTime;    // film time of the next sound sample, or NaN before the first chunk
        public bool AnyFrame;
        public bool AudioEnded;     // the last sound of this pass has been written
        public FilmFrame? Skipped;  // the last picture skipped by a seek

        public void Restart(double from, double loopOffset, FilmFramePool pool)
        {
            pool.Return(Skipped);
            DropBefore = from;
            LoopOffset = loopOffset;
            AudioTime = double.NaN;
            AnyFrame = false;
            AudioEnded = false;
            Skipped = null;
        }
    }

    private bool TakeVideo(IntPtr film, int generation, ref PassState state)
    {
        var picture = FilmNative.TakeVideoFrame(film, out var v);
        if (picture == IntPtr.Zero) return false;
        var time = v.Pts >= 0 ? v.Pts : state.PassEnd;
        state.PassEnd = Math.Max(state.PassEnd, time + v.Duration);
        // Only the last picture skipped by a seek is kept (a seek past the end lands on it).
        var frame = state.Skipped ?? m_Pool.Rent();
        state.Skipped = null;
        frame.Attach(picture, v);
        frame.SourceTime = time;
        frame.Duration = v.Duration;
        frame.LoopOffset = state.LoopOffset;
        frame.Time = time + state.LoopOffset;
        frame.Generation = generation;
        if (time + v.Duration <= state.DropBefore + 1e-6)
        {
            state.Skipped = frame;
            return false;
        }
        state.AnyFrame = true;
        return Enqueue(frame, generation);
    }

    private bool Enqueue(FilmFrame frame, int generation)
    {
        lock (m_Lock)
        {
            while (m_Frames.Count >= m_Capacity && !m_Stop && m_SeekRequest is null)
            {
                if (!m_QueueingWaits)
                {
                    m_QueueingWaits = true;
                    Monitor.PulseAll(m_Lock);
                }
                DropStale(generation);
                if (m_Frames.Count < m_Capacity) break;
                Monitor.Wait(m_Lock, 20);
            }
            m_QueueingWaits = false;
            if (m_Stop || m_SeekRequest is not null)
            {
                m_Pool.Return(frame);
                return false;
            }
            m_Frames.Enqueue(frame);
            m_LastQueuedTime = frame.Time;
            Monitor.PulseAll(m_Lock);
            return true;
        }
    }

    private void TakeAudio(IntPtr film, ref PassState state)
    {
        var feed = m_Feed;
        var frames = FilmNative.GetAudio(film, out var samples, out var pts);
        if (feed is null || frames <= 0) return;
        var start = double.IsNaN(state.AudioTime) && pts >= 0 ? pts : double.IsNaN(state.AudioTime) ? state.DropBefore : state.AudioTime;
        state.AudioTime = start + (double)frames / AudioMixer.SAMPLE_RATE;
        var skip = 0;
        if (start < state.DropBefore) skip = (int)Math.Min(frames, Math.Round((state.DropBefore - start) * AudioMixer.SAMPLE_RATE));
        var count = frames - skip;
        if (Loop && state.Period > 0)
        {
            // Sound past the picture's end would shift every later pass: cut it so loops stay in step.
            var room = (long)Math.Round((state.Period - Math.Max(start, state.DropBefore)) * AudioMixer.SAMPLE_RATE);
            count = (int)Math.Clamp(room, 0, count);
        }
        if (count <= 0) return;
        Write(feed, new ReadOnlySpan<float>(samples + skip * AudioMixer.CHANNELS, count * AudioMixer.CHANNELS));
    }

    private void PadLoopAudio(ref PassState state)
    {
        // Sound shorter than the picture is filled with silence so the next pass starts in step.
        var feed = m_Feed;
        if (feed is null || double.IsNaN(state.AudioTime)) return;
        var missing = (int)Math.Round((state.PassEnd - state.AudioTime) * AudioMixer.SAMPLE_RATE);
        if (missing <= 0 || missing > AudioMixer.SAMPLE_RATE) return;
        Write(feed, new float[missing * AudioMixer.CHANNELS]);
    }

    private void Write(FilmAudioFeed feed, ReadOnlySpan<float> samples)
    {
        while (!samples.IsEmpty && !m_Stop)
        {
            lock (m_Lock) { if (m_SeekRequest is not null) return; }
            // From the first sample on, an empty buffer is an underrun until the feed is complete.
            feed.Ring.Starving = true;
            var n = feed.Ring.Write(samples);
            samples = samples[n..];
            if (samples.IsEmpty) break;
            if (!m_WritingWaits)
            {
                m_WritingWaits = true;
                Signal();
            }
            // The sound device drains the buffer without telling anyone, so this side sleeps and looks again (on the
            // decoder's own thread, never the main one).
#pragma warning disable RS0030
            Thread.Sleep(2);
#pragma warning restore RS0030
        }
        m_WritingWaits = false;
        // A main thread may be waiting for this sound.
        Signal();
    }

    private void Signal()
    {
        lock (m_Lock) Monitor.PulseAll(m_Lock);
    }

    private bool TakeSeek(out (int Generation, double Time, FilmAudioFeed? Feed) seek)
    {
        lock (m_Lock)
        {
            if (m_SeekRequest is { } s)
            {
                m_SeekRequest = null;
                seek = s;
                DropStale(s.Generation);
                return true;
            }
            seek = default;
            return false;
        }
    }

    private void MarkEnded(int generation)
    {
        lock (m_Lock)
        {
            m_EndedGeneration = generation;
            Monitor.PulseAll(m_Lock);
        }
    }

    private void WaitForSeekOrStop()
    {
        lock (m_Lock)
        {
            while (!m_Stop && m_SeekRequest is null) Monitor.Wait(m_Lock, 100);
        }
    }

    private static FilmErrorCode MapError(int code) => code switch
    {
        -1 => FilmErrorCode.FileNotFound,
        -2 => FilmErrorCode.NotAFilm,
        -3 => FilmErrorCode.NoVideo,
        -4 => FilmErrorCode.UnsupportedCodec,
        -7 => FilmErrorCode.BadByteRange,
        -8 => FilmErrorCode.OutOfMemory,
        _ => FilmErrorCode.DecodeFailed,
    };

    /// <summary>The film fitted into the box, aspect kept, in even pixels; (0, 0) without a box.</summary>
    internal static (int Width, int Height) Fit(in FilmInfo info, int boxWidth, int boxHeight)
    {
        if (boxWidth <= 0 || boxHeight <= 0 || info.Width <= 0 || info.Height <= 0) return (0, 0);
        var scale = Math.Min((double)boxWidth / info.Width, (double)boxHeight / info.Height);
        return (Math.Max(2, (int)Math.Round(info.Width * scale / 2) * 2), Math.Max(2, (int)Math.Round(info.Height * scale / 2) * 2));
    }

    /// <summary>True once the worker has closed the film: it writes no sound feed any more.</summary>
    public bool WorkerExited => !m_Thread.IsAlive;

    /// <summary>Waits for the worker to have closed the film and given back its pictures (tests).</summary>
    public bool Join(TimeSpan timeout) => m_Thread.Join(timeout);

    public void Dispose()
    {
        lock (m_Lock)
        {
            m_Stop = true;
            Monitor.PulseAll(m_Lock);
        }
        // The worker notices within one decode step and closes the film itself: the main thread never waits
        // for a decoder to wind down.
    }
}
