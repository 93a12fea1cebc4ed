using System.Diagnostics;
using System.Globalization;
using System.IO.Compression;
using Halcyra.Engine;
using Halcyra.Engine.Film;
using Halcyra.Engine.Sdl;
using Halcyra.Engine.UI;
using Halcyra.Video;

namespace Halcyra.Film.Harness;

/// <summary>Plays one film in a window as the game does (from a stored asset pack, a film texture shown by a
/// film graphic on a canvas, the desktop host with its default pacing) until it ends, then prints what the
/// window drew. The process's CPU time and memory are measured from outside (bench/window-cpu/run).</summary>
internal static class WindowPlay
{
    private static readonly CultureInfo C = CultureInfo.InvariantCulture;

    public static int Run(string film, TextWriter o)
    {
        if (!File.Exists(film))
        {
            o.WriteLine("no such film: " + film);
            return 2;
        }
        SdlRuntime.UseDrivers(Environment.GetEnvironmentVariable("SDL_VIDEO_DRIVER") ?? "offscreen",
            Environment.GetEnvironmentVariable("SDL_AUDIO_DRIVER") ?? "dummy");
        var name = Path.GetFileNameWithoutExtension(film);
        var pack = Path.Combine(Path.GetTempPath(), $"halcyra-window-play-{Environment.ProcessId}.zip");
        try
        {
            using (var zip = ZipFile.Open(pack, ZipArchiveMode.Create))
                zip.CreateEntryFromFile(film, name + ".mp4", CompressionLevel.NoCompression);
            return Play(name, pack, o);
        }
        finally
        {
            File.Delete(pack);
        }
    }

    private static int Play(string name, string pack, TextWriter o)
    {
        using var host = new SdlHost(new SdlHostOptions { Title = "Film", Width = 1280, Height = 720 });
        var engine = host.Engine;
        FilmDecoding.Register(engine);
        VideoLoader.DefaultLocation = VideoLocation.AndroidAssetPack;
        VideoLoader.Instance!.AddAndroidAssetPack(ZipAssetPack.Open("Films", pack, out _)!);
        VideoTexture video = null!;
        engine.Build(() =>
        {
            video = new SceneObject("Video").AddComponent<VideoTexture>();
            var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
            var picture = new SceneObject("Picture", canvas.SceneObject);
            RectTransform.Of(picture).Stretch();
            picture.AddComponent<VideoRendererUI>().m_Source = video;
        });
        if (!video.Open(name, autoPlay: true, loop: false))
        {
            o.WriteLine("the film could not be opened");
            return 1;
        }
        // What drawing, presenting and pacing allocate: from the end of the engine's frame to the end of the host's.
        long drawStart = 0;
        host.AfterFrame += () => drawStart = GC.GetAllocatedBytesForCurrentThread();
        var drawBytes = new long[20_000];
        var clock = Stopwatch.StartNew();
        var frames = 0;
        var drawCalls = 0L;
        while (!video.IsFinished && clock.Elapsed < TimeSpan.FromMinutes(2) && host.RunFrame())
        {
            if (frames < drawBytes.Length) drawBytes[frames] = GC.GetAllocatedBytesForCurrentThread() - drawStart;
            frames++;
            drawCalls += host.Renderer.DrawCalls;
        }
        // The first frames compile shaders and size the renderer's buffers.
        var steady = drawBytes.AsSpan(Math.Min(60, frames), Math.Max(0, Math.Min(frames, drawBytes.Length) - 60));
        var allocating = 0;
        foreach (var b in steady) if (b > 0) allocating++;
        var sorted = steady.ToArray();
        Array.Sort(sorted);
        o.WriteLine(string.Format(C, "window play: {0:0.00} s of film in {1:0.00} s, {2} frames, {3:0.00} draw calls per frame, {8} drawn and {9} left out as unchanged, {4}x{5} window on the {6} driver, vsync {7}",
            video.Duration, clock.Elapsed.TotalSeconds, frames, frames == 0 ? 0 : drawCalls / (double)frames,
            host.Display.Width, host.Display.Height, SdlRuntime.VideoDriver, host.VSyncActive ? "on" : "off", host.Renderer.FramesDrawn, host.Renderer.FramesSkipped));
        o.WriteLine(string.Format(C, "  main thread from the end of the engine's frame to the end of the host's (draw lists built by the hooks, drawing, presenting, pacing): allocated in {0} of {1} frames after the first 60, median {2} bytes, most {3} bytes",
            allocating, sorted.Length, sorted.Length == 0 ? 0 : sorted[sorted.Length / 2], sorted.Length == 0 ? 0 : sorted[^1]));
        // Read by bench/window-cpu/run: a ratio is fair only when both players showed every picture.
        var films = engine.Rendering.FilmPictures;
        var entry = films.Entries.Length > 0 ? films.Entries[0] : default;
        o.WriteLine(string.Format(C, "pictures: shown {0} of {1}, left out {2}", films.TotalShown,
            Math.Round(entry.FrameRate * entry.Duration), films.TotalLeftOut));
        VideoLoader.DefaultLocation = VideoLocation.LocalFile;
        return video.IsFinished ? 0 : 1;
    }
}
