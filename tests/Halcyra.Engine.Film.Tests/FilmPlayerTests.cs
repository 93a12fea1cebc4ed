/*
 * Plays small fixture films on a stepped headless host and checks pictures, clock, sound and
 * events against each other. Each picture carries a pattern from which its film and frame number
 * can be read, so tests compare exact frames. A test opens a film, steps the host until the rig
 * has recorded the awaited event, then inspects the player. Decoding runs on another thread, so
 * waits are for events within a frame limit and not for fixed frame counts.
 */
namespace Halcyra.Engine.Film.Tests;

public sealed class FilmPlayerTests
{
    /// <summary>
    /// Needs a picture on the player with a readable pattern; a null in either place throws. The
    /// pattern's other value tells films apart: 1 for short.mp4, 3 for wide.mp4.
    /// </summary>
    private static int FrameOf(FilmPlayerBase player) => FilmTestPattern.Read(player.Frame!)!.Value.Frame;

    [Fact]
    public void PlaysEveryFrameInTimeAndReportsInOrder()
    {
        using var rig = new FilmRig();
        var player = rig.Add<FilmPlayer>();
        Assert.True(player.OpenMedia(Fixtures.Film("short.mp4")));
        rig.StepUntil(player, FilmEventKind.ReadyToPlay);
        Assert.Equal((320, 180), (player.VideoWidth, player.VideoHeight));
        Assert.Equal(2.0, player.Duration, 2);
        // Frame 0 is already on the player before Play is called.
        Assert.Equal((1, 0), FilmTestPattern.Read(player.Frame!));

        player.Play();
        var shown = new List<int>();
        var mismatches = 0;
        rig.Host.AfterFrame += () =>
        {
            if (!player.IsPlaying || player.Frame is null) return;
            var frame = FrameOf(player);
            shown.Add(frame);
            // The picture due at the clock: 30 film frames per second.
            if (frame != Math.Min(59, (int)Math.Floor(player.Clock * 30 + 1e-6))) mismatches++;
        };
        rig.StepUntil(player, FilmEventKind.FinishedPlaying, 400);

        Assert.Equal(0, mismatches);
        // The host steps 60 times a second and the film has 30 pictures, so a picture is normally
        // recorded more than once. Distinct drops the repeats but would still show a missing or
        // misplaced frame.
        Assert.Equal(Enumerable.Range(0, 60), shown.Distinct());
        Assert.Equal(
            [FilmEventKind.ResolutionChanged, FilmEventKind.ReadyToPlay, FilmEventKind.Started, FilmEventKind.FirstFrameReady, FilmEventKind.FinishedPlaying],
            rig.KindsOf(player));
        // The clock followed the sound the mixer took.
        Assert.InRange(player.AudioFeed!.FramesConsumed, 48000 * 2 - 1600, 48000 * 2 + 1600);
    }

    /// <summary>
    /// The expected frame is the target times 30, rounded down and capped at 59: 0.7 gives 21, and
    /// 1.99 gives 59.7 and so 59.
    /// </summary>
    [Theory]
    [InlineData(0.0, 0)]
    [InlineData(1.01, 30)]   // a key frame (every 15 frames)
    [InlineData(0.7, 21)]    // between key frames
    [InlineData(1.99, 59)]
    [InlineData(5.0, 59)]    // past the end: the last picture
    public void SeekLandsOnTheExactFrame(double target, int expected)
    {
        using var rig = new FilmRig();
        var player = rig.Add<FilmPlayer>();
        player.OpenMedia(Fixtures.Film("short.mp4"));
        rig.StepUntil(player, FilmEventKind.ReadyToPlay);
        player.Play();
        // Moves playback off the first picture, so the row with target 0.0 has to go backwards.
        rig.Host.StepFrames(10);
        player.Seek(target);
        rig.StepUntil(player, FilmEventKind.FinishedSeeking);
        // Read in the step that reported the seek; the film is still playing and further steps
        // would move the picture on.
        Assert.Equal(expected, FrameOf(player));
    }

