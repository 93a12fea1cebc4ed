/*
 * Checks how VideoTextureSequence alternates between two players so that one film stays on screen
 * while the next prepares. Open queues a film on the idle player, and Play, or autoplay when that
 * player reports ready, makes it the active one and stops the other. Events are accepted by role:
 * ready from the queued player, seek and finish from the active one. Events are delivered while
 * the host steps, so tests step frames between an action and its check.
 */
using Halcyra.Video;
using Xunit;

namespace Halcyra.Core.Tests.Video;

public sealed class VideoTextureSequenceTests
{
    [Fact]
    public void SecondOpenBeforePlayIsRefusedAndPlayStartsTheFirst()
    {
        using var rig = new VideoRig();
        var (sequence, p1, p2) = rig.Sequence();
        Assert.True(sequence.Open("A", false, false));
        Assert.False(sequence.Open("B", false, false));
        Assert.Contains("[VideoTextureSequence] Video already queued", rig.Messages);
        // The active first player is never touched; the film went to the idle one.
        Assert.Empty(p1.Opened);
        rig.Host.StepUntil(() => sequence.IsReady, 10);
        sequence.Play();
        Assert.Equal("A", sequence.Filename);
        Assert.True(p2.IsPlaying);
        Assert.Equal(1000, Assert.Single(p2.Opened).Offset); // the queued (second) player took the film
    }

    [Fact]
    public void AutoPlaySwapsAtTheQueuedReadyAfterRaisingReady()
    {
        using var rig = new VideoRig();
        var (sequence, _, p2) = rig.Sequence();
        // Starts as true so that the test also fails if OnReady is never raised.
        var playingWhenReady = true;
        sequence.OnReady += s => playingWhenReady = s.IsPlaying;
        var firstFrames = new List<string?>();
        sequence.OnFirstFrame += s => firstFrames.Add(s.Filename);
        sequence.Open("A", true, false);
        // Autoplay does not start the player inside Open; the swap waits for the ready event,
        // which arrives during the steps below.
        Assert.False(p2.IsPlaying);
        rig.Host.StepFrames(3);
        Assert.False(playingWhenReady);
        Assert.True(sequence.IsPlaying);
        Assert.Equal(["A"], firstFrames);
    }

    [Fact]
    public void HandOverKeepsTheShownFilmWhileTheNextPrepares()
    {
        using var rig = new VideoRig();
        var (sequence, p1, p2) = rig.Sequence();
        // The first player receives the second film, B, because opening A makes the second player
        // active. Thirty frames of loading outlast the ten stepped below.
        p1.ReadyAfterFrames = 30;
        sequence.Open("A", true, false);
        rig.Host.StepFrames(3);
        var shown = sequence.Texture;

        sequence.Open("B", false, false); // goes to the idle player, loading for 30 frames
        rig.Host.StepFrames(10);
        // While a film is queued, loading and ready describe the queued player, whereas name,
        // playing state, time and duration still describe the film on screen.
        Assert.True(sequence.IsLoading);
        Assert.False(sequence.IsReady);
        Assert.Equal("A", sequence.Filename);
        Assert.True(sequence.IsPlaying);
        Assert.InRange(sequence.CurrentTime, 0.15, 0.3);
        Assert.Equal(2, sequence.Duration);

        // Playing too early logs a message and leaves the shown film running; the queued film
        // stays queued and can be played once ready.
        sequence.Play();
        Assert.Contains("[VideoTextureSequence] Not ready to play", rig.Messages);
        Assert.Same(shown, sequence.Texture);
        Assert.True(p2.IsPlaying);

        rig.Host.StepUntil(() => sequence.IsReady, 40);
        sequence.Play();
        Assert.Equal("B", sequence.Filename);
        Assert.NotSame(shown, sequence.Texture);
        // The swap stops the outgoing player exactly once, which frees it for film C.
        Assert.Equal(1, p2.StopCalls);
        Assert.True(sequence.Open("C", false, false)); // the stopped player takes the next film
    }

    [Fact]
    public void VolumeWritesBothPlayersAndReadsTheFirst()
    {
        using var rig = new VideoRig();
        var (sequence, _, _) = rig.Sequence();
        sequence.Volume = 0.3f;
        Assert.Equal(0.3f, sequence.m_Video1!.Volume);
        Assert.Equal(0.3f, sequence.m_Video2!.Volume);
        // Changing the second player directly does not show in the sequence's value, because the
        // getter reads the first player.
        sequence.m_Video2.Volume = 0.9f;
        Assert.Equal(0.3f, sequence.Volume);
    }

    [Fact]
    public void EventsFromTheWrongPlayerAreLoggedAndDropped()
    {
        using var rig = new VideoRig();
        var (sequence, p1, p2) = rig.Sequence();
        var raised = 0;
        sequence.OnReady += _ => raised++;
        sequence.OnFirstFrame += _ => raised++;
        sequence.OnFinish += _ => raised++;
        sequence.OnSeekComplete += _ => raised++;

        sequence.m_Video1!.Open("A", false, false); // the active player, opened behind the sequence's back
        rig.Host.StepFrames(2);
        Assert.Contains("[VideoTextureSequence] VideoReady occurred on active player", rig.Messages);

        sequence.Open("B", false, false);
        rig.Host.StepFrames(2);
        // The single event is B becoming ready on the queued player; the earlier ready from the
        // active player was logged but not passed on.
        Assert.Equal(1, raised);
        // B has not been played, so the second player is still the queued one, and seek and finish
        // events from it must be dropped.
        p2.Raise(Halcyra.Engine.Film.FilmEventKind.FinishedSeeking);
        p2.Raise(Halcyra.Engine.Film.FilmEventKind.FinishedPlaying);
        rig.Host.Step();
        Assert.Contains("[VideoTextureSequence] VideoSeekCompleted occurred on inactive player", rig.Messages);
        Assert.Contains("[VideoTextureSequence] VideoFinished occurred on inactive player", rig.Messages);
        Assert.Equal(1, raised);
        _ = p1;
    }

    [Fact]
    public void FailedQueuedFilmBlocksFurtherOpensUntilStopped()
    {
        using var rig = new VideoRig();
        var (sequence, _, p2) = rig.Sequence();
        p2.OpenError = Halcyra.Engine.Film.FilmErrorCode.NotAFilm;
        sequence.Open("A", true, false);
        rig.Host.StepFrames(3);
        // The failed film never becomes ready but keeps its place in the queue, so the sequence
        // goes on loading and refuses B until Stop clears it.
        Assert.True(sequence.IsLoading);
        Assert.False(sequence.Open("B", true, false));
        sequence.Stop();
        p2.OpenError = Halcyra.Engine.Film.FilmErrorCode.None;
        Assert.True(sequence.Open("B", true, false));
    }

    [Fact]
    public void DebugInfoHasOneLinePerPlayer()
    {
        using var rig = new VideoRig();
        var (sequence, _, _) = rig.Sequence();
        var lines = sequence.GetDebugInfo().Split('\n');
        Assert.Equal(3, lines.Length);
        Assert.StartsWith("Video1: Filename: ''", lines[0]);
        Assert.StartsWith("Video2: Filename: ''", lines[1]);
        // Each player's line ends with a newline, so splitting two lines leaves an empty third
        // piece.
        Assert.Equal("", lines[2]);
    }
}
