using Halcyra.Engine;
using Halcyra.Engine.Film;
using Halcyra.Engine.Sdl;
using Halcyra.Game.Testing;
using Halcyra.Game.Tests.Gallery;
using Xunit;
using Xunit.Abstractions;

namespace Halcyra.Game.Tests.Transcripts;

[Collection(SdlWindow.NAME)]
public sealed class WindowTranscriptTests(ITestOutputHelper output)
{
    // The first node in the window: its film opens out of the black start, its window comes at the film's end,
    // and the mouse click made in the middle of the countdown leads the story on. The window runs on a stepped clock
    // with films waiting for their pictures, so how busy the machine is changes how long the play takes, not which
    // moment each picture shows.
    [GalleryWindowFact]
    public void The_first_choice_plays_in_the_window_and_is_pictured()
    {
        var content = AppFolders.FindContent(AppContext.BaseDirectory)!;
        Assert.True(File.Exists(Path.Combine(content, "build", "packs", "Videos.zip")), "the built content is missing: run scripts/setup");
        var shots = Path.Combine(Path.GetTempPath(), "halcyra-window-play-" + Guid.NewGuid().ToString("N")[..8]);
        var pictures = new Dictionary<string, PixelImage>();
        var drawn = new Dictionary<string, string>();
        var options = new TranscriptPlayOptions
        {
            SetUpEngine = FilmDecoding.Register,
            HostFactory = folders => new PicturedWindowHost(folders, pictures, drawn),
            PressWithPointer = true,
            ScreenshotFolder = shots,
        };
        using var text = new StringWriter();
        int code;
        using (var player = new TranscriptPlayer(text, options))
            code = player.Play(TranscriptLine.Parse("@new\nFerry to Merrow | choose Ask about Adele\n"));
        output.WriteLine(text.ToString());
        Assert.True(code == 0, text.ToString());

        var first = pictures[TranscriptPlayer.FIRST_FRAME_SHOT];
        var countdown = pictures[TranscriptPlayer.MID_COUNTDOWN_SHOT];
        Assert.True(Brightness(first) < 8, $"the first frame comes out of black (brightness {Brightness(first):F1})");
        Assert.True(Brightness(countdown) > 40,
            $"the film shows during the countdown (brightness {Brightness(countdown):F1}); drawn:\n{drawn[TranscriptPlayer.MID_COUNTDOWN_SHOT]}");
        Assert.True(File.Exists(Path.Combine(shots, TranscriptPlayer.MID_COUNTDOWN_SHOT)));
        Directory.Delete(shots, true);
    }

    private static double Brightness(PixelImage image)
    {
        long sum = 0;
        for (var i = 0; i < image.Rgba.Length; i += 4) sum += (image.Rgba[i] + image.Rgba[i + 1] + image.Rgba[i + 2]) / 3;
        return sum / (double)(image.Rgba.Length / 4);
    }

    /// <summary>The offscreen window as a transcript host, keeping every captured picture, and what its frame drew,
    /// by file name.</summary>
    private sealed class PicturedWindowHost : ITranscriptHost
    {
        private readonly SdlHost m_Host;
        private readonly Dictionary<string, PixelImage> m_Pictures;
        private readonly Dictionary<string, string> m_Drawn;

        public PicturedWindowHost(AppFolders folders, Dictionary<string, PixelImage> pictures, Dictionary<string, string> drawn)
        {
            SdlRuntime.UseDrivers("offscreen", "dummy");
            m_Host = new SdlHost(new SdlHostOptions { FixedFrameTime = HeadlessHost.DEFAULT_FRAME_TIME }, folders);
            m_Pictures = pictures;
            m_Drawn = drawn;
        }

        public GameEngine Engine => m_Host.Engine;
        public bool HasPicture => true;
        public void Step() => m_Host.RunFrame();

        public Action CaptureFrame(string path)
        {
            var picture = m_Host.Renderer.ReadFrame();
            var rendering = m_Host.Engine.Rendering;
            m_Drawn[Path.GetFileName(path)] = $"screen effects {rendering.ScreenEffects.Count}, brightness {BrightnessAdjustment.Brightness:F2}\n"
                + string.Join("\n", rendering.Frame.Commands.Select(c =>
                    $"{c.Kind} {c.Texture?.Name} {c.Destination.X:F0},{c.Destination.Y:F0} {c.Destination.Width:F0}x{c.Destination.Height:F0} alpha {c.Color.A:F2}"));
            return () =>
            {
                m_Pictures[Path.GetFileName(path)] = picture;
                PngWriter.Write(picture, path);
            };
        }

        public void Dispose() => m_Host.Dispose();
    }
}
