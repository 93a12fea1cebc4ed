namespace Halcyra.Engine.Film.Tests;

/// <summary>The sound seam between two films: the next film's samples follow the last sample of the ending one.</summary>
public sealed class SoundSeamTests
{
    private const int C = AudioMixer.CHANNELS;

    private static FilmAudioFeed Feed(AudioMixer mixer, int frames, float start, bool complete)
    {
        var feed = new FilmAudioFeed(mixer, 4096);
        var samples = new float[frames * C];
        for (var i = 0; i < samples.Length; i++) samples[i] = start + i * 1e-5f;
        feed.Ring.Write(samples);
        feed.Complete = complete;
        return feed;
    }

    [Theory]
    [InlineData(300)]
    [InlineData(799)]
    [InlineData(800)]
    [InlineData(801)]
    public void ChainedFeedsMeetSampleForSampleInOneMixBuffer(int tailFrames)
    {
        using var host = new HeadlessHost();
        var mixer = host.Engine.Audio;
        var ending = Feed(mixer, tailFrames, 0.25f, complete: true);
        var next = Feed(mixer, 2000, -0.5f, complete: false);
        var source = new SceneObject("Sound").AddComponent<AudioSource>();
        source.Stream = new AudioStreamChain(ending, next);
        source.Play();

        // Two device pulls of 800 frames: the seam falls inside the first, or exactly between them.
        var buffer = new float[1600 * C];
        mixer.Mix(buffer.AsSpan(0, 800 * C));
        mixer.Mix(buffer.AsSpan(800 * C));

        for (var i = 0; i < tailFrames * C; i++) Assert.Equal(0.25f + i * 1e-5f, buffer[i]);
        for (var i = tailFrames * C; i < buffer.Length; i++) Assert.Equal(-0.5f + (i - tailFrames * C) * 1e-5f, buffer[i]);
        Assert.Equal(ending.LastSampleMixerFrame, next.FirstSampleMixerFrame);
        Assert.Equal(tailFrames, ending.LastSampleMixerFrame);
    }

    [Fact]
    public void AFeedStillBeingWrittenHoldsTheChain()
    {
        using var host = new HeadlessHost();
        var mixer = host.Engine.Audio;
        var ending = Feed(mixer, 100, 0.25f, complete: false);
        var next = Feed(mixer, 1000, -0.5f, complete: false);
        var source = new SceneObject("Sound").AddComponent<AudioSource>();
        source.Stream = new AudioStreamChain(ending, next);
        source.Play();

        var buffer = new float[800 * C];
        mixer.Mix(buffer);
        Assert.All(buffer[(100 * C)..], s => Assert.Equal(0, s)); // an underrun of the first, not the second's start
        Assert.Equal(-1, next.FirstSampleMixerFrame);

        ending.Complete = true;
        mixer.Mix(buffer);
        Assert.Equal(-0.5f, buffer[0]);
        Assert.Equal(800, next.FirstSampleMixerFrame); // the second buffer starts at mixer frame 800
    }
}

