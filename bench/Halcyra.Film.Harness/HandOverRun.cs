/*
 * Plays a list of films back to back in a paced SDL window and measures the seams between them.
 * Run builds a scene with two video players behind one sequence, then calls the host's RunFrame in
 * a loop until the director has no film left. A hook on AfterFrame, which fires inside RunFrame,
 * logs the film and picture meant for the screen and follows each film's sound counters. The loop
 * around it collects times, costs and allocations, and reads the window back near each hand-over.
 * The report then joins these records by film id and frame count, so the hook and the loop must
 * see the same frames.
 */
using System.Diagnostics;
using System.Globalization;
using Halcyra.Engine;
using Halcyra.Engine.Film;
using Halcyra.Engine.Sdl;
using Halcyra.Engine.UI;
using Halcyra.Video;

namespace Halcyra.Film.Harness;

/// <summary>The film sequence in a real window: what is on screen each frame, the sound seams, frame times.</summary>
internal static class HandOverRun
{
    private static readonly CultureInfo C = CultureInfo.InvariantCulture;
    /// <summary>
    /// Two seconds at the 60 Hz target. It gates the time and cost lists and also the start of
    /// allocation sampling.
    /// </summary>
    private const int WARM_UP_FRAMES = 120;

    /// <summary>Show a subtitle line over the films that changes every second and a half (--subtitles).</summary>
    public static bool Subtitles { get; set; }

    /// <summary>
    /// One entry per AfterFrame call, in order, so a difference between two list indexes is a
    /// number of frames.
    /// </summary>
    private readonly record struct Shown(long Frame, int Film, int Picture); // Film -1: black or unreadable

