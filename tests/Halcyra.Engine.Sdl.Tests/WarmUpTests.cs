/*
 * Renders small scenes through a real offscreen host and compares pixels read back from the window
 * and from render targets. One test takes a reference picture, runs the shader warm-up to its end
 * and expects the same pixels before and after a redraw. The other follows a target across two
 * frames, first only cleared, then drawn into without a clear. Both feed the renderer through a
 * registered TestDrawing, which is called again for each frame built.
 */
using Xunit;

namespace Halcyra.Engine.Sdl.Tests;

/// <summary>
/// xUnit runs the classes of one collection one after another, so this class never overlaps another
/// that names ProcessWide.
/// </summary>
[Collection(ProcessWide.NAME)]
public class WarmUpTests
{
    /// <summary>
    /// Halves green and blue, so white comes out as (1, 0.5, 0.5), and multiplies all four channels
    /// by the vertex alpha. Its inputs and the sampler carry the names the renderer supplies.
    /// </summary>
    private const string TINT = """
        #version 330 core
        in vec2 v_UV;
        in vec4 v_Color;
        uniform sampler2D u_Texture;
        out vec4 o_Color;
        void main() { o_Color = vec4(texture(u_Texture, v_UV).rgb * vec3(1.0, 0.5, 0.5), 1.0) * v_Color.a; }
        """;

    [SdlFact]
    public void The_warm_up_draws_every_program_into_nothing_the_window_or_a_target_shows_and_frames_still_draw_after_it()
    {
        using var host = SdlTestHost.Create(64, 48);
        var target = new RenderTexture("Inset", 16, 16);
        var film = new YuvTexture("Film", 4, 2);
        // A 4 by 2 frame has eight luma bytes but two in each chroma plane, as chroma is halved in
        // both directions.
        film.SetFrame(4, 2, [63, 63, 235, 235, 63, 63, 235, 235], [102, 128], [240, 128]);
        var tint = new Material(new Shader("Tint", TINT));
        // One frame uses the sprite, film and tint programs, a target and a translucent fill, so
        // the comparison covers them all. The target is filled before the quad that samples it.
        host.Engine.Rendering.Register(new TestDrawing(list =>
        {
            list.BeginTarget(target, Color.Blue);
            list.FillRect(new Rect(0, 0, 8, 16), Color.Yellow);
            list.EndTarget();
            list.DrawQuad(target, new Rect(0, 0, 16, 16), Color.White);
            list.DrawQuad(film, new Rect(16, 0, 16, 8), Color.White);
            list.DrawQuad(Texture2D.White, new Rect(32, 0, 16, 16), Color.White, tint);
            list.FillRect(new Rect(48, 0, 16, 16), new Color(0, 1, 0, 0.5f));
        }));
        var renderer = host.Renderer;
        var list = host.Engine.Rendering.BuildFrame(64, 48);
        renderer.RenderFrame(list, 64, 48, Color.Black);
        var window = renderer.ReadWindow(64, 48);
        var inset = renderer.ReadPixels(target);

        // Each call does one step and returns false once none is left, so steps counts the work
        // done.
        var steps = 0;
        while (renderer.WarmUpNext()) steps++;

        Assert.True(steps > 0);
        Assert.Equal(0, renderer.WarmUpRemaining);
        Assert.False(renderer.WarmUpNext());
        // The first set is the required minimum; the renderer may have warmed other programs as
        // well.
        Assert.Superset(new HashSet<string> { "Sprite", "Yuv", "Tint" }, renderer.WarmedPrograms.ToHashSet());
        // Nothing is rendered between the warm-up and these reads, so a stray warm-up draw into
        // the window or the target would show here.
        Assert.Equal(window.Rgba, renderer.ReadWindow(64, 48).Rgba);
        Assert.Equal(inset.Rgba, renderer.ReadPixels(target).Rgba);

        // The state it leaves behind is the renderer's own: the same frame draws the same pixels again.
        renderer.Invalidate();
        renderer.RenderFrame(host.Engine.Rendering.BuildFrame(64, 48), 64, 48, Color.Black);
        Assert.Equal(window.Rgba, renderer.ReadWindow(64, 48).Rgba);
    }

    [SdlFact]
    public void A_target_only_cleared_to_a_colour_shows_that_colour_and_keeps_it_under_what_is_drawn_into_it_later()
    {
        using var host = SdlTestHost.Create(64, 32);
        var target = new RenderTexture("Waiting film", 16, 16);
        // Captured by the drawing below, so changing it between frames switches what the next
        // frame records.
        var drawInto = false;
        host.Engine.Rendering.ClearColor = Color.Red;
        host.Engine.Rendering.Register(new TestDrawing(list =>
        {
            if (!drawInto)
            {
                list.BeginTarget(target, Color.Black);
                list.EndTarget();
            }
            else
            {
                // Begun without a colour, so the target is not cleared: the right half must still
                // hold the black of the frame before.
                list.BeginTarget(target);
                list.FillRect(new Rect(0, 0, 8, 16), Color.Yellow);
                list.EndTarget();
            }
            list.DrawQuad(target, new Rect(0, 0, 16, 16), Color.White);
            list.DrawQuad(target, new Rect(16, 0, 16, 16), new Color(1, 1, 1, 0.5f));
            list.DrawQuad(target, new Rect(32, 0, 16, 16), new Color(0, 1, 1));
        }));

        host.RunFrames(1);
        var frame = host.Renderer.ReadFrame();
        RendererTestsAccess.AssertPixel(frame, 8, 8, 0, 0, 0);
        RendererTestsAccess.AssertPixel(frame, 24, 8, 128, 0, 0, 4); // half black over red
        RendererTestsAccess.AssertPixel(frame, 40, 8, 0, 0, 0);
        // The three quads end at x = 48, so this pixel shows the red clear colour.
        RendererTestsAccess.AssertPixel(frame, 56, 8, 255, 0, 0);

        drawInto = true;
        host.RunFrames(1);
        frame = host.Renderer.ReadFrame();
        // The engine's yellow reads back as 255, 235, 4, not as full green with no blue.
        RendererTestsAccess.AssertPixel(frame, 4, 8, 255, 235, 4);
        RendererTestsAccess.AssertPixel(frame, 12, 8, 0, 0, 0);
        var pixels = host.Renderer.ReadPixels(target);
        RendererTestsAccess.AssertPixel(pixels, 4, 4, 255, 235, 4);
        RendererTestsAccess.AssertPixel(pixels, 12, 4, 0, 0, 0);
        // AssertPixel ignores alpha, so the kept half is checked here for staying opaque.
        Assert.Equal(255, pixels[12, 4].A);
    }
}

internal static class RendererTestsAccess
{
    /// <summary>
    /// Compares red, green and blue separately, with the tolerance included: 128 with a tolerance
    /// of 4 accepts 124 to 132.
    /// </summary>
    public static void AssertPixel(PixelImage image, int x, int y, int r, int g, int b, int tolerance = 3)
    {
        var p = image[x, y];
        Assert.True(Math.Abs(p.R - r) <= tolerance && Math.Abs(p.G - g) <= tolerance && Math.Abs(p.B - b) <= tolerance,
            $"pixel ({x},{y}) is ({p.R},{p.G},{p.B}), expected ({r},{g},{b})");
    }
}
