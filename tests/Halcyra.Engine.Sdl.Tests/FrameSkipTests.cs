using Xunit;

namespace Halcyra.Engine.Sdl.Tests;

[Collection(ProcessWide.NAME)]
public class FrameSkipTests
{
    private const string TIME_SOURCE = """
        #version 330 core
        in vec2 v_UV;
        in vec4 v_Color;
        uniform float u_Time;
        out vec4 o_Color;
        void main() { o_Color = vec4(fract(u_Time), 0.0, 0.0, 1.0); }
        """;

    private const string TINT_SOURCE = """
        #version 330 core
        in vec2 v_UV;
        in vec4 v_Color;
        uniform float u_Amount;
        out vec4 o_Color;
        void main() { o_Color = vec4(u_Amount, 0.0, 0.0, 1.0); }
        """;

    /// <summary>A small scene with every kind of content a frame can show, and the knobs a game turns.</summary>
    private sealed class Scene
    {
        public readonly Texture2D Label = new("Label", 2, 2);
        public readonly YuvTexture Film = new("Film", 4, 2);
        public readonly RenderTexture Inset = new("Inset", 16, 16);
        public readonly RenderTexture Hidden = new("Hidden", 8, 8);
        public readonly Material Tint = new(new Shader("Tint", TINT_SOURCE));
        public readonly Material Clock = new(new Shader("Clock", TIME_SOURCE));
        public Color Button = Color.White;
        public bool ShowClock;
        public bool DrawHidden;

        public Scene()
        {
            Label.Fill(Color.Green);
            Film.SetFrame(4, 2, [63, 63, 235, 235, 63, 63, 235, 235], [102, 128], [240, 128]);
            Tint.SetFloat("u_Amount", 0.5f);
        }

        private int m_Passed = -1;

        public void Draw(DrawList list)
        {
            // The film texture's way of getting pictures: for each new one, a pass that copies the planes over a target.
            if (Film.Version != m_Passed)
            {
                list.BeginTarget(Inset);
                list.DrawQuad(Film, new Rect(0, 0, 16, 16), Color.White);
                list.EndTarget();
                m_Passed = Film.Version;
            }
            list.DrawQuad(Film, new Rect(0, 100, 8, 4), Color.White);
            if (DrawHidden)
            {
                list.BeginTarget(Hidden, Color.Blue);
                list.EndTarget();
            }
            list.DrawQuad(Inset, new Rect(0, 0, 64, 64), Color.White);
            list.DrawQuad(Label, new Rect(70, 0, 20, 20), Color.White);
            list.FillRect(new Rect(100, 0, 30, 20), Button);
            list.DrawQuad(null, new Rect(140, 0, 20, 20), Color.White, Tint);
            if (ShowClock) list.DrawQuad(null, new Rect(170, 0, 20, 20), Color.White, Clock);
        }
    }

    public static TheoryData<string, bool> Changes => new()
    {
        { "nothing", false },
        { "new film picture", true },
        { "film range", true },
        { "label text", true },
        { "hover colour", true },
        { "material value", true },
        { "material set to the same value", false },
        { "screen effect", true },
        { "debug text", true },
        { "clear colour", true },
        { "pass into a target the frame does not show", false },
    };

    private static void Apply(string change, Scene scene, SdlHost host)
    {
        switch (change)
        {
            case "new film picture":
                scene.Film.SetFrame(4, 2, [235, 235, 63, 63, 235, 235, 63, 63], [128, 102], [128, 240]);
                break;
            case "film range":
                scene.Film.FullRange = true;
                break;
            case "label text":
                scene.Label.Fill(Color.Red);
                break;
            case "hover colour":
                scene.Button = new Color(0.8f, 0.8f, 0.8f);
                break;
            case "material value":
                scene.Tint.SetFloat("u_Amount", 0.75f);
                break;
            case "material set to the same value":
                scene.Tint.SetFloat("u_Amount", 0.5f);
                break;
            case "screen effect":
                host.Engine.Rendering.AddScreenEffect(new Material(new Shader("Same", """
                    #version 330 core
                    in vec2 v_UV;
                    uniform sampler2D u_Texture;
                    out vec4 o_Color;
                    void main() { o_Color = texture(u_Texture, v_UV); }
                    """)));
                break;
            case "debug text":
                host.Engine.DebugText.Visible = true;
                host.AfterFrame += () => host.Engine.DebugText.Label("changed");
                break;
            case "clear colour":
                host.Engine.Rendering.ClearColor = new Color(0.1f, 0.1f, 0.1f);
                break;
            case "pass into a target the frame does not show":
                scene.DrawHidden = true;
                break;
        }
    }

