using Halcyra.Engine.Sdl;

namespace Halcyra.Engine.Film.Tests;

/// <summary>Every picture of a film is shown once and in order, at the frame rates films come in, on the
/// headless host and in the offscreen window (whose dummy sound device takes 1024 samples at a time).</summary>
[Collection(SdlWindow.NAME)]
public sealed class EveryPictureTests
{
    public static TheoryData<string, int, double> FilmsAndDisplays => new()
    {
        { "fps24.mp4", 24, 1 / 60.0 },
        { "fps25.mp4", 25, 1 / 60.0 },
        { "short.mp4", 60, 1 / 60.0 },   // 30 frames/s, two seconds, sound at 44.1 kHz
        { "fps50.mp4", 50, 1 / 60.0 },
        { "fps60.mp4", 60, 1 / 60.0 },
        { "fps60.mp4", 60, 1 / 144.0 },
        { "fps50.mp4", 50, 1 / 75.0 },
    };

    [Theory]
    [MemberData(nameof(FilmsAndDisplays))]
    public void Headless_every_picture_is_shown_once_in_order(string film, int pictures, double frameTime)
    {
        using var rig = new FilmRig();
        rig.Host.FrameTime = frameTime;
        var player = rig.Add<FilmPlayer>();
        player.FilmName = Path.GetFileNameWithoutExtension(film);
        player.OpenMedia(Fixtures.Film(film), autoPlay: true);
        var shown = Record(rig.Host, player);
        rig.StepUntil(player, FilmEventKind.FinishedPlaying, 2000);
        rig.Host.StepFrames(10);

        Assert.Equal(Enumerable.Range(0, pictures), shown);
        Assert.Equal(0, player.PicturesLeftOut);
        var entry = Assert.Single(rig.Engine.Rendering.FilmPictures.Entries.ToArray());
        Assert.Equal((player.FilmName, (long)pictures, 0L), (entry.Film, entry.Shown, entry.LeftOut));
        Assert.Contains($"{player.FilmName} {pictures} shown/0 left out of {pictures} at", rig.Engine.Rendering.FilmPictures.Summary());
    }

    [Fact]
    public void A_display_slower_than_the_film_leaves_pictures_out_in_order_and_counts_them()
    {
        using var rig = new FilmRig();
        rig.Host.FrameTime = 1 / 30.0;
        var player = rig.Add<FilmPlayer>();
        player.OpenMedia(Fixtures.Film("fps60.mp4"), autoPlay: true);
        var shown = Record(rig.Host, player);
        var worstLag = 0.0;
        rig.Host.AfterFrame += () =>
        {
            if (player.IsPlaying && player.PresentedSourceTime >= 0)
                worstLag = Math.Max(worstLag, player.PictureClock - (player.PresentedSourceTime + 1 / 60.0));
        };
        rig.StepUntil(player, FilmEventKind.FinishedPlaying, 2000);
        rig.Host.StepFrames(20);

        Assert.Equal(shown.Order(), shown);
        Assert.Equal(shown.Count, shown.Distinct().Count());
        Assert.Equal(59, shown[^1]);
        Assert.InRange(player.PicturesLeftOut, 15, 30);
        Assert.Equal(60, shown.Count + player.PicturesLeftOut);
        // The picture falls behind the sound by at most the allowed lag (and one frame of the display).
        Assert.InRange(worstLag, 0, player.MaxPictureLag + 1 / 30.0 + 1e-6);
        var tally = rig.Engine.Rendering.FilmPictures;
        Assert.Equal((shown.Count, player.PicturesLeftOut), (tally.TotalShown, tally.TotalLeftOut));
    }

