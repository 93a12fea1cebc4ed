using Halcyra.Engine;
using Halcyra.Engine.Text;
using Xunit;

namespace Halcyra.Game.Tests.Reliability;

/// <summary>The game scene playing its first film with subtitles, the real decoder on the headless host with the
/// draw list built every frame: the frames between subtitle changes allocate nothing on the main thread (allocation
/// counts are deterministic, so the check is exact), and each subtitle line reuses its label's one picture.</summary>
[Collection(Alone.NAME)]
public sealed class FrameAllocationTests : IDisposable
{
    private readonly GameHost m_Game = new();

    public void Dispose() => m_Game.Dispose();

    [Fact]
    public void Film_play_allocates_nothing_per_frame_between_subtitle_changes_and_lines_reuse_their_picture()
    {
        Assert.NotNull(TextSystem.Install());
        var host = m_Game.Host;
        host.BuildDrawLists = true;
        GameLaunch.PrepareGameScene(m_Game.Engine, true);
        SceneManager.Instance!.LoadScene(GameScene.NAME);
        GameLogic? logic = null;
        Assert.True(host.StepUntil(() => (logic = SceneObject.FindFirstObjectOfType<GameLogic>()) is { Video.IsPlaying: true }, 1200));
        var changes = new List<(long Frame, string Text)>();
        logic!.Subtitles.OnSubtitle += text => changes.Add((m_Game.Engine.Time.FrameCount, text));
        // Warm-up: the first line is shown and cleared (its label's picture is made then, once).
        Assert.True(host.StepUntil(() => changes.Count >= 2 && changes[^1].Text.Length == 0 && changes.Any(c => c.Text.Length > 0), 1200));

        var quiet = 0;
        var allocating = new List<(long Frame, long Bytes)>();
        var pictures = new List<Texture2D>();
        var lines = 0;
        for (var i = 0; i < 900; i++)
        {
            var seen = changes.Count;
            var before = GC.GetAllocatedBytesForCurrentThread();
            host.Step();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (changes.Count == seen)
            {
                quiet++;
                if (bytes != 0) allocating.Add((m_Game.Engine.Time.FrameCount, bytes));
            }
            else if (changes[^1].Text.Length > 0)
            {
                // Drawn in the frame it arrived in.
                lines++;
                pictures.AddRange(SceneObject.FindObjectsOfType<SubtitlePanel>().Select(p => p.Text!.Rendered?.Texture).OfType<Texture2D>());
            }
        }

        Assert.True(logic.Video!.IsPlaying);
        Assert.True(lines >= 3, "subtitle lines while measuring: " + lines);
        Assert.True(quiet > 800);
        Assert.Empty(allocating);
        Assert.Equal(lines, pictures.Count);
        Assert.Single(pictures.Distinct());
        Assert.Empty(m_Game.Errors);
    }
}
