using System.Globalization;
using System.Diagnostics;
using Halcyra.ContentBuilder.Art;
using Halcyra.ContentBuilder.Film;
using Halcyra.ContentBuilder.Voice;
using SkiaSharp;
using Xunit;

namespace Halcyra.ContentBuilder.Tests;

public class FilmEncoderTests
{
    [Fact]
    public async Task Repeated_still_layers_give_a_film_of_the_planned_length_with_a_keyframe_every_second()
    {
        var dir = Directory.CreateTempSubdirectory();
        try
        {
            var background = Path.Combine(dir.FullName, "background.png");
            var dot = Path.Combine(dir.FullName, "dot.png");
            ArtKit.Png(background, ArtKit.Width, ArtKit.Height, c => c.Clear(new SKColor(20, 40, 80)));
            ArtKit.Png(dot, 40, 40, c => c.Clear(SKColors.White));
            var picture = new ScenePicture { Background = background };
            picture.Layers.Add(new MovingLayer(dot, "100+t*200", "300"));
            picture.Layers.Add(new MovingLayer(dot, "600", "100", "gt(t,1)"));
            var timing = new FilmTiming { Film = "Test", Length = 2.5, Loop = false, Lines = [] };
            var sound = Path.Combine(dir.FullName, "sound.wav");
            Soundtrack.Write(sound, timing, "sea", "night", []);
            var film = Path.Combine(dir.FullName, "film.mp4");

            await Tools.RunAsync("ffmpeg", FilmEncoder.Arguments(picture, sound, timing.Length, film));

            var video = Probe(film, "v", "stream=nb_read_frames", "-count_frames");
            Assert.Equal("75", video);
            var keyframes = Probe(film, "v", "frame=key_frame,pts_time").Split('\n')
                .Select(l => l.Split(',')).Where(f => f[0] == "1").Select(f => double.Parse(f[1], CultureInfo.InvariantCulture)).ToList();
            Assert.Equal([0.0, 1.0, 2.0], keyframes);
            var audio = Probe(film, "a", "stream=codec_name,sample_rate,channels");
            Assert.Equal("aac,48000,2", audio);
        }
        finally
        {
            dir.Delete(true);
        }
    }

    private static string Probe(string file, string stream, string entries, string extra = "")
    {
        var start = new ProcessStartInfo("ffprobe") { RedirectStandardOutput = true };
        foreach (var a in new[] { "-v", "error", "-select_streams", stream, "-show_entries", entries, "-of", "csv=p=0" }) start.ArgumentList.Add(a);
        if (extra.Length > 0) start.ArgumentList.Add(extra);
        start.ArgumentList.Add(file);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEnd().Trim();
        process.WaitForExit();
        return output;
    }
}