    [SdlTheory]
    [MemberData(nameof(Changes))]
    public void A_frame_is_drawn_and_swapped_only_when_something_in_it_changed(string change, bool drawn)
    {
        using var host = SdlTestHost.Create(320, 200);
        var scene = new Scene();
        host.Engine.Rendering.Register(new TestDrawing(scene.Draw));
        host.RunFrames(3);
        Assert.Equal(1, host.FramesPresented);
        Assert.Equal((1, 2), (host.Renderer.FramesDrawn, host.Renderer.FramesSkipped));
        var before = host.Renderer.ReadFrame();

        Apply(change, scene, host);
        host.RunFrames(1);
        Assert.Equal(drawn ? 2 : 1, host.FramesPresented);
        Assert.Equal(drawn ? 2 : 1, host.Renderer.FramesDrawn);

        // Once drawn, the same picture is not drawn again.
        host.RunFrames(2);
        Assert.Equal(drawn ? 2 : 1, host.FramesPresented);
        if (!drawn) Assert.Equal(before.Rgba, host.Renderer.ReadFrame().Rgba);
        if (change == "pass into a target the frame does not show")
            Assert.Equal((0, 0, 255), Rgb(host.Renderer.ReadPixels(scene.Hidden), 2, 2)); // the pass still ran
        Assert.DoesNotContain(host.Engine.Log.Entries, e => e.Message.StartsWith("OpenGL reported"));
    }

    [SdlFact]
    public void Time_driven_shaders_redraw_every_frame_and_an_exposed_window_is_drawn_again()
    {
        using var host = SdlTestHost.Create(320, 200);
        var scene = new Scene { ShowClock = true };
        host.Engine.Rendering.Register(new TestDrawing(scene.Draw));
        host.RunFrames(4);
        Assert.Equal(4, host.FramesPresented);

        scene.ShowClock = false;
        host.RunFrames(3);
        Assert.Equal(5, host.FramesPresented);
        host.Renderer.Invalidate(); // what the host does when the window reports it was exposed or resized
        host.RunFrames(1);
        Assert.Equal(6, host.FramesPresented);
    }

    [SdlFact]
    public void Screenshots_after_left_out_frames_show_the_picture_on_screen()
    {
        using var host = SdlTestHost.Create(320, 200);
        var scene = new Scene();
        host.Engine.Rendering.Register(new TestDrawing(scene.Draw));
        host.RunFrames(1);
        var drawn = host.Renderer.ReadFrame();
        host.RunFrames(5);
        Assert.Equal(1, host.FramesPresented);
        var shot = host.Renderer.ReadFrame();
        Assert.Equal(drawn.Rgba, shot.Rgba);
        AssertRgb((255, 0, 0), shot, 4, 32, 6);   // the film's left half, through the inset target
        AssertRgb((255, 255, 255), shot, 60, 32, 6);
        AssertRgb((0, 255, 0), shot, 75, 5, 1);

        // A new picture after skipped frames reaches the screenshot too.
        Apply("new film picture", scene, host);
        host.RunFrames(1);
        AssertRgb((255, 255, 255), host.Renderer.ReadFrame(), 4, 32, 6);

        var path = Path.Combine(Path.GetTempPath(), "halcyra-skip-" + Guid.NewGuid().ToString("N")[..8] + ".png");
        try
        {
            host.RunFrames(3);
            host.SaveScreenshot(path);
            using var png = SkiaSharp.SKBitmap.Decode(path);
            var p = png.GetPixel(4, 32);
            Assert.True(p.Red > 240 && p.Green > 240 && p.Blue > 240, $"screenshot pixel {p}");
        }
        finally
        {
            File.Delete(path);
        }
    }

