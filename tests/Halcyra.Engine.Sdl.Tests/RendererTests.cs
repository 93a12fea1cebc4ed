using System.Runtime.InteropServices;
using Xunit;

namespace Halcyra.Engine.Sdl.Tests;

[Collection(ProcessWide.NAME)]
public class RendererTests
{
    /// <summary>
    /// Compares channel by channel, with the tolerance included, to allow for rounding in blending
    /// and colour conversion. Alpha is not compared.
    /// </summary>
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
        // The film has 4 x 2 luma samples but only 2 x 1 in each chroma plane, so one chroma
        // sample colours a 2 x 2 block: the first the left half, the second the right.
        var film = new YuvTexture("Film", 4, 2);
        // Left half BT.709 red (63, 102, 240), right half limited-range white (235, 128, 128).
        film.SetFrame(4, 2, [63, 63, 235, 235, 63, 63, 235, 235], [102, 128], [240, 128]);
        var textured = new Texture2D("Checker", 2, 1);
        // Bytes are in RGBA order: a blue texel, then a yellow one.
        textured.SetPixels([0, 0, 255, 255, 255, 255, 0, 255], 2, 1);
        // With linear filtering the sample at x 45 would sit at u = 5.5 / 20 = 0.275, past the
        // first texel's centre at 0.25, and take in 5% yellow, about 13 levels, more than the
        // tolerance allows.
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
            // Between BeginTarget and EndTarget the coordinates are the target's own 40 x 40, so
            // this fills its left half and leaves the right half in the clear colour.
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
        // Each of these two points lies inside the outer clip (50..90 x 30..70) but outside the
        // inner one, first to the left of it, then below. The clear colour, 0.2 * 255 = 51, shows
        // that the inner clip cuts on both axes.
        AssertPixel(frame, 55, 45, 51, 51, 51);
        AssertPixel(frame, 65, 55, 51, 51, 51);
        AssertPixel(frame, 105, 5, 255, 235, 4, 4);  // the target's yellow half, upright
        AssertPixel(frame, 135, 35, 0, 0, 255);
        // The samples lie near the film's outer edges, away from the middle where filtering may
        // mix the red and white chroma.
        AssertPixel(frame, 202, 10, 255, 0, 0, 6);
        AssertPixel(frame, 238, 10, 255, 255, 255, 3);
        Assert.Equal(40, host.Renderer.ReadPixels(target).Width);
        AssertPixel(host.Renderer.ReadPixels(target), 5, 5, 255, 235, 4, 4);

        // Limited range stretches 16..235 to 0..255, so luma 235 gave (235 - 16) * 255 / 219 =
        // 255. Taken as full range, the same byte with neutral chroma stays 235.
        film.FullRange = true;
        host.RunFrames(1);
        AssertPixel(host.Renderer.ReadFrame(), 238, 10, 235, 235, 235, 3);