/// <summary>A film started after another with the real decoder: sound chained at the seam, pictures in step.</summary>
public sealed class FollowOnTests
{
    [Theory]
    [InlineData("short.mp4")]
    [InlineData("silent.mp4")]
    public void AFollowerCarriesOnFromTheLastSampleAndShowsTheLastPictureUntilThen(string next)
    {
        using var rig = new FilmRig();
        var ending = rig.Add<FilmPlayer>("Ending");
        var follower = rig.Add<FilmPlayer>("Follower");
        ending.OpenMedia(Fixtures.Film("wide.mp4"), autoPlay: true); // sound as long as its pictures
        follower.OpenMedia(Fixtures.Film(next));
        rig.StepUntil(follower, FilmEventKind.ReadyToPlay);
        // On a loaded machine the ending film's open may report a frame after the follower's.
        rig.StepUntil(ending, FilmEventKind.FirstFrameReady);
        ending.FollowerWaiting = true;
        var feed = ending.AudioFeed!;
        // As an owner does: start the follower when it hears of the end, then stop the ending player.
        ending.Events += (_, e) =>
        {
            if (e.Kind != FilmEventKind.FinishedPlaying) return;
            follower.PlayAfter(ending);
            ending.Stop();
        };
        rig.StepUntil(ending, FilmEventKind.FinishedPlaying, 200);

        var seen = new List<(int Film, int Frame)?>();
        Assert.True(rig.Host.StepUntil(() =>
        {
            seen.Add(FilmTestPattern.Read(follower.Frame!));
            return seen[^1]?.Film != 3;
        }, 30));

        Assert.Equal((3, 29), seen[^2]); // the ending film's last picture stayed up until its sound had played
        Assert.Equal(0, seen[^1]!.Value.Frame);
        Assert.Equal(feed.Ring.FramesWritten, feed.Ring.FramesConsumed); // none of its sound was cut
        Assert.Equal(0, feed.Ring.Underruns);
        if (follower.AudioFeed is { } followerFeed)
        {
            Assert.Equal(feed.LastSampleMixerFrame, followerFeed.FirstSampleMixerFrame);
            rig.Host.StepFrames(30);
            Assert.Equal(0, followerFeed.Ring.Underruns); // its sound came on time past the seam
            Assert.True(followerFeed.FramesConsumed > 48000 / 4);
        }
        else
        {
            Assert.InRange(follower.Clock, 0, 1 / 60.0 + 1e-9); // a silent follower's clock waits for the tail
        }
        Assert.False(ending.IsPlaying);
        Assert.Null(ending.MediaPath);
        Assert.DoesNotContain(FilmEventKind.Error, rig.KindsOf(follower));
    }
}

/// <summary>Film after film on two players taking turns, as the game's sequence plays them: the sound buffers
/// go round instead of being made anew, every seam stays sample-exact, and a hand-over allocates nothing.</summary>
public sealed class HandOverReuseTests
{
    [Fact]
    public void HandOversReuseTheSoundBuffersKeepEverySeamExactAndAllocateNothing()
    {
        using var rig = new FilmRig();
        FilmPlayer[] players = [rig.Add<FilmPlayer>("A"), rig.Add<FilmPlayer>("B")];
        string[] films = ["wide.mp4", "short.mp4", "fps25.mp4", "wide.mp4", "short.mp4", "fps25.mp4", "wide.mp4"];
        var feeds = new List<FilmAudioFeed>();
        var seams = new List<(long Last, long First)>();
        var handOverBytes = new List<long>();
        var current = players[0];
        current.OpenMedia(Fixtures.Film(films[0]), autoPlay: true);
        rig.StepUntil(current, FilmEventKind.FirstFrameReady);
        feeds.Add(current.AudioFeed!);
        for (var i = 1; i < films.Length; i++)
        {
            var next = players[i % 2];
            // The idle player's last film has wound down by now (its sound tail played as the seam).
            Assert.True(rig.Host.StepUntil(() => next.MediaPath is null && next.Frame is null || !next.IsPlaying, 200));
            next.OpenMedia(Fixtures.Film(films[i]));
            rig.StepUntil(next, FilmEventKind.ReadyToPlay);
            current.FollowerWaiting = true;
            var ending = current;
            var handedOver = false;
            void OnEvent(FilmPlayerBase _, FilmEvent e)
            {
                if (e.Kind != FilmEventKind.FinishedPlaying || handedOver) return;
                handedOver = true;
                var before = GC.GetAllocatedBytesForCurrentThread();
                next.PlayAfter(ending);
                ending.Stop();
                handOverBytes.Add(GC.GetAllocatedBytesForCurrentThread() - before);
            }
            ending.Events += OnEvent;
            var endingFeed = ending.AudioFeed!;
            Assert.True(rig.Host.StepUntil(() => handedOver, 400), $"film {i - 1} did not finish");
            ending.Events -= OnEvent;
            ending.FollowerWaiting = false;
            rig.Host.StepFrames(20);
            seams.Add((endingFeed.LastSampleMixerFrame, next.AudioFeed!.FirstSampleMixerFrame));
            feeds.Add(next.AudioFeed!);
            current = next;
        }

        Assert.True(seams.All(s => s.Last == s.First), string.Join(", ", seams));
        // Each player made one buffer for its first film and one while its first film's sound still played as
        // the other's tail; from then on they go round.
        Assert.InRange(feeds.Distinct().Count(), 2, 4);
        Assert.All(handOverBytes.Skip(2), b => Assert.Equal(0, b));
    }
}