    [Fact]
    public void LoopingPlaysEveryFrameOnceAcrossTheSeam()
    {
        using var rig = new FilmRig();
        var player = rig.Add<FilmPlayer>();
        player.Loop = true;
        player.OpenMedia(Fixtures.Film("short.mp4"), autoPlay: true);
        rig.StepUntil(player, FilmEventKind.FirstFrameReady);
        var presented = new List<int>();
        // Starts at -1 so that the first count seen differs from it. Following the count and not
        // the frame number lets a picture presented twice show up as a repeat.
        long last = -1;
        rig.Host.AfterFrame += () =>
        {
            if (player.PresentedFrames == last) return;
            last = player.PresentedFrames;
            presented.Add(FrameOf(player));
        };
        // 4.5 seconds at 30 pictures a second is about 135, enough to cross the seams at 60 and
        // 120.
        rig.Host.StepSeconds(4.5);

        Assert.True(presented.Count > 120, "played past two seams");
        // Neighbours are compared because recording may not begin at frame 0. Across a seam 59
        // must be followed by (59 + 1) % 60 = 0.
        for (var i = 1; i < presented.Count; i++)
            Assert.Equal((presented[i - 1] + 1) % 60, presented[i]);
        Assert.DoesNotContain(FilmEventKind.FinishedPlaying, rig.KindsOf(player));
        // The clock is the sound taken up to this frame (the mixer has since taken one more frame's worth).
        Assert.Equal(player.Clock + 1 / 60.0, player.AudioFeed!.FramesConsumed / 48000.0, 6);
        Assert.Equal(0, player.AudioFeed.Ring.Underruns);
    }

    [Fact]
    public void PausingTheGameHoldsPictureAndSound()
    {
        using var rig = new FilmRig();
        var player = rig.Add<FilmPlayer>();
        player.OpenMedia(Fixtures.Film("short.mp4"), autoPlay: true);
        rig.StepUntil(player, FilmEventKind.FirstFrameReady);
        rig.Host.StepFrames(20);

        Time.TimeScale = 0;
        // Two frames pass before the snapshot, so standstill is demanded from there on and not in
        // the very frame of the change.
        rig.Host.StepFrames(2);
        var held = (player.Clock, FrameOf(player), player.AudioFeed!.FramesConsumed);
        rig.Host.StepFrames(30);
        Assert.Equal(held, (player.Clock, FrameOf(player), player.AudioFeed.FramesConsumed));

        // Game time runs again before the listener is paused, so the second half shows that the
        // sound pause alone holds the film.
        Time.TimeScale = 1;
        AudioListener.Pause = true;
        rig.Host.StepFrames(2);
        held = (player.Clock, FrameOf(player), player.AudioFeed.FramesConsumed);
        rig.Host.StepFrames(30);
        Assert.Equal(held, (player.Clock, FrameOf(player), player.AudioFeed.FramesConsumed));

        AudioListener.Pause = false;
        rig.Host.StepFrames(30);
        // Thirty frames are 0.5 seconds; the bound of 0.4 leaves a little room for getting going
        // again.
        Assert.True(player.Clock > held.Clock + 0.4);
    }

    [Fact]
    public void FilmWithoutSoundRunsOnGameTime()
    {
        using var rig = new FilmRig();
        var player = rig.Add<FilmPlayer>();
        player.OpenMedia(Fixtures.Film("silent.mp4"), autoPlay: true);
        rig.StepUntil(player, FilmEventKind.FirstFrameReady);
        // Counting starts at the first picture, so the time spent opening and decoding does not
        // enter the measured second.
        var start = rig.Engine.Time.FrameCount;
        rig.StepUntil(player, FilmEventKind.FinishedPlaying, 200);
        Assert.Null(player.AudioFeed);
        Assert.InRange(rig.Engine.Time.FrameCount - start, 58, 62); // one second at 60 frames per second
        Assert.Equal(29, FrameOf(player));
    }

    [Fact]
    public void OpensAFilmInsideAPackByteRange()
    {
        var film = File.ReadAllBytes(Fixtures.Film("wide.mp4"));
        var junk = new byte[4321];
        new Random(7).NextBytes(junk);
        // Bytes on both sides of the film make the player respect the offset, 4321, as well as the
        // length. The fixed seed gives the same pack on each run.
        var pack = Fixtures.Scratch("pack.bin", [.. junk, .. film, .. junk]);

        using var rig = new FilmRig();
        var player = rig.Add<FilmPlayer>();
        player.OpenMedia(pack, junk.Length, film.Length, autoPlay: true);
        rig.StepUntil(player, FilmEventKind.FinishedPlaying, 400);
        Assert.Equal((256, 96), (player.VideoWidth, player.VideoHeight));
        Assert.Equal((3, 29), FilmTestPattern.Read(player.Frame!));
    }

    /// <summary>
    /// The string picks the damage in the test's switch. A new kind needs an arm there too, or it
    /// falls to the default and opens the intact film.
    /// </summary>
    public static TheoryData<string, FilmErrorCode> BrokenFilms => new()
    {
        { "missing", FilmErrorCode.FileNotFound },
        { "noise", FilmErrorCode.NotAFilm },
        { "empty", FilmErrorCode.NotAFilm },
        { "cut-index", FilmErrorCode.NotAFilm },
        { "cut-pictures", FilmErrorCode.Truncated },
        { "unknown-codec", FilmErrorCode.UnsupportedCodec },
        { "range-past-end", FilmErrorCode.BadByteRange },
    };