        // A released texture frees its GL copy and is no longer drawn.
        var held = host.Renderer.TextureCount;
        textured.Release();
        host.RunFrames(1);
        Assert.Equal(held - 1, host.Renderer.TextureCount);
        AssertPixel(host.Renderer.ReadFrame(), 45, 5, 51, 51, 51);
        Assert.DoesNotContain(host.Engine.Log.Entries, e => e.Message.StartsWith("OpenGL reported"));
    }

    /// <summary>
    /// Each output channel depends on a different input, so a parameter that does not arrive can be
    /// told from the colour: red needs the float and the tint, green the mask texture, blue the
    /// resolution. The test never sets u_Resolution; the renderer supplies it.
    /// </summary>
    private const string MATERIAL_SOURCE = """
        #version 330 core
        in vec2 v_UV;
        in vec4 v_Color;
        uniform sampler2D u_Texture;
        uniform sampler2D u_Mask;
        uniform float u_Amount;
        uniform vec4 u_Tint;
        uniform vec2 u_Resolution;
        out vec4 o_Color;
        void main() {
            o_Color = vec4(u_Amount * u_Tint.r, texture(u_Mask, v_UV).g, u_Resolution.x / 1000.0, 1.0);
        }
        """;

    /// <summary>
    /// Builds a screen effect around one GLSL expression in which c is the picture so far. With the
    /// $$ prefix only double braces are filled in, so the single braces of the shader stay as they
    /// are.
    /// </summary>
    private static Shader Effect(string name, string expression) => new(name, $$"""
        #version 330 core
        in vec2 v_UV;
        uniform sampler2D u_Texture;
        out vec4 o_Color;
        void main() {
            vec4 c = texture(u_Texture, v_UV);
            o_Color = {{expression}};
        }
        """);

    [SdlFact]
    public void Material_shaders_get_their_parameters_and_screen_effects_apply_in_order()
    {
        using var host = SdlTestHost.Create(320, 200);
        var mask = new Texture2D("Mask", 1, 1);
        mask.Fill(new Color(0, 0.25f, 0));
        var material = new Material(new Shader("Parameters", MATERIAL_SOURCE));
        material.SetFloat("u_Amount", 0.5f);
        material.SetColor("u_Tint", new Color(1, 0, 0));
        material.SetTexture("u_Mask", mask);
        // The undeclared name makes the GLSL compiler reject the source, which leads to the
        // fallback and the log entry checked below.
        var broken = new Material(new Shader("Broken", "#version 330 core\nvoid main() { nonsense; }"));
        host.Engine.Rendering.Register(new TestDrawing(list =>
        {
            list.DrawQuad(null, new Rect(0, 0, 20, 20), Color.White, material);
            list.DrawQuad(null, new Rect(20, 0, 20, 20), Color.White, broken);
            list.FillRect(new Rect(40, 0, 20, 20), Color.Red);
        }));

        host.RunFrames(1);
        var frame = host.Renderer.ReadFrame();
        // Red is 0.5 * 1 * 255 = 127.5, green 0.25 * 255 = 63.75 and blue 320 / 1000 * 255 = 81.6,
        // each rounded.
        AssertPixel(frame, 5, 5, 128, 64, 82);
        AssertPixel(frame, 25, 5, 255, 255, 255); // falls back to the plain sprite shader
        Assert.Contains(host.Engine.Log.Entries, e => e.Type == LogType.Error && e.Message.StartsWith("Shader Broken does not compile"));

        // Invert, then halve: red becomes (0, 128, 128); the other order would give (128, 255, 255).
        host.Engine.Rendering.AddScreenEffect(new Material(Effect("Invert", "vec4(1.0 - c.rgb, 1.0)")));
        host.Engine.Rendering.AddScreenEffect(new Material(Effect("Halve", "vec4(c.rgb * 0.5, 1.0)")));
        host.RunFrames(1);
        AssertPixel(host.Renderer.ReadFrame(), 45, 5, 0, 128, 128);
        AssertPixel(host.Renderer.ReadFrame(), 100, 100, 128, 128, 128); // cleared black, inverted, halved

        // Drawing from the overlay's order on goes over the effects' result, untouched by them.
        host.Engine.Rendering.Register(new TestDrawing(list => list.FillRect(new Rect(60, 0, 20, 20), Color.Red), host.Engine.Rendering.OverlayRenderOrder));
        host.RunFrames(1);
        AssertPixel(host.Renderer.ReadFrame(), 65, 5, 255, 0, 0);
        AssertPixel(host.Renderer.ReadFrame(), 45, 5, 0, 128, 128);
        Assert.DoesNotContain(host.Engine.Log.Entries, e => e.Message.StartsWith("OpenGL reported"));
    }

    /// <summary>
    /// Records the pictures handed back and frees nothing; the memory belongs to the test, which
    /// frees it in its finally block.
    /// </summary>
    private sealed class CountingOwner : IYuvPictureOwner
    {
        public readonly List<IntPtr> GivenBack = new();
        public void GiveBack(IntPtr picture) => GivenBack.Add(picture);
    }

    [SdlFact]
    public void A_film_picture_shown_in_place_with_padded_rows_draws_the_same_pixels_as_a_copied_one()
    {
        using var host = SdlTestHost.Create(320, 200);
        // The test pattern of the first test, as a decoder lays it out: rows 32 bytes apart, padding not black.
        const int stride = 32;
        // Four rows of 32 bytes: two of luma, then one for each chroma plane, at offsets 0, 32, 64
        // and 96.
        var memory = Marshal.AllocHGlobal(stride * 4);
        try
        {
            var bytes = new byte[stride * 4];
            // The padding holds 16, a value absent from the picture. An upload that ignored the
            // stride would read the second luma row from these bytes instead of 63, 63, 235, 235
            // and fail the comparison.
            Array.Fill(bytes, (byte)16);
            byte[] row = [63, 63, 235, 235];
            row.CopyTo(bytes, 0);
            row.CopyTo(bytes, stride);
            bytes[2 * stride] = 102; bytes[2 * stride + 1] = 128;
            bytes[3 * stride] = 240; bytes[3 * stride + 1] = 128;
            Marshal.Copy(bytes, 0, memory, bytes.Length);
            var owner = new CountingOwner();
            var lent = new YuvTexture("Lent", 4, 2);
            // Each plane comes with its own row distance. The memory argument after the planes is
            // the handle passed to the owner's GiveBack, which is how the test recognises it
            // later.
            lent.ShowLent(4, 2, false, new YuvPlanes(memory, stride, memory + 2 * stride, stride, memory + 3 * stride, stride), memory, owner);
            var copied = new YuvTexture("Copied", 4, 2);
            copied.SetFrame(4, 2, [63, 63, 235, 235, 63, 63, 235, 235], [102, 128], [240, 128]);
            host.Engine.Rendering.Register(new TestDrawing(list =>
            {
                list.DrawQuad(copied, new Rect(0, 0, 160, 100), Color.White);
                list.DrawQuad(lent, new Rect(160, 0, 160, 100), Color.White);
            }));

            host.RunFrames(2);
            var frame = host.Renderer.ReadFrame();
            // Compares every third pixel in both directions, without tolerance: both quads have
            // the same size and differ only in where their data came from, so the colours must
            // match exactly.
            for (var y = 0; y < 100; y += 3)
                for (var x = 0; x < 160; x += 3)
                    Assert.Equal(frame[x, y], frame[x + 160, y]);
            AssertPixel(frame, 170, 50, 255, 0, 0, 6);
            AssertPixel(frame, 310, 50, 255, 255, 255, 3);
            // Uploaded, but still the texture's until it is released (a redraw or a read of its pixels may need it).
            Assert.Empty(owner.GivenBack);
            // The last sample of the second row is byte 32 + 3 of the lent memory. Reading it
            // after the upload shows that the planes can still be reached at this point.
            Assert.Equal(235, lent.LumaAt(3, 1));
            lent.Release();
            // Exactly one entry: the picture goes back once, on release.
            Assert.Equal([memory], owner.GivenBack);
            Assert.DoesNotContain(host.Engine.Log.Entries, e => e.Message.StartsWith("OpenGL reported"));
        }
        finally
        {
            Marshal.FreeHGlobal(memory);
        }
    }

    [SdlFact]
    public void Flat_plates_join_the_batch_of_the_picture_they_sit_between()
    {
        using var host = SdlTestHost.Create(320, 200);
        var film = new YuvTexture("Film", 4, 2);
        film.SetFrame(4, 2, [63, 63, 235, 235, 63, 63, 235, 235], [102, 128], [240, 128]);
        var icons = new Texture2D("Icons", 1, 1);
        icons.Fill(Color.Green);
        host.Engine.Rendering.Register(new TestDrawing(list =>
        {
            // A film with a half-transparent plate over it, then a row of icons on plates: two pictures, two calls.
            list.DrawQuad(film, new Rect(0, 0, 320, 100), Color.White);
            // A plain colour needs no picture of its own, which lets the plate share the film's
            // draw call and the blue plates share that of the icons.
            list.FillRect(new Rect(0, 60, 160, 20), new Color(0, 0, 0, 0.5f));
            for (var i = 0; i < 4; i++)
            {
                list.FillRect(new Rect(10 + i * 40, 120, 30, 30), Color.Blue);
                list.DrawQuad(icons, new Rect(15 + i * 40, 125, 20, 20), Color.White);
            }
        }));

        host.RunFrames(1);
        // Ten quads in two calls: the film with its plate, then four plates and four icons. Order
        // within a call still counts, as the pixels below show plates over the film and icons over
        // plates.
        Assert.Equal(2, host.Renderer.DrawCalls);
        var frame = host.Renderer.ReadFrame();
        AssertPixel(frame, 40, 30, 255, 0, 0, 6);   // the film's red half
        AssertPixel(frame, 40, 70, 128, 0, 0, 6);   // under the plate: half as bright
        // The first plate covers 10..40 x 120..150 and its icon 15..35 x 125..145, so (12, 122) is
        // on the plate's bare rim.
        AssertPixel(frame, 12, 122, 0, 0, 255);     // a plate
        AssertPixel(frame, 25, 135, 0, 255, 0);     // its icon
        AssertPixel(frame, 100, 190, 0, 0, 0);      // cleared
    }

    [SdlFact]
    public void A_screenshot_is_a_png_of_the_window_with_the_picture_in_it()
    {
        using var host = SdlTestHost.Create(320, 200);
        host.Engine.Rendering.Register(new TestDrawing(list =>
        {
            list.FillRect(new Rect(0, 0, 160, 200), Color.Blue);
            list.FillRect(new Rect(10, 150, 20, 20), Color.Green);
        }));
        host.Engine.DebugText.Visible = true;
        // The label is set again after every frame, with the frame's number, so the debug panel
        // has something to show when the screenshot is taken.
        host.AfterFrame += () => host.Engine.DebugText.Label("Frame " + host.Engine.Time.FrameCount);
        var path = Path.Combine(Path.GetTempPath(), "halcyra-shot-" + Guid.NewGuid().ToString("N")[..8] + ".png");
        try
        {
            host.RunFrames(3);
            host.SaveScreenshot(path);
            Assert.Equal(2, host.Renderer.DrawCalls); // both squares in one batch, then the debug text

            using var png = SkiaSharp.SKBitmap.Decode(path);
            Assert.Equal((320, 200), (png.Width, png.Height));
            // The square covers y 150 to 170. In an image written upside down it would be at 30 to
            // 50, and this point would be blue.
            Assert.Equal(new SkiaSharp.SKColor(0, 255, 0), png.GetPixel(15, 160)); // upright: the green square is low
            Assert.Equal(new SkiaSharp.SKColor(0, 0, 0), png.GetPixel(300, 190));
            // The debug text panel sits in the top-left corner over the blue half.
            Assert.NotEqual(new SkiaSharp.SKColor(0, 0, 255), png.GetPixel(12, 12));
            Assert.Equal(new SkiaSharp.SKColor(0, 0, 255), png.GetPixel(150, 100));
        }
        finally
        {
            File.Delete(path);
        }
    }

    [SdlFact]
    public void Textures_dropped_without_a_release_lose_their_gl_copies()
    {
        using var host = SdlTestHost.Create(64, 64);
        var frame = 0;
        host.Engine.Rendering.Register(new TestDrawing(list =>
        {
            // A new picture every frame, as a label showing ever new text makes; nobody releases them.
            if (frame++ < 5)
            {
                var picture = new Texture2D("Line " + frame, 8, 8);
                picture.Fill(Color.White);
                list.DrawQuad(picture, new Rect(0, 0, 8, 8), Color.White);
            }
        }));
        host.RunFrames(5);
        var withPictures = host.Renderer.TextureCount;
        host.RunFrames(1);
        // A GL copy counts as orphaned only once its Texture2D has been collected, so the
        // collection and the finalizers must come before FreeOrphanedTextures. The checks ask for
        // four of the five, leaving room for one that something still references.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        Assert.True(host.Renderer.FreeOrphanedTextures() >= 4);
        Assert.True(host.Renderer.TextureCount <= withPictures - 4);
    }

    // A ready picture (as a film's worker makes it for a software renderer): quadrants red, green, blue and white
    // in BGRA rows, with a translucent black plate over its middle.
    [SdlTheory]
    [InlineData(0, 0, 320, 200, true)]      // the whole window at its own size: copied, no clear needed
    [InlineData(40, 30, 320, 200, true)]    // its own size, moved and partly outside: copied, the rest cleared
    [InlineData(0, 0, 160, 100, false)]     // another size: drawn through the texture
    public void A_ready_picture_at_its_own_size_is_copied_and_shows_what_drawing_it_would(int x, int y, int w, int h, bool copied)
    {
        using var host = SdlTestHost.Create(320, 200);
        const int pw = 320, ph = 200;
        var memory = Marshal.AllocHGlobal(pw * ph * 4);
        try
        {
            var bytes = new byte[pw * ph * 4];
            for (var py = 0; py < ph; py++)
                for (var px = 0; px < pw; px++)
                {
                    var (r, g, b) = Quadrant(px, py, pw, ph);
                    var at = (py * pw + px) * 4;
                    (bytes[at], bytes[at + 1], bytes[at + 2], bytes[at + 3]) = ((byte)b, (byte)g, (byte)r, 255);
                }
            Marshal.Copy(bytes, 0, memory, bytes.Length);
            var picture = new YuvTexture("Ready", pw, ph);
            picture.ShowLent(pw, ph, true, new YuvPlanes(memory, pw * 4, IntPtr.Zero, 0, IntPtr.Zero, 0), memory, new CountingOwner(), packed: true);
            var plate = new Rect(100, 80, 120, 40);
            host.Engine.Rendering.ClearColor = new Color(0.2f, 0.2f, 0.2f);
            host.Engine.Rendering.Register(new TestDrawing(list =>
            {
                list.DrawQuad(picture, new Rect(x, y, w, h), Color.White);
                list.FillRect(plate, new Color(0, 0, 0, 0.5f));
            }));

            var before = host.Renderer.PicturesCopied;
            var frameList = host.Engine.Rendering.BuildFrame(320, 200);
            host.Renderer.RenderFrame(frameList, 320, 200, host.Engine.Rendering.ClearColor);
            var window = host.Renderer.ReadWindow(320, 200);
            // Read back composed off screen from the same record: the copy into a target, whose rows run the other way.
            var composed = host.Renderer.ReadFrame();
            Assert.Equal(copied ? 2 : 0, host.Renderer.PicturesCopied - before);
            foreach (var image in new[] { window, composed })
                for (var sy = 5; sy < 200; sy += 10)
                    for (var sx = 5; sx < 320; sx += 10)
                    {
                        var (r, g, b) = (51, 51, 51);
                        if (sx >= x && sx < x + w && sy >= y && sy < y + h)
                            (r, g, b) = Quadrant((sx - x) * pw / w, (sy - y) * ph / h, pw, ph);
                        if (plate.Contains(sx, sy)) (r, g, b) = (r / 2, g / 2, b / 2);
                        AssertPixel(image, sx, sy, r, g, b);
                    }
            Assert.DoesNotContain(host.Engine.Log.Entries, e => e.Message.StartsWith("OpenGL reported"));
        }
        finally
        {
            Marshal.FreeHGlobal(memory);
        }
    }

    [SdlFact]
    public void A_film_target_cleared_resized_and_fed_pictures_shows_each_state_and_reads_back_its_picture()
    {
        using var host = SdlTestHost.Create(320, 200);
        var target = new RenderTexture("Film target", 80, 40);
        var film = new YuvTexture("Film", 4, 2);
        film.SetFrame(4, 2, [63, 63, 235, 235, 63, 63, 235, 235], [102, 128], [240, 128]);
        var step = "blue";
        host.Engine.Rendering.ClearColor = new Color(0.2f, 0.2f, 0.2f);
        host.Engine.Rendering.Register(new TestDrawing(list =>
        {
            switch (step)
            {
                case "blue":
                    list.BeginTarget(target, Color.Blue);
                    list.EndTarget();
                    break;
                case "picture":
                    list.BeginTarget(target);
                    list.DrawQuad(film, new Rect(0, 0, target.Width, target.Height), Color.White);
                    list.EndTarget();
                    break;
                case "transparent":
                    list.BeginTarget(target, new Color(0, 0, 0, 0));
                    list.EndTarget();
                    break;
            }
            list.DrawQuad(target, new Rect(0, 0, 160, 80), Color.White);
        }));

        host.RunFrames(1);
        AssertPixel(host.Renderer.ReadFrame(), 10, 10, 0, 0, 255);
        // The film's size becomes known: what the target held at the old size is not shown again.
        target.Resize(40, 20);
        step = "picture";
        host.RunFrames(1);
        var frame = host.Renderer.ReadFrame();
        AssertPixel(frame, 10, 10, 255, 0, 0, 6);
        AssertPixel(frame, 150, 70, 255, 255, 255);
        // Cleared to transparent: the last picture is gone, the window's clear colour shows through.
        step = "transparent";
        host.RunFrames(1);
        AssertPixel(host.Renderer.ReadFrame(), 10, 10, 51, 51, 51);
        var cleared = host.Renderer.ReadPixels(target);
        Assert.Equal((0, 0, 0, 0), cleared[5, 5]);
        // A picture again, and its pixels read back from the target itself at the new size.
        step = "picture";
        host.RunFrames(1);
        var pixels = host.Renderer.ReadPixels(target);
        Assert.Equal((40, 20), (pixels.Width, pixels.Height));
        AssertPixel(pixels, 2, 10, 255, 0, 0, 6);
        AssertPixel(pixels, 37, 10, 255, 255, 255);
        Assert.DoesNotContain(host.Engine.Log.Entries, e => e.Message.StartsWith("OpenGL reported"));
    }

    // Each picture must show, whether it went into the set the last one used or into the other; the second set
    // is made only when pictures alternate. A ready picture (BGRA, as a film's worker makes it) and planes of the
    // same size need storage of different formats, in whichever set they meet.
    [SdlTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void Film_pictures_show_in_turn_with_one_texture_set_or_two(bool alternate)
    {
        using var host = SdlTestHost.Create(320, 200);
        // A software renderer has finished a frame once it is shown: there the second set would only cost memory.
        Assert.Equal(!GlRenderer.IsSoftware(host.Renderer.RendererName), host.Renderer.AlternateFilmPlanes);
        host.Renderer.AlternateFilmPlanes = alternate;
        var film = new YuvTexture("Film", 2, 2);
        host.Engine.Rendering.Register(new TestDrawing(list => list.DrawQuad(film, new Rect(0, 0, 160, 100), Color.White)));
        var ready = Marshal.AllocHGlobal(4 * 2 * 4);
        try
        {
            for (var i = 0; i < 8; i++) Marshal.WriteInt32(ready, i * 4, unchecked((int)0xFF0000FF)); // blue, in BGRA
            (int Width, bool Packed, byte Y, byte U, byte V, int R, int G, int B)[] pictures =
            [
                (2, false, 63, 102, 240, 255, 0, 0),
                (2, false, 235, 128, 128, 255, 255, 255),
                (4, false, 63, 102, 240, 255, 0, 0),      // another size, as after a film's hand-over
                (4, false, 235, 128, 128, 255, 255, 255),
                (4, true, 0, 0, 0, 0, 0, 255),
                (4, false, 63, 102, 240, 255, 0, 0),
                (4, false, 235, 128, 128, 255, 255, 255),
            ];
            var names = new List<int>();
            foreach (var p in pictures)
            {
                if (p.Packed)
                    film.ShowLent(p.Width, 2, true, new YuvPlanes(ready, p.Width * 4, IntPtr.Zero, 0, IntPtr.Zero, 0), ready, new CountingOwner(), packed: true);
                else
                {
                    film.FullRange = false; // the planes are on the limited range, the ready picture was not
                    film.SetFrame(p.Width, 2, Enumerable.Repeat(p.Y, p.Width * 2).ToArray(), Enumerable.Repeat(p.U, p.Width / 2).ToArray(), Enumerable.Repeat(p.V, p.Width / 2).ToArray());
                }
                host.RunFrames(1);
                var frame = host.Renderer.ReadFrame();
                AssertPixel(frame, 20, 50, p.R, p.G, p.B, 6);
                AssertPixel(frame, 140, 50, p.R, p.G, p.B, 6);
                names.Add(host.Renderer.TextureNames);
            }
            Assert.Equal(alternate ? 3 : 0, names[1] - names[0]);
            Assert.All(names.Skip(1), n => Assert.Equal(names[1], n));
            Assert.DoesNotContain(host.Engine.Log.Entries, e => e.Message.StartsWith("OpenGL reported"));
        }
        finally
        {
            film.Release();
            Marshal.FreeHGlobal(ready);
        }
    }

    [SdlFact]
    public void A_decoded_picture_lets_its_pixels_go_once_uploaded_and_draws_the_same_when_uploaded_again()
    {
        const int size = 8;
        var decodes = 0;
        byte[] Decode()
        {
            decodes++;
            var rgba = new byte[size * size * 4];
            for (var y = 0; y < size; y++)
                for (var x = 0; x < size; x++)
                {
                    var (r, g, b) = Quadrant(x, y, size, size);
                    (rgba[(y * size + x) * 4], rgba[(y * size + x) * 4 + 1], rgba[(y * size + x) * 4 + 2], rgba[(y * size + x) * 4 + 3]) = ((byte)r, (byte)g, (byte)b, 255);
                }
            return rgba;
        }
        var picture = Texture2D.Deferred("Picture", size, size, Decode);
        // Changed after decoding (here to the same red, so that both draw alike): its pixels exist nowhere else, so they stay.
        var edited = Texture2D.Deferred("Edited", size, size, Decode);
        edited.Pixels[0] = 255;
        edited.Apply();
        void AssertDrawn(PixelImage frame)
        {
            // Away from the quadrants' edges, where the filter blends them.
            foreach (var y in new[] { 10, 25, 55, 70 })
                foreach (var x in new[] { 10, 25, 55, 70 })
                {
                    var (r, g, b) = Quadrant(x, y, 80, 80);
                    AssertPixel(frame, x, y, r, g, b);
                    AssertPixel(frame, x + 100, y, r, g, b);
                }
        }
        void Draw(SdlHost host) => host.Engine.Rendering.Register(new TestDrawing(list =>
        {
            list.DrawQuad(picture, new Rect(0, 0, 80, 80), Color.White);
            list.DrawQuad(edited, new Rect(100, 0, 80, 80), Color.White);
        }));

        using (var host = SdlTestHost.Create(320, 200))
        {
            Draw(host);
            host.RunFrames(1);
            AssertDrawn(host.Renderer.ReadFrame());
            Assert.True(picture.PixelsPending);
            Assert.False(edited.PixelsPending);
            Assert.Equal(255, edited.Pixels[0]);
            Assert.Equal(2, decodes);
            // Asked for again, the pixels are decoded again, and nothing is uploaded for it.
            Assert.Equal([255, 0, 0, 255], picture.Pixels[..4]);
            Assert.Equal(3, decodes);
            host.RunFrames(1);
            AssertDrawn(host.Renderer.ReadFrame());
            Assert.False(picture.PixelsPending);
        }
        // Another window uploads both again, from the pixels each holds, and the decoded one lets them go again.
        using (var host = SdlTestHost.Create(320, 200))
        {
            Draw(host);
            host.RunFrames(1);
            AssertDrawn(host.Renderer.ReadFrame());
            Assert.Equal(3, decodes);
            Assert.True(picture.PixelsPending);
            Assert.Equal(255, edited.Pixels[0]);
            Assert.DoesNotContain(host.Engine.Log.Entries, e => e.Message.StartsWith("OpenGL reported"));
        }
    }

    private static (int R, int G, int B) Quadrant(int x, int y, int width, int height)
        => (x < width / 2, y < height / 2) switch
        {
            (true, true) => (255, 0, 0),
            (false, true) => (0, 255, 0),
            (true, false) => (0, 0, 255),
            _ => (255, 255, 255),
        };

    [Theory]
    [InlineData(FilmScaling.Auto, "llvmpipe (LLVM 15.0.6, 256 bits)", FilmScaling.Worker)]
    [InlineData(FilmScaling.Auto, "softpipe", FilmScaling.Worker)]
    [InlineData(FilmScaling.Auto, "Mesa Intel(R) UHD Graphics 620 (KBL GT2)", FilmScaling.Shader)]
    [InlineData(FilmScaling.Auto, "AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.6, DRM 3.49)", FilmScaling.Shader)]
    [InlineData(FilmScaling.Shader, "llvmpipe (LLVM 15.0.6, 256 bits)", FilmScaling.Shader)]
    [InlineData(FilmScaling.Worker, "NVIDIA GeForce RTX 3060/PCIe/SSE2", FilmScaling.Worker)]
    public void Films_are_scaled_on_their_worker_on_a_software_renderer_unless_a_setting_says_otherwise(FilmScaling setting, string renderer, FilmScaling chosen)
    {
        // The variable overrides Auto; these cases are about the renderer, so they hold only where it is unset.
        if (Environment.GetEnvironmentVariable("HALCYRA_FILM_SCALING") is { Length: > 0 } && setting == FilmScaling.Auto) return;
        Assert.Equal(chosen, SdlHost.ChooseFilmScaling(setting, renderer));
    }
}
