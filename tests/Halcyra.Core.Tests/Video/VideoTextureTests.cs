/*
 * Checks the life of one VideoTexture over a scripted player: opening, loading, ready, playing,
 * paused and finished, along with its events, volume and render texture. Open resolves the film
 * through VideoLoader and returns at once; the player's events then move the flags along while the
 * host steps frames. Tests therefore check some values right after a call and others after a step,
 * and that difference is part of what they pin down.
 */
using Halcyra.Engine;
using Halcyra.Engine.Film;
using Halcyra.Video;
using Xunit;

namespace Halcyra.Core.Tests.Video;

public sealed class VideoTextureTests
{
    [Fact]
    public void OpeningAMissingFilmFailsAndLeavesThePlayerIdle()
    {
        using var rig = new VideoRig();
        var (video, _) = rig.Video();
        Assert.False(video.Open("Nowhere", true, true));
        Assert.Contains("[VideoTexture] Video not found: Nowhere", rig.Messages);
        Assert.Null(video.Filename);
        // Autoplay and looping were both requested, yet a film that cannot be found must leave no
        // flag set.
        Assert.False(video.IsLoading || video.IsReady || video.IsPlaying || video.IsPaused || video.IsLooping || video.IsFinished);
    }

    [Fact]
    public void WalksThroughLoadingReadyPlayingFinished()
    {
        using var rig = new VideoRig();
        var (video, player) = rig.Video();
        var events = new List<string>();
        video.OnReady += _ => events.Add("ready");
        video.OnFirstFrame += _ => events.Add("first");
        video.OnFinish += _ => events.Add("finish");

        Assert.True(video.Open("A", false, false));
        Assert.Equal(("A", true, false), (video.Filename, video.IsLoading, video.IsReady));
        // The text is the same on both sides and serves as a label; the real check is that A, the
        // first film in the rig's pack, opens at offset 1000 with size 500.
        Assert.Equal(("A.mp4 at", 1000L, 500L), ("A.mp4 at", player.Opened[^1].Offset, player.Opened[^1].Size));
        rig.Host.StepUntil(() => video.IsReady, 10);
        Assert.False(video.IsLoading);
        Assert.Equal(2, video.Duration);

        video.Play();
        rig.Host.StepFrames(30);
        Assert.True(video.IsPlaying);
        Assert.InRange(video.CurrentTime, 0.4, 0.6);
        rig.Host.StepUntil(() => video.IsFinished, 200);
        // Finishing ends playback but keeps the film ready; it is not unloaded.
        Assert.True(video.IsReady);
        Assert.False(video.IsPlaying);
        Assert.Equal(["ready", "first", "finish"], events);
    }

    /// <summary>
    /// The player may report its first frame before or after it reports having started, and neither
    /// order may lose the event or raise it twice.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void FirstFrameIsRaisedOncePerOpeningInEitherOrder(bool firstFrameBeforeStarted)
    {
        using var rig = new VideoRig();
        var (video, player) = rig.Video();
        player.FirstFrameBeforeStarted = firstFrameBeforeStarted;
        var firstFrames = 0;
        video.OnFirstFrame += _ => firstFrames++;
        video.Open("A", true, false);
        rig.Host.StepFrames(5);
        Assert.Equal(1, firstFrames);

        video.SeekTo(1); // the player reports another first frame after a seek
        rig.Host.StepFrames(3);
        Assert.Equal(1, firstFrames);

        // A new opening arms the event again, so the count goes up by one.
        video.Open("B", true, false);
        rig.Host.StepFrames(5);
        Assert.Equal(2, firstFrames);
    }

    [Fact]
    public void SeekIsClampedToTheKnownDuration()
    {
        using var rig = new VideoRig();
        var (video, player) = rig.Video();
        video.Open("A", false, false);
        // The unknown duration counts as 0, so this seek is clamped and reaches the player as 0,
        // the first value in the expected list.
        video.SeekTo(1.5); // no duration reported yet
        rig.Host.StepUntil(() => video.IsReady, 10);
        video.SeekTo(1.5);
        // The film lasts 2 seconds, so 99 is cut to 2.
        video.SeekTo(99);
        video.SeekTo(-3); // no lower clamp
        Assert.Equal([0, 1.5, 2, -3], player.Seeks);
    }

