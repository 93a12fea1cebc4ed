namespace Halcyra.Engine.Film.Tests;

/// <summary>What a film holds while it plays: a bounded queue of the decoder's own pictures, given back as soon
/// as they are shown, superseded by a seek, or the film closes.</summary>
public sealed class PictureQueueTests
{
    [Fact]
    public void TheWorkerStopsAtItsQueueAndGivesEveryPictureBackWhenClosed()
    {
        using var host = new HeadlessHost();
        var pool = new FilmFramePool();
        var feed = new FilmAudioFeed(host.Engine.Audio, AudioMixer.SAMPLE_RATE);
        var decoder = new FilmDecoder(Fixtures.Film("short.mp4"), 0, 0, 0, 2, feed, pool, (_, _) => { });
        try
        {
            var picture = new YuvTexture("Test", 320, 180);
            for (var shown = 0; shown < 5; shown++)
            {
                // Full, and the worker waiting for room (it looks again now and then, so the flag comes and goes;
                // the queue stays full).
                var seen = false;
                decoder.WaitUntil(0, () => seen = decoder.BlockedOnVideo && decoder.HasFrameAfter(0, double.MaxValue, orFull: true),
                    false, TimeSpan.FromSeconds(10));
                Assert.True(seen);
                // The two queued, nothing more: the worker decodes a picture only when there is room for it.
                Assert.Equal(2, pool.PicturesHeld);
                var frame = decoder.Dequeue()!;
                frame.CopyTo(picture);
                Assert.False(frame.HasPicture);
                Assert.Equal(shown, FilmTestPattern.Read(picture)!.Value.Frame);
                pool.Return(frame);
            }
            Assert.InRange(pool.Created, 2, 3);
        }
        finally
        {
            decoder.Dispose();
        }
        Assert.True(decoder.Join(TimeSpan.FromSeconds(10)));
        Assert.Equal(0, pool.PicturesHeld);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(4)]
    public void APlayerHoldsNoMoreThanItsQueueAndReusesItsRecords(int capacity)
    {
        using var rig = new FilmRig();
        var player = rig.Add<FilmPlayer>();
        player.QueueCapacity = capacity;
        var queue = Math.Max(2, capacity);
        void AssertSettled()
        {
            // Once the worker waits for room, the pictures held are the queue's: the one shown lives on the
            // texture only.
            var decoder = player.Decoder!;
            var seen = false;
            decoder.WaitUntil(0, () => seen = decoder.BlockedOnVideo && decoder.HasFrameAfter(0, double.MaxValue, orFull: true),
                false, TimeSpan.FromSeconds(10));
            Assert.True(seen);
            Assert.Equal(queue, player.Pool.PicturesHeld);
        }
        player.OpenMedia(Fixtures.Film("short.mp4"));
        rig.StepUntil(player, FilmEventKind.ReadyToPlay);
        AssertSettled();
        player.Play();
        rig.Host.StepFrames(20);
        AssertSettled();
        rig.Events.Clear();
        player.Seek(0.7);   // between key frames: the pictures before it are decoded and given back
        rig.StepUntil(player, FilmEventKind.FinishedSeeking);
        rig.Events.Clear();
        player.Seek(5.0);   // past the end: lands on the last picture
        rig.StepUntil(player, FilmEventKind.FinishedSeeking);
        Assert.Equal(59, FilmTestPattern.Read(player.Frame!)!.Value.Frame);
        Assert.Equal(0, player.Pool.PicturesHeld);
        rig.Events.Clear();
        player.Seek(0);
        rig.StepUntil(player, FilmEventKind.FinishedPlaying, 400);

        // Queue, the one shown and one being picked: every other record was reused.
        Assert.InRange(player.Pool.Created, 2, queue + 2);
        var last = player.Decoder!;
        player.Stop();
        Assert.True(last.Join(TimeSpan.FromSeconds(10)));
        Assert.Equal(0, player.Pool.PicturesHeld);
    }