    [Theory]
    [MemberData(nameof(BrokenFilms))]
    public void BrokenFilmReportsAnErrorAndTheOtherPlayerGoesOn(string kind, FilmErrorCode expected)
    {
        var good = File.ReadAllBytes(Fixtures.Film("short.mp4"));
        // Stays 0 for kinds that test no byte range; cut-pictures plays to its end with it, so 0
        // does not limit the film.
        long size = 0;
        var path = kind switch
        {
            "missing" => Path.Combine(Fixtures.Films, "no-such-film.mp4"),
            "noise" => Fixtures.Scratch("noise.mp4", Noise(50_000)),
            "empty" => Fixtures.Scratch("empty.mp4", []),
            "cut-index" => Fixtures.Scratch("cut-index.mp4", good[..2000]),
            "cut-pictures" => Fixtures.Scratch("cut-pictures.mp4", good[..(good.Length / 2)]),
            "unknown-codec" => Fixtures.Scratch("unknown-codec.mp4", Replace(good, "avc1"u8, "zzz1"u8)),
            _ => Fixtures.Film("short.mp4"),
        };
        if (kind == "range-past-end") size = good.Length + 10;

        using var rig = new FilmRig();
        var bad = rig.Add<FilmPlayer>("Bad");
        var other = rig.Add<FilmPlayer>("Other");
        other.OpenMedia(Fixtures.Film("silent.mp4"), autoPlay: true);
        // Opening returns true even for a missing file; the fault arrives later as an Error event.
        Assert.True(bad.OpenMedia(path, 0, size, autoPlay: true));
        rig.StepUntil(bad, FilmEventKind.Error);
        rig.StepUntil(other, FilmEventKind.FinishedPlaying, 300);

        var error = rig.Events.First(e => e.Player == bad && e.Event.Kind == FilmEventKind.Error).Event;
        Assert.Equal(expected, error.Error);
        Assert.False(string.IsNullOrEmpty(error.Reason));
        if (kind == "cut-pictures")
        {
            // What is there still plays to its end.
            rig.StepUntil(bad, FilmEventKind.FinishedPlaying, 300);
        }
        else
        {
            Assert.DoesNotContain(FilmEventKind.ReadyToPlay, rig.KindsOf(bad));
        }
        Assert.Equal(29, FrameOf(other));
    }

    [Fact]
    public void StopAndReopenReusesThePictureAndReportsOnlyRealSizeChanges()
    {
        using var rig = new FilmRig();
        var player = rig.Add<FilmPlayer>();
        player.OpenMedia(Fixtures.Film("short.mp4"), autoPlay: true);
        rig.StepUntil(player, FilmEventKind.FirstFrameReady);
        var picture = player.Frame;
        player.Stop();
        Assert.Null(player.MediaPath);
        // StepUntil looks through the whole recorded list, so a ReadyToPlay left from the first
        // opening would end the next wait at once.
        rig.Events.Clear();
        player.OpenMedia(Fixtures.Film("short.mp4"));
        rig.StepUntil(player, FilmEventKind.ReadyToPlay);
        Assert.DoesNotContain(FilmEventKind.ResolutionChanged, rig.KindsOf(player));
        Assert.Same(picture, player.Frame);

        rig.Events.Clear();
        // Opened over the loaded film without a Stop; this time the size differs, so the change
        // has to be reported.
        player.OpenMedia(Fixtures.Film("wide.mp4"));
        rig.StepUntil(player, FilmEventKind.ReadyToPlay);
        Assert.Equal([FilmEventKind.ResolutionChanged, FilmEventKind.ReadyToPlay], rig.KindsOf(player));
        Assert.Equal((256, 96), (player.Frame!.Width, player.Frame.Height));
    }

    private static byte[] Noise(int length)
    {
        var bytes = new byte[length];
        new Random(3).NextBytes(bytes);
        return bytes;
    }

    /// <summary>
    /// Works on a copy and overwrites in place, so the length stays the same; with equally long
    /// patterns no other byte moves.
    /// </summary>
    private static byte[] Replace(byte[] source, ReadOnlySpan<byte> find, ReadOnlySpan<byte> with)
    {
        var copy = (byte[])source.Clone();
        for (var i = copy.AsSpan().IndexOf(find); i >= 0;)
        {
            with.CopyTo(copy.AsSpan(i));
            var next = copy.AsSpan(i + 1).IndexOf(find);
            // The search restarts one byte after the match, so its result is relative to i + 1: a
            // match at 100 and a result of 49 give 150.
            i = next < 0 ? -1 : i + 1 + next;
        }
        return copy;
    }
}