    /// <summary>
    /// Returns 0 only when no foreign frame was seen and every checked window matched; sound gaps,
    /// late pictures and frame times are reported but don't affect the result. Each film needs an
    /// entry in ids and should occur once in the list, because the seams are found by searching the
    /// whole run for an id.
    /// </summary>
    public static int Run(string pack, List<string> films, Dictionary<string, int> ids, bool showSpikes, bool sampleAllocations, TextWriter o)
    {
        // Chosen before the host is created; the defaults let the run go without a display or
        // sound device.
        SdlRuntime.UseDrivers(Environment.GetEnvironmentVariable("SDL_VIDEO_DRIVER") ?? "offscreen",
            Environment.GetEnvironmentVariable("SDL_AUDIO_DRIVER") ?? "dummy");
        using var host = new SdlHost(new SdlHostOptions { Title = "Film hand-over", Width = 1280, Height = 720, VSync = false, TargetFrameRate = 60 });
        var engine = host.Engine;
        FilmDecoding.Register(engine);
        // Shared by the whole process, so the default location is set back to local files before
        // returning.
        VideoLoader.DefaultLocation = VideoLocation.AndroidAssetPack;
        VideoLoader.Instance!.AddAndroidAssetPack(ZipAssetPack.Open("Videos", pack, out _)!);

        VideoTextureSequence sequence = null!;
        VideoRendererUI renderer = null!;
        HandOverDirector director = null!;
        SubtitleLines? subtitles = null;
        engine.Build(() =>
        {
            var v1 = new SceneObject("Video1").AddComponent<VideoTexture>();
            var v2 = new SceneObject("Video2").AddComponent<VideoTexture>();
            sequence = new SceneObject("Sequence").AddComponent<VideoTextureSequence>();
            sequence.m_Video1 = v1;
            sequence.m_Video2 = v2;
            var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
            var picture = new SceneObject("Picture", canvas.SceneObject);
            RectTransform.Of(picture).Stretch();
            renderer = picture.AddComponent<VideoRendererUI>();
            renderer.m_Source = sequence;
            if (Subtitles) subtitles = SubtitleLines.Add(canvas) ?? throw new InvalidOperationException("no fonts for the subtitle line: run scripts/fonts.sh");
            director = new SceneObject("Director").AddComponent<HandOverDirector>();
            director.Sequence = sequence;
            director.Films = films;
        });
        // Read straight after Build, which must therefore have run its callback by now.
        var players = new[] { sequence.m_Video1!, sequence.m_Video2! };

        using var sampler = sampleAllocations ? new AllocationSampler() : null;
        // Has to run on the thread that calls RunFrame, since the sampler keeps only samples with
        // this thread's id.
        sampler?.Bind();
        var shown = new List<Shown>();
        var feeds = new Dictionary<int, FeedSeen>();
        long afterFrameAt = 0;
        long harnessBytes = 0; // what the harness's own hook allocates, left out of the game's figure
        host.AfterFrame += () =>
        {
            // Stamped before the hook does anything, so that the step time leaves out the hook's
            // own work.
            afterFrameAt = Stopwatch.GetTimestamp();
            var before = GC.GetAllocatedBytesForCurrentThread();
            var wasSampling = sampler is { Enabled: true };
            if (sampler is not null) sampler.Enabled = false;
            var video = players.FirstOrDefault(p => p.Texture == renderer.MainTexture);
            var frame = video?.Media?.Frame;
            // A picture tinted below half red counts as black even if a frame is loaded behind it.
            var id = renderer.Color.R < 0.5f || frame is null ? null : FilmTestPattern.Read(frame);
            shown.Add(new Shown(engine.Time.FrameCount, id?.Film ?? -1, id?.Frame ?? -1));
            // A film's sound is followed from the first frame on which its player is playing and
            // its picture readable. Being opened on the idle player isn't enough, and the first
            // entry for a film is kept.
            foreach (var p in players)
                if (p.Media is FilmPlayer { AudioFeed: { } feed } fp && fp.Frame is { } f && FilmTestPattern.Read(f) is { } who && p.IsPlaying)
                    if (!feeds.ContainsKey(who.Film)) feeds[who.Film] = new FeedSeen(feed);
            // Players reuse their sound buffers for later films: each film's figures are kept until its buffer
            // is emptied for another.
            foreach (var seen in feeds.Values) seen.Update();
            if (sampler is not null) sampler.Enabled = wasSampling;
            harnessBytes += GC.GetAllocatedBytesForCurrentThread() - before;
        };

        var times = new List<double>();
        var costs = new FrameCosts();
        var gpuChecks = 0;
        var gpuMismatches = 0;
        var last = Stopwatch.GetTimestamp();
        var excludeNext = false;
        var limit = DateTime.UtcNow + TimeSpan.FromMinutes(5);
        var frameBytes = new Dictionary<long, long>();
        while (!director.Done && DateTime.UtcNow < limit)
        {
            var frameStart = Stopwatch.GetTimestamp();
            var cpuStart = FrameCosts.ThreadCpuMs();
            var waitStart = FrameCosts.ThreadRunQueueMs();
            var gcs = GC.CollectionCount(0);
            // The hook adds to this during RunFrame, so it is cleared for each frame.
            harnessBytes = 0;
            if (sampler is not null) sampler.Enabled = engine.Time.FrameCount >= WARM_UP_FRAMES;
            // Read last before the frame and first after it, so the loop's own bookkeeping stays
            // out. If the thread allocates 5000 bytes in RunFrame and 1200 of them are the hook's,
            // 3800 are recorded.
            var allocated = GC.GetAllocatedBytesForCurrentThread();
            if (!host.RunFrame()) break;
            allocated = GC.GetAllocatedBytesForCurrentThread() - allocated - harnessBytes;
            // Kept for warm-up frames too, as films can be opened or handed over that early.
            frameBytes[engine.Time.FrameCount] = allocated;
            if (sampler is not null) sampler.Enabled = false;
            var now = Stopwatch.GetTimestamp();
            if (!excludeNext && engine.Time.FrameCount > WARM_UP_FRAMES)
            {
                var total = Measurements.Ms(last, now);
                var step = Measurements.Ms(frameStart, afterFrameAt);
                var work = host.WorkTimes.Samples[^1];
                var render = host.Renderer.LastFrameMs;
                // Swap and pacing are what remains after the measured parts, held at zero because
                // the parts are timed separately. With total 16.7, work 6.0, step 2.0, render 3.0
                // and 0.1 before the frame, swap is 1.0 and pacing 10.6 ms.
                costs.Add(new FrameCosts.Cost(engine.Time.FrameCount, total, step, render, host.Renderer.LastUploadMs,
                    Math.Max(0, work - step - render), Math.Max(0, total - work - Measurements.Ms(last, frameStart)),
                    FrameCosts.ThreadCpuMs() - cpuStart, FrameCosts.ThreadRunQueueMs() - waitStart, GC.CollectionCount(0) - gcs,
                    allocated));
            }
            // The first two seconds (window, shader and decoder start-up) are left out of the frame times.
            if (!excludeNext && engine.Time.FrameCount > WARM_UP_FRAMES) times.Add(Measurements.Ms(last, now));
            // Also prints warm-up frames and those following a read-back, which the lists above
            // leave out. The GC figures are running totals, so compare them between lines.
            if (showSpikes && Measurements.Ms(last, now) > 25)
                o.WriteLine(string.Format(C, "  spike at frame {0}: {1:0.0} ms (before the frame {2:0.0}, step {3:0.0}, render and pacing {4:0.0}); gen0/1/2 GCs {5}/{6}/{7}",
                    engine.Time.FrameCount, Measurements.Ms(last, now), Measurements.Ms(last, frameStart), Measurements.Ms(frameStart, afterFrameAt),
                    Measurements.Ms(afterFrameAt, now), GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2)));
            // Cleared only after both lists have tested it; a read-back below sets it again for
            // just the next frame.
            excludeNext = false;
            var frame = engine.Time.FrameCount;
            if (director.HandOverFrames.Any(h => frame >= h - 1 && frame <= h + 1) && shown.Count > 0)
            {
                // Check the window's pixels around each seam against what was meant to be shown.
                var image = host.Renderer.ReadFrame();
                gpuChecks++;
                // The hook added the last entry during this same frame. A black window reads as
                // -1, -1, which matches a frame meant to be black.
                if (ReadWindow(image) != (shown[^1].Film, shown[^1].Picture)) gpuMismatches++;
                excludeNext = true;
            }
            // Taken after the read-back and printing, so their time isn't counted in the next
            // frame's total.
            last = Stopwatch.GetTimestamp();
        }