    [Theory]
    [InlineData("stop")]
    [InlineData("reopen")]
    [InlineData("destroy")]
    public void TheShownPictureIsTheDecodersOwnAndGoesBackOnceWhenTheFilmCloses(string close)
    {
        using var rig = new FilmRig();
        var player = rig.Add<FilmPlayer>();
        player.OpenMedia(Fixtures.Film("short.mp4"), autoPlay: true);
        rig.StepUntil(player, FilmEventKind.FirstFrameReady);
        var texture = player.Frame!;
        for (var i = 0; i < 12; i++)
        {
            // One picture on the texture, in place; each one before it went back when the next came.
            rig.Host.StepFrames(1);
            Assert.True(texture.ShowsLentPicture);
            Assert.Equal(1, player.Pool.PicturesLent);
        }
        rig.Events.Clear();
        player.Seek(0.5);
        rig.StepUntil(player, FilmEventKind.FinishedSeeking);
        Assert.Equal(1, player.Pool.PicturesLent);
        var shown = FilmTestPattern.Read(texture)!.Value;

        switch (close)
        {
            case "stop":
                player.Stop();
                break;
            case "reopen":
                player.OpenMedia(Fixtures.Film("short.mp4"));
                break;
            case "destroy":
                EngineObject.Destroy(player.SceneObject);
                rig.Host.StepFrames(1);
                break;
        }
        Assert.Equal(0, player.Pool.PicturesLent);
        Assert.Equal(0, player.Pool.UnknownGiveBacks);
        Assert.False(texture.ShowsLentPicture);
        if (close == "destroy")
        {
            Assert.True(texture.IsReleased);
            return;
        }
        // The last picture stays readable after its decoder is gone: the texture kept a copy.
        Assert.Equal(shown, FilmTestPattern.Read(texture));
        Assert.Equal(texture.Width * texture.Height, texture.Y.Length);
    }

    [Theory]
    [InlineData("chunked-pictures-first.mp4")] // a second of pictures, then their sound
    [InlineData("chunked-sound-first.mp4")]    // a second of sound, then its pictures
    public void AFilmStoringOneKindAheadOfTheOtherPlaysEveryPictureOnTimeWithItsSound(string film)
    {
        using var rig = new FilmRig();
        var player = rig.Add<FilmPlayer>();
        player.OpenMedia(Fixtures.Film(film), autoPlay: true);
        rig.StepUntil(player, FilmEventKind.FirstFrameReady);
        // These files keep their pictures' reordering delay (no edit list): the first picture is at 2/30 s.
        var start = player.PresentedSourceTime;
        var shown = new List<int>();
        var late = 0;
        rig.Host.AfterFrame += () =>
        {
            if (!player.IsPlaying) return;
            var frame = FilmTestPattern.Read(player.Frame!)!.Value.Frame;
            shown.Add(frame);
            if (frame != Math.Clamp((int)Math.Floor((player.Clock - start) * 30 + 1e-6), 0, 59)) late++;
        };
        rig.StepUntil(player, FilmEventKind.FinishedPlaying, 400);

        Assert.Equal(0, late);
        Assert.Equal(Enumerable.Range(0, 60), shown.Distinct());
        Assert.Equal(0, player.AudioFeed!.Ring.Underruns);
        Assert.InRange(player.AudioFeed.FramesConsumed, 48000 * 2 - 1600, 48000 * 2 + 4800);
        Assert.DoesNotContain(FilmEventKind.Error, rig.KindsOf(player));
        // The other kind waits compressed, not as decoded pictures.
        Assert.InRange(player.Pool.Created, 2, 4);
    }

    [Theory]
    [InlineData(0, 1)] // by picture size: one thread up to 1080p
    [InlineData(1, 1)]
    [InlineData(3, 3)]
    public void DecoderThreadsFollowTheSettingOrThePictureSize(int setting, int expected)
    {
        using var rig = new FilmRig();
        var player = rig.Add<FilmPlayer>();
        player.DecoderThreads = setting;
        player.OpenMedia(Fixtures.Film("short.mp4"));
        rig.StepUntil(player, FilmEventKind.ReadyToPlay);
        Assert.Equal(expected, player.DecoderThreadsInUse);
        Assert.Equal(expected, player.Info.DecoderThreads);
    }
}