    [Fact]
    public void PauseAndResumeOnlyActInTheRightState()
    {
        using var rig = new VideoRig();
        var (video, player) = rig.Video();
        video.Open("A", false, false);
        rig.Host.StepUntil(() => video.IsReady, 10);
        // The film is ready but not yet started, so Pause has no effect, and Resume below must not
        // start it either.
        video.Pause();
        Assert.False(video.IsPaused);
        video.Resume();
        Assert.Equal(0, player.PlayCalls);

        video.Play();
        video.Pause();
        // A paused film still counts as playing, so code that needs to know whether the picture
        // moves must check IsPaused as well.
        Assert.True(video.IsPaused && video.IsPlaying && player.IsPaused);
        video.Resume();
        Assert.False(video.IsPaused);
        // One call comes from Play and one from Resume, which restarts the player through the same
        // method.
        Assert.Equal(2, player.PlayCalls);
    }

    [Fact]
    public void ResolutionChangesResizeTheSameRenderTexture()
    {
        using var rig = new VideoRig();
        var (video, player) = rig.Video();
        // The render texture exists before a film is opened, at a default size of 1920 by 1080.
        var texture = (RenderTexture)video.Texture!;
        Assert.Equal((1920, 1080, "VideoTexture RenderTexture"), (texture.Width, texture.Height, texture.Name));

        video.Open("A", false, false);
        rig.Host.StepUntil(() => video.IsReady, 10);
        // The texture is resized in place and not replaced, so a renderer or material that holds
        // it keeps a valid reference.
        Assert.Same(texture, video.Texture);
        Assert.Equal((1280, 720), (texture.Width, texture.Height));

        // Reporting the size the texture already has must leave its version unchanged, which shows
        // that it was not rebuilt.
        var version = texture.Version;
        player.ChangeResolution(1280, 720);
        rig.Host.Step();
        Assert.Equal(version, texture.Version);

        // A zero width is logged and ignored, and the last good size stays.
        player.ChangeResolution(0, 720);
        rig.Host.Step();
        Assert.Contains("[VideoTexture] Invalid render texture dimensions: 0x720", rig.Messages);
        Assert.Equal((1280, 720), (texture.Width, texture.Height));

        // With automatic resizing off, even a valid new size leaves the texture alone.
        video.m_AutoResize = false;
        player.ChangeResolution(640, 360);
        rig.Host.Step();
        Assert.Equal((1280, 720), (texture.Width, texture.Height));
    }

    [Fact]
    public void VolumeFollowsTheListenerOnTheNextFrame()
    {
        using var rig = new VideoRig();
        var (video, player) = rig.Video();
        video.Volume = 0.5f;
        Assert.Equal(0.5f, player.Volume);
        AudioListener.Volume = 0.4f;
        // Setting the listener's volume does not reach the player at once; the product 0.5 * 0.4 =
        // 0.2 is applied during the next frame.
        Assert.Equal(0.5f, player.Volume);
        rig.Host.Step();
        Assert.Equal(0.2f, player.Volume, 5);
    }

    [Fact]
    public void PluginErrorIsLoggedByNameAndLeavesTheFlags()
    {
        using var rig = new VideoRig();
        var (video, player) = rig.Video();
        player.OpenError = FilmErrorCode.UnsupportedCodec;
        video.Open("A", true, false);
        rig.Host.StepFrames(5);
        // The player's error arrives during the steps and is logged as an exception entry that
        // starts with the name of the error code.
        var line = Assert.Single(rig.Engine.Log.Entries, e => e.Type == LogType.Exception);
        Assert.StartsWith("[VideoTexture] UnsupportedCodec", line.Message);
        // An error does not reset the state, so the video goes on reporting that it is loading.
        Assert.True(video.IsLoading);
        Assert.False(video.IsReady);
    }

    [Fact]
    public void DebugInfoListsNameFlagsAndTimes()
    {
        using var rig = new VideoRig();
        var (video, _) = rig.Video();
        video.Open("A", true, false);
        // The expected time of 1.25 seconds equals 75 frames of 1/60 second, one fewer than the 76
        // stepped; it is written as minutes, seconds and milliseconds.
        rig.Host.StepFrames(76);
        Assert.Equal("Filename: 'A', Loading:False, Ready:True, Playing:True, Paused:False, Looping:False, Finished:False, Time:00:01:250 / 00:02:000",
            video.GetDebugInfo());
    }

    [Fact]
    public void DestroyingReleasesTheRenderTexture()
    {
        using var rig = new VideoRig();
        var (video, _) = rig.Video();
        // Keep the reference before destroying, because the property is null afterwards and the
        // release could not be checked through it.
        var texture = video.Texture!;
        EngineObject.Destroy(video.SceneObject);
        rig.Host.Step();
        Assert.True(texture.IsReleased);
        Assert.Null(video.Texture);
    }
}
