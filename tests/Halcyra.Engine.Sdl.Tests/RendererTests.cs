using Xunit;

namespace Halcyra.Engine.Sdl.Tests;

public class RendererTests
{
    private static void AssertPixel(PixelImage image, int x, int y, int r, int g, int b, int tolerance = 3)
    {
        var p = image[x, y];
        Assert.True(Math.Abs(p.R - r) <= tolerance && Math.Abs(p.G - g) <= tolerance && Math.Abs(p.B - b) <= tolerance,
            $"pixel ({x},{y}) is ({p.R},{p.G},{p.B}), expected ({r},{g},{b})");
    }

    [SdlFact]
    public void Quads_clips_targets_and_film_planes_draw_the_expected_colours()
    {
        using var host = SdlTestHost.Create(320, 200);
        var target = new RenderTexture("Inset", 40, 40);
        var film = new YuvTexture("Film", 4, 2);
        // Left half BT.709 red (63, 102, 240), right half limited-range white (235, 128, 128).
        film.SetFrame(4, 2, [63, 63, 235, 235, 63, 63, 235, 235], [102, 128], [240, 128]);
        var textured = new Texture2D("Checker", 2, 1);
        textured.SetPixels([0, 0, 255, 255, 255, 255, 0, 255], 2, 1);
        textured.LinearFilter = false;
        host.Engine.Rendering.ClearColor = new Color(0.2f, 0.2f, 0.2f);
        host.Engine.Rendering.Register(new TestDrawing(list =>
        {
            list.FillRect(new Rect(0, 0, 20, 20), Color.Red);
            list.FillRect(new Rect(20, 0, 20, 20), new Color(1, 1, 1, 0.5f));
            list.DrawQuad(textured, new Rect(40, 0, 20, 20), Color.White);
            // Nested clips intersect: only 60..70 x 40..50 of the green square survives.
            list.PushClip(new Rect(50, 30, 40, 40));
            list.PushClip(new Rect(60, 40, 100, 10));
            list.FillRect(new Rect(0, 0, 320, 200), Color.Green);
            list.PopClip();
            list.PopClip();
            list.BeginTarget(target, Color.Blue);
            list.FillRect(new Rect(0, 0, 20, 40), Color.Yellow);
            list.EndTarget();
            list.DrawQuad(target, new Rect(100, 0, 40, 40), Color.White);
            list.DrawQuad(film, new Rect(200, 0, 40, 20), Color.White);
        }));

        host.RunFrames(2);
        var frame = host.Renderer.ReadFrame();

        Assert.Equal(320, frame.Width);
        AssertPixel(frame, 5, 5, 255, 0, 0);
        AssertPixel(frame, 25, 5, 153, 153, 153); // half white over 51 grey: 127.5 + 25.5
        AssertPixel(frame, 45, 5, 0, 0, 255);
        AssertPixel(frame, 55, 5, 255, 255, 0);
        AssertPixel(frame, 65, 45, 0, 255, 0);
        AssertPixel(frame, 55, 45, 51, 51, 51);
        AssertPixel(frame, 65, 55, 51, 51, 51);
        AssertPixel(frame, 105, 5, 255, 235, 4, 4);  // the target's yellow half, upright
        AssertPixel(frame, 135, 35, 0, 0, 255);
        AssertPixel(frame, 202, 10, 255, 0, 0, 6);
        AssertPixel(frame, 238, 10, 255, 255, 255, 3);
        Assert.Equal(40, host.Renderer.ReadPixels(target).Width);
        AssertPixel(host.Renderer.ReadPixels(target), 5, 5, 255, 235, 4, 4);

        film.FullRange = true;
        host.RunFrames(1);
        AssertPixel(host.Renderer.ReadFrame(), 238, 10, 235, 235, 235, 3);
    }
}