        o.WriteLine($"hand-overs ({films.Count} films, {host.Display.Width}x{host.Display.Height} window on the {SdlRuntime.VideoDriver} driver, audio {Environment.GetEnvironmentVariable("SDL_AUDIO_DRIVER") ?? "dummy"}):");
        o.WriteLine("  from -> to   foreign  last-frame-shown  first-frame-shown  audio gap ms  sound cut ms");
        var worstForeign = 0;
        var worstGap = 0.0;
        var worstCut = 0.0;
        for (var i = 0; i + 1 < films.Count; i++)
        {
            int a = ids[films[i]], b = ids[films[i + 1]];
            var lastA = shown.FindLastIndex(s => s.Film == a);
            var firstB = shown.FindIndex(s => s.Film == b);
            if (lastA < 0 || firstB < 0)
            {
                o.WriteLine($"  {a,4} -> {b,-4}  not reached");
                continue;
            }
            // Frames between the two films showing neither: last seen at index 299 and first at
            // 301 gives 1.
            var foreign = firstB - lastA - 1;
            worstForeign = Math.Max(worstForeign, foreign);
            // Negative when the next film's sound starts before the last one's ends, hence the
            // absolute value for the worst. NaN when either film has no sound position.
            var gap = feeds.TryGetValue(a, out var fa) && feeds.TryGetValue(b, out var fb) && fa.Last >= 0 && fb.First >= 0
                ? (fb.First - fa.Last) * 1000.0 / AudioMixer.SAMPLE_RATE
                : double.NaN;
            // Sound of the ending film that was written but never played (cut off at the hand-over).
            var cut = fa is null ? double.NaN : (fa.Written - fa.Consumed) * 1000.0 / AudioMixer.SAMPLE_RATE;
            // Math.Max returns NaN if either argument is NaN, so one film without figures would
            // spoil the worst value.
            if (!double.IsNaN(gap)) worstGap = Math.Max(worstGap, Math.Abs(gap));
            if (!double.IsNaN(cut)) worstCut = Math.Max(worstCut, cut);
            o.WriteLine(string.Format(C, "  {0,4} -> {1,-4}  {2,7}  {3,16}  {4,17}  {5,12:0.00}  {6,12:0.00}", a, b, foreign, shown[lastA].Picture, shown[firstB].Picture, gap, cut));
        }
        // The worst time is read as the last element, which needs this order.
        times.Sort();
        o.WriteLine(string.Format(C, "  worst foreign frames {0}, worst |audio gap| {1:0.00} ms, worst sound cut {2:0.00} ms, waits for a film not yet ready {3}, largest device pull {4} frames",
            worstForeign, worstGap, worstCut, director.WaitedForReady, engine.Audio.LargestPullFrames));
        // The hand-over's frame and the next (the follower starts, the ending player stops), and the frame that
        // opened the follower; the first hand-over of each player makes what later ones reuse.
        long Bytes(long frame) => frameBytes.TryGetValue(frame, out var b) ? b : 0;
        // A frame that never ran, such as the one after a final hand-over, counts as 0 bytes.
        var seamBytes = director.HandOverFrames.Select(f => Bytes(f) + Bytes(f + 1)).ToList();
        var openBytes = director.OpenFrames.Select(Bytes).ToList();
        o.WriteLine(string.Format(C, "  main thread allocated at each hand-over (its frame and the next): {0}; at each opening of the next film: {1} (bytes; the first of each player make what later ones reuse)",
            string.Join(" ", seamBytes), string.Join(" ", openBytes)));
        o.WriteLine(string.Format(C, "  window pixels checked at the seams: {0} frames, {1} differ from the intended picture", gpuChecks, gpuMismatches));
        o.WriteLine(string.Format(C, "  frames whose film picture was not decoded when due: {0} ({1} pictures queued ahead per player)",
            players.Sum(p => (p.Media as FilmPlayer)?.LatePictures ?? 0), (players[0].Media as FilmPlayer)?.QueueCapacity));
        o.WriteLine(string.Format(C, "frame time over {0} frames: 50th {1:0.00} ms, 99th {2:0.00} ms, worst {3:0.00} ms (paced to 60 Hz; the first {5} frames and {4} seam frames with a pixel read-back left out)",
            times.Count, Measurements.Percentile(times, 50), Measurements.Percentile(times, 99), times.Count > 0 ? times[^1] : 0, gpuChecks, WARM_UP_FRAMES));
        if (subtitles is not null) o.WriteLine($"  subtitle lines shown over the films: {subtitles.Shown}; {subtitles.AllocationSummary}");
        costs.Report(o, 20);
        // Stops the event session before reading its file, so it can only come after the loop.
        sampler?.Report(o, 15);
        VideoLoader.DefaultLocation = VideoLocation.LocalFile;
        return worstForeign == 0 && gpuMismatches == 0 ? 0 : 1;
    }

    /// <summary>One film's sound figures, followed while its buffer still holds that film.</summary>
    private sealed class FeedSeen(FilmAudioFeed feed)
    {
        /// <summary>
        /// Once set, the figures stay as they were at the last update before the buffer was reused.
        /// </summary>
        private bool m_Done;
        public long First { get; private set; } = -1;
        public long Last { get; private set; } = -1;
        public long Written { get; private set; }
        public long Consumed { get; private set; }

        public void Update()
        {
            if (m_Done) return;
            var first = feed.FirstSampleMixerFrame;
            // A falling write count shows the buffer was emptied: 48000 followed by 2048 keeps
            // 48000. The changed first sample catches a refill that has already passed the old
            // count.
            if (feed.Ring.FramesWritten < Written || (First >= 0 && first != First))
            {
                m_Done = true; // emptied for the next film
                return;
            }
            if (First < 0) First = first;
            Last = Math.Max(Last, feed.LastSampleMixerFrame);
            Written = feed.Ring.FramesWritten;
            Consumed = feed.Ring.FramesConsumed;
        }
    }

    /// <summary>The identity strip read back from the window (the film fills the 16:9 window).</summary>
    private static (int, int) ReadWindow(PixelImage image)
    {
        var strip = Math.Max(image.Height / 12, 4);
        // Samples the middle row of the strip, away from its edges: at 720 high the strip is 60
        // rows and y is 30.
        var y = strip / 2;
        bool Bit(int cell) => image[(int)((cell + 0.5) * image.Width / FilmTestPattern.CELLS), y].R > 128;
        // Cell 0 is a marker that is bright whenever a pattern is present; dark means black or no
        // film.
        if (!Bit(0)) return (-1, -1);
        var value = 0;
        // Cell c carries bit c - 1, lowest first. Cells 1, 3, 17 and 18 lit give 0x30005: film 3
        // in the upper bits, picture 5 in the lower 16.
        for (var c = 1; c < FilmTestPattern.CELLS; c++) if (Bit(c)) value |= 1 << (c - 1);
        return (value >> 16, value & 0xFFFF);
    }
}