    [Theory]
    [InlineData("fps60.mp4", 60, true)]
    [InlineData("fps50.mp4", 50, true)]
    [InlineData("short.mp4", 60, true)]
    [InlineData("fps60.mp4", 60, false)]   // the clock in steps of a pull: pictures fall out
    public void Between_the_devices_pulls_the_picture_clock_moves_on_so_no_picture_falls_out(string film, int pictures, bool interpolate)
    {
        // A sound device as the window's: it takes 1024 frames at a time, every 21.3 ms, while the game's frames
        // come every 16.7 ms; a clock stepped by hand stamps the pulls and the frames.
        const int PULL = 1024;
        const double FRAME = 1 / 60.0;
        using var rig = new FilmRig();
        var engine = rig.Engine;
        long now = 1;
        engine.Audio.Clock = () => now;
        long Ticks(double seconds) => 1 + (long)Math.Round(seconds * System.Diagnostics.Stopwatch.Frequency);
        var player = rig.Add<FilmPlayer>();
        player.InterpolatePictureClock = interpolate;
        // No slack for catching up: the clock alone has to bring each picture in its frame.
        player.MaxPictureLag = 0;
        player.OpenMedia(Fixtures.Film(film), autoPlay: true);
        var shown = new List<int>();
        long seen = 0;
        var finished = false;
        player.Events += (_, e) => finished |= e.Kind == FilmEventKind.FinishedPlaying;
        var pull = new float[PULL * AudioMixer.CHANNELS];
        double time = 0, device = 0;
        for (var frame = 0; frame < 600 && !(finished && shown.Count > 0 && shown[^1] == pictures - 1); frame++)
        {
            time += FRAME;
            for (; device <= time; device += (double)PULL / AudioMixer.SAMPLE_RATE)
            {
                now = Ticks(device);
                engine.Audio.Mix(pull);
            }
            now = Ticks(time);
            engine.Step(FRAME);
            if (player.PresentedFrames == seen || player.Frame is null) continue;
            seen = player.PresentedFrames;
            shown.Add(FilmTestPattern.Read(player.Frame)!.Value.Frame);
        }

        Assert.Equal(shown.Order(), shown);
        if (interpolate)
        {
            Assert.Equal(Enumerable.Range(0, pictures), shown);
            Assert.Equal(0, player.PicturesLeftOut);
        }
        else
        {
            Assert.True(player.PicturesLeftOut > 0, "a clock in steps of a pull shows every picture");
        }
    }

    [SdlFilmTheory]
    [InlineData("short.mp4", 60)]
    [InlineData("fps60.mp4", 60)]
    public void In_the_window_every_picture_reaches_the_screen_once_in_order(string film, int pictures)
    {
        SdlRuntime.UseDrivers("offscreen", "dummy");
        var root = Path.Combine(Path.GetTempPath(), "halcyra-film-window-" + Guid.NewGuid().ToString("N")[..8]);
        using var host = new SdlHost(new SdlHostOptions { Width = 320, Height = 180, VSync = false }, AppFolders.ForTemporaryUser(root));
        host.Engine.App.TargetFrameRate = 60;
        Assert.True(host.Audio.IsOpen, "the dummy sound device clocks the film");
        var player = new SceneObject("Film").AddComponent<FilmPlayer>();
        // A loaded machine may hold a frame back for longer than the game allows before catching up; this test
        // is about pictures lost to the clock's steps, so it allows any lag.
        player.MaxPictureLag = 10;
        Assert.True(player.InterpolatePictureClock);
        var finished = false;
        player.Events += (_, e) => finished |= e.Kind == FilmEventKind.FinishedPlaying;
        var hook = new FilmOnScreen(player);
        host.Engine.Rendering.Register(hook);
        player.OpenMedia(Fixtures.Film(film), autoPlay: true);

        var onScreen = new List<int>();
        long seen = 0;
        for (var frame = 0; frame < 3000 && !(finished && onScreen.Count > 0 && onScreen[^1] == pictures - 1); frame++)
        {
            Assert.True(host.RunFrame());
            if (player.PresentedFrames == seen) continue;
            seen = player.PresentedFrames;
            if (ReadStrip(host.Renderer.ReadFrame()) is { } number) onScreen.Add(number);
        }

        Assert.Equal(Enumerable.Range(0, pictures), onScreen);
        Assert.Equal(0, player.PicturesLeftOut);
    }