    [SdlFact]
    public void Drawing_straight_to_the_window_gives_the_picture_of_the_off_screen_frame()
    {
        using var host = SdlTestHost.Create(320, 200);
        var scene = new Scene();
        var mixed = new RenderTexture("Mixed", 40, 40);
        host.Engine.Rendering.ClearColor = new Color(0.2f, 0.2f, 0.3f);
        host.Engine.Rendering.Register(new TestDrawing(list =>
        {
            scene.Draw(list);
            // Clips are flipped in the window too, also inside a target drawn mid-frame.
            list.PushClip(new Rect(10, 100, 50, 30));
            list.FillRect(new Rect(0, 90, 320, 110), new Color(1, 0.5f, 0, 0.75f));
            list.BeginTarget(mixed, Color.Black);
            list.PushClip(new Rect(0, 0, 20, 10));
            list.FillRect(new Rect(0, 0, 40, 40), Color.Yellow);
            list.PopClip();
            list.EndTarget();
            list.FillRect(new Rect(40, 110, 40, 40), Color.Blue);
            list.PopClip();
            list.DrawQuad(mixed, new Rect(200, 120, 80, 80), Color.White);
            list.DrawQuad(scene.Film, new Rect(200, 40, 80, 40), Color.White);
        }));
        var engine = host.Engine;
        var renderer = host.Renderer;

        var list = engine.Rendering.BuildFrame(320, 200);
        renderer.DirectToWindow = true;
        renderer.RenderFrame(list, 320, 200, engine.Rendering.ClearColor);
        Assert.True(renderer.LastFrameInWindow);
        var window = renderer.ReadWindow(320, 200);

        renderer.DirectToWindow = false;
        renderer.RenderFrame(list, 320, 200, engine.Rendering.ClearColor);
        Assert.False(renderer.LastFrameInWindow);
        var frame = renderer.ReadFrame();
        renderer.Present(320, 200);
        var blitted = renderer.ReadWindow(320, 200);

        Assert.True(frame.CountColors(16) > 8, "the scene has its colours");
        AssertSame(frame, window);
        AssertSame(frame, blitted);
        // Upright: the yellow strip of the mixed target is at its top, the clipped orange band low on the left.
        AssertRgb((255, 235, 4), window, 205, 125, 1);
        AssertRgb((0, 0, 0), window, 205, 195, 1);
        Assert.Equal(Rgb(window, 20, 105), Rgb(frame, 20, 105));
        Assert.NotEqual(Rgb(window, 20, 95), Rgb(window, 20, 105));

        // The film target whose copy was left undone holds the picture once its pixels are asked for.
        AssertRgb((255, 0, 0), renderer.ReadPixels(scene.Inset), 2, 8, 6);
        AssertRgb((255, 255, 255), renderer.ReadPixels(scene.Inset), 14, 8, 6);
        Assert.DoesNotContain(engine.Log.Entries, e => e.Message.StartsWith("OpenGL reported"));
    }

    [SdlFact]
    public void A_film_target_drawn_over_after_its_picture_keeps_the_picture_underneath()
    {
        using var host = SdlTestHost.Create(320, 200);
        var scene = new Scene();
        host.Engine.Rendering.Register(new TestDrawing(list =>
        {
            // The picture pass is left undone, so the second pass into the same target must copy it in first.
            list.BeginTarget(scene.Inset);
            list.DrawQuad(scene.Film, new Rect(0, 0, 16, 16), Color.White);
            list.EndTarget();
            list.BeginTarget(scene.Inset);
            list.FillRect(new Rect(6, 0, 4, 4), Color.Green);
            list.EndTarget();
            list.DrawQuad(scene.Inset, new Rect(0, 0, 64, 64), Color.White);
        }));
        host.RunFrames(1);
        var frame = host.Renderer.ReadFrame();
        AssertRgb((255, 0, 0), frame, 4, 40, 6);
        AssertRgb((255, 255, 255), frame, 60, 40, 6);
        AssertRgb((0, 255, 0), frame, 32, 6, 1);
    }

    private static (int R, int G, int B) Rgb(PixelImage image, int x, int y)
    {
        var p = image[x, y];
        return (p.R, p.G, p.B);
    }

    private static void AssertRgb((int R, int G, int B) expected, PixelImage image, int x, int y, int tolerance)
    {
        var p = Rgb(image, x, y);
        Assert.True(Math.Abs(p.R - expected.R) <= tolerance && Math.Abs(p.G - expected.G) <= tolerance && Math.Abs(p.B - expected.B) <= tolerance,
            $"pixel ({x},{y}) is {p}, expected {expected}");
    }

    private static void AssertSame(PixelImage expected, PixelImage actual)
    {
        Assert.Equal((expected.Width, expected.Height), (actual.Width, actual.Height));
        var worst = 0;
        var at = -1;
        for (var i = 0; i < expected.Rgba.Length; i++)
        {
            var d = Math.Abs(expected.Rgba[i] - actual.Rgba[i]);
            if (d > worst) (worst, at) = (d, i);
        }
        Assert.True(worst <= 1, $"pixel ({at / 4 % expected.Width},{at / 4 / expected.Width}) differs by {worst}");
    }
}

