/*
 * Checks that VideoRendererUI and VideoRendererMaterial show the texture of their film source, and
 * that the UI quad is shaped to the film. The helper builds a canvas with a film rectangle and
 * attaches a source made by VideoRig, which can be a single video or a sequence. Tests open a
 * film, step the host so that the player's events arrive, and then read MainTexture, Color or
 * Vertices. Vertices 0 and 2 are opposite corners, so the two together give the drawn rectangle.
 */
using System.Numerics;
using Halcyra.Engine;
using Halcyra.Engine.UI;
using Halcyra.Video;
using Xunit;

namespace Halcyra.Core.Tests.Video;

public sealed class VideoRendererTests
{
    private static VideoRendererUI Renderer(VideoRig rig, VideoSourceComponent source, Vector2 size, bool preserveAspect = true)
    {
        VideoRendererUI renderer = null!;
        rig.Engine.Build(() =>
        {
            var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
            var obj = new SceneObject("Film", canvas.SceneObject);
            // Placing the centre at size / 2 puts the corners at (0, 0) and size, so the expected
            // vertex values read directly as distances from the corner.
            var rect = RectTransform.Of(obj).Place(Vector2.Zero, size / 2, size);
            rect.Pivot = new Vector2(0.5f, 0.5f); // centred: letterbox bars on both sides
            renderer = obj.AddComponent<VideoRendererUI>();
            renderer.m_Source = source;
            renderer.m_PreserveAspect = preserveAspect;
        });
        return renderer;
    }

    [Fact]
    public void FollowsTheSequenceToTheOtherPlayersTextureAndLetterboxesByIt()
    {
        using var rig = new VideoRig();
        var (sequence, p1, p2) = rig.Sequence();
        // The two players get different shapes, 16:9 and square, so the vertices reveal whose film
        // was used for the letterbox.
        p2.FilmWidth = 1920; p2.FilmHeight = 1080;
        p1.FilmWidth = 1000; p1.FilmHeight = 1000;
        var renderer = Renderer(rig, sequence, new Vector2(400, 400));
        Assert.Same(sequence.m_Video1!.Texture, renderer.MainTexture);

        sequence.Open("A", true, false);
        rig.Host.StepFrames(3);
        Assert.Same(sequence.m_Video2!.Texture, renderer.MainTexture);
        var v = renderer.Vertices;
        // A 400 wide 16:9 picture is 400 * 1080 / 1920 = 225 high, which leaves (400 - 225) / 2 =
        // 87.5 on each side; the top edge is 87.5 + 225 = 312.5.
        Assert.Equal((0f, 87.5f), (v[0].X, v[0].Y)); // 16:9 in a square: bars above and below
        Assert.Equal((400f, 312.5f), (v[2].X, v[2].Y));
        Assert.Equal((1f, 1f), (v[2].U, v[2].V));

        sequence.Open("B", false, false);
        rig.Host.StepUntil(() => sequence.IsReady, 10);
        sequence.Play();
        // Counted after Play and before the step, so the check below shows that the swap costs
        // exactly one mesh rebuild.
        var builds = renderer.MeshBuilds;
        rig.Host.Step();
        Assert.Same(sequence.m_Video1.Texture, renderer.MainTexture);
        v = renderer.Vertices;
        Assert.Equal(builds + 1, renderer.MeshBuilds);
        Assert.Equal((0f, 0f, 400f, 400f), (v[0].X, v[0].Y, v[2].X, v[2].Y)); // square film fills the square
    }

    [Fact]
    public void AResizeOfTheSameTextureWaitsForTheNextRebuild()
    {
        using var rig = new VideoRig();
        var (video, player) = rig.Video();
        var renderer = Renderer(rig, video, new Vector2(400, 400));
        video.Open("A", true, false);
        rig.Host.StepFrames(3);
        Assert.Equal(87.5f, renderer.Vertices[0].Y);
        // The new size goes into the same texture object, so the renderer sees no change of
        // texture and keeps the 16:9 quad through the next frame.
        player.ChangeResolution(1000, 1000);
        rig.Host.Step();
        Assert.Equal(87.5f, renderer.Vertices[0].Y);
        // Marking the renderer dirty is enough: the next read of Vertices has the square shape
        // without another frame step.
        renderer.SetAllDirty();
        Assert.Equal(0f, renderer.Vertices[0].Y);
    }

    [Fact]
    public void AutoShowGoesBlackAtTheEndAndWhiteAtTheNextFirstFrame()
    {
        using var rig = new VideoRig();
        var (video, player) = rig.Video();
        // A half-second film ends well inside the 60 frames allowed below.
        player.FilmDuration = 0.5;
        var renderer = Renderer(rig, video, new Vector2(400, 400));
        video.Open("A", true, false);
        rig.Host.StepFrames(3);
        Assert.Equal(Color.White, renderer.Color);
        rig.Host.StepUntil(() => video.IsFinished, 60);
        // Black with full alpha, so the quad stays opaque and covers what lies behind it.
        Assert.Equal(new Color(0, 0, 0, 1), renderer.Color);
        video.Open("B", true, false);
        rig.Host.StepFrames(3);
        Assert.Equal(new Color(1, 1, 1, 1), renderer.Color);
    }

    [Fact]
    public void WithoutPreserveAspectThePictureIsStretched()
    {
        using var rig = new VideoRig();
        var (video, _) = rig.Video();
        // Letterboxed, a 16:9 film 300 wide would be 168.75 high; the full 500 expected below
        // shows that the film's shape is ignored.
        var renderer = Renderer(rig, video, new Vector2(300, 500), preserveAspect: false);
        video.Open("A", true, false);
        rig.Host.StepFrames(3);
        var v = renderer.Vertices;
        Assert.Equal((0f, 0f, 300f, 500f), (v[0].X, v[0].Y, v[2].X, v[2].Y));
    }

    [Fact]
    public void MaterialBindingFollowsTheFirstFrame()
    {
        using var rig = new VideoRig();
        var (sequence, _, _) = rig.Sequence();
        var material = new Material(Shader.Sprite);
        rig.Engine.Build(() =>
        {
            var binding = new SceneObject("Binding").AddComponent<VideoRendererMaterial>();
            binding.m_Source = sequence;
            binding.m_Material = material;
        });
        // The binding has already set the first player's texture before a film is opened; it moves
        // to the second player's once film A starts there.
        Assert.Same(sequence.m_Video1!.Texture, material.Textures["_MainTex"]);
        sequence.Open("A", true, false);
        rig.Host.StepFrames(3);
        Assert.Same(sequence.m_Video2!.Texture, material.Textures["_MainTex"]);
    }
}