    [SdlFilmTheory]
    [InlineData("short.mp4", 480, 270)]   // scaled up by half
    [InlineData("wide.mp4", 256, 96)]     // converted only
    [InlineData("short.mp4", 160, 90)]    // scaled down
    public void Converted_on_the_worker_or_in_the_shader_the_window_shows_the_same_picture(string film, int width, int height)
    {
        var shader = Capture(film, width, height, FilmScaling.Shader);
        var worker = Capture(film, width, height, FilmScaling.Worker);
        long sum = 0;
        var worst = 0;
        var differences = new List<int>(width * height * 3);
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
            {
                var (a, b) = (shader[x, y], worker[x, y]);
                foreach (var d in new[] { Math.Abs(a.R - b.R), Math.Abs(a.G - b.G), Math.Abs(a.B - b.B) })
                {
                    sum += d;
                    worst = Math.Max(worst, d);
                    differences.Add(d);
                }
            }
        differences.Sort();
        var mean = sum / (double)differences.Count;
        var p99 = differences[(int)(differences.Count * 0.99)];
        // The two filter differently (the scaler averages when it shrinks, the texture unit samples), so sharp
        // edges of the test picture may differ; the picture as a whole must not. A picture in the wrong colours,
        // range, place or size differs by tens on average.
        Assert.True(mean < 5 && p99 < 64, $"mean difference {mean:F2}, 99th percentile {p99}, worst {worst} (of 255)");
    }

    /// <summary>The window's pixels with the film's picture at 1 s drawn over all of it, on the given path.</summary>
    private static PixelImage Capture(string film, int width, int height, FilmScaling scaling)
    {
        SdlRuntime.UseDrivers("offscreen", "dummy");
        var root = Path.Combine(Path.GetTempPath(), "halcyra-film-scaling-" + Guid.NewGuid().ToString("N")[..8]);
        using var host = new SdlHost(new SdlHostOptions { Width = width, Height = height, VSync = false, Resizable = false, FilmScaling = scaling },
            AppFolders.ForTemporaryUser(root));
        Assert.Equal(scaling == FilmScaling.Worker, host.ScalesFilmsOnWorkers);
        host.Engine.App.TargetFrameRate = 60; // the decoder works in real time beside the frames: wait for it in frames
        var player = new SceneObject("Film").AddComponent<FilmPlayer>();
        var events = new List<FilmEventKind>();
        player.Events += (_, e) => events.Add(e.Kind);
        host.Engine.Rendering.Register(new FilmOnScreen(player));
        player.OpenMedia(Fixtures.Film(film));
        for (var i = 0; i < 1200 && !events.Contains(FilmEventKind.ReadyToPlay); i++) host.RunFrame();
        // The first picture is decoded before the player knows the window; the ones after a seek are the path's.
        player.Seek(1.0);
        for (var i = 0; i < 1200 && !events.Contains(FilmEventKind.FinishedSeeking); i++) host.RunFrame();
        host.Renderer.Invalidate();
        host.RunFrame();
        Assert.Equal(scaling == FilmScaling.Worker, player.Frame!.Packed);
        Assert.Contains(FilmEventKind.FinishedSeeking, events);
        Assert.Equal(film == "wide.mp4" ? 29 : 30, FilmTestPattern.Read(player.Frame)!.Value.Frame); // a 1 s film: its last
        return host.Renderer.ReadFrame();
    }

    /// <summary>The film's picture numbers as it presents them (each new picture once).</summary>
    private static List<int> Record(HeadlessHost host, FilmPlayer player)
    {
        var shown = new List<int>();
        long last = 0;
        host.AfterFrame += () =>
        {
            if (player.PresentedFrames == last || player.Frame is null) return;
            last = player.PresentedFrames;
            shown.Add(FilmTestPattern.Read(player.Frame)!.Value.Frame);
        };
        return shown;
    }

    /// <summary>The frame number in the identity strip of a film drawn over the whole window, or null.</summary>
    private static int? ReadStrip(PixelImage image)
    {
        var row = Math.Max(image.Height / 12, 4) / 2;
        bool Bit(int cell) => image[(int)((cell + 0.5) * image.Width / FilmTestPattern.CELLS), row].R > 128;
        if (!Bit(0)) return null;
        var value = 0;
        for (var c = 1; c < FilmTestPattern.CELLS; c++)
            if (Bit(c)) value |= 1 << (c - 1);
        return value & 0xFFFF;
    }

    private sealed class FilmOnScreen(FilmPlayer player) : IRenderHook
    {
        public int RenderOrder => 0;

        public void Render(DrawList list)
        {
            if (player.Frame is { } picture) list.DrawQuad(picture, new Rect(0, 0, list.Width, list.Height), Color.White);
        }
    }
}
