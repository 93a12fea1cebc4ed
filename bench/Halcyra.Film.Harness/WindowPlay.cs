using System.Diagnostics;
using System.Globalization;
using System.IO.Compression;
using Halcyra.Engine;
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
        var clock = Stopwatch.StartNew();
        var frames = 0;
        var drawCalls = 0L;
        while (!video.IsFinished && clock.Elapsed < TimeSpan.FromMinutes(2) && host.RunFrame())
        {
            frames++;
            drawCalls += host.Renderer.DrawCalls;
        }
        o.WriteLine(string.Format(C, "window play: {0:0.00} s of film in {1:0.00} s, {2} frames, {3:0.00} draw calls per frame, {8} drawn and {9} left out as unchanged, {4}x{5} window on the {6} driver, vsync {7}",
            video.Duration, clock.Elapsed.TotalSeconds, frames, frames == 0 ? 0 : drawCalls / (double)frames,
            host.Display.Width, host.Display.Height, SdlRuntime.VideoDriver, host.VSyncActive ? "on" : "off", host.Renderer.FramesDrawn, host.Renderer.FramesSkipped));
        VideoLoader.DefaultLocation = VideoLocation.LocalFile;
        return video.IsFinished ? 0 : 1;
    }
}
