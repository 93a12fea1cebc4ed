/*
 * Encodes small films with the real ffmpeg and checks the result with ffprobe or by measuring
 * pixels. Each test draws its pictures and writes a soundtrack into a temporary folder, gets the
 * command from FilmEncoder.Arguments and runs it twice, with and without WithFewThreads, expecting
 * identical bytes. One test then checks length, keyframes and audio format, the other the evenness
 * of a dark gradient. Both tools must be on the path.
 */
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
            // Positions are ffmpeg expressions in t, the time in seconds: this x runs from 100 at
            // the start to 600 at 2.5 s. In the next layer gt(t,1) is 1 only after the first
            // second.
            picture.Layers.Add(new MovingLayer(dot, "100+t*200", "300"));
            picture.Layers.Add(new MovingLayer(dot, "600", "100", "gt(t,1)"));
            var timing = new FilmTiming { Film = "Test", Length = 2.5, Loop = false, Lines = [] };
            var sound = Path.Combine(dir.FullName, "sound.wav");
            Soundtrack.Write(sound, timing, "sea", "night", []);
            var film = Path.Combine(dir.FullName, "film.mp4");

            var args = FilmEncoder.Arguments(picture, sound, timing.Length, film);
            await Tools.RunAsync("ffmpeg", FilmEncoder.WithFewThreads(args));
            // Fewer decoder and filter threads make the same film.
            var again = Path.Combine(dir.FullName, "again.mp4");
            // The output path is the last argument, so swapping it is enough to repeat the
            // command. An argument added after it would break this.
            await Tools.RunAsync("ffmpeg", args.Take(args.Count - 1).Append(again).ToList());
            Assert.Equal(File.ReadAllBytes(film), File.ReadAllBytes(again));

            // With -count_frames ffprobe decodes the stream and reports the frames it really read:
            // 2.5 s at 30 frames a second make 75.
            var video = Probe(film, "v", "stream=nb_read_frames", "-count_frames");
            Assert.Equal("75", video);
            // Each line is a flag and a time, such as "1,1.000000"; lines with flag 0 are dropped.
            // The invariant culture is needed because ffprobe writes a decimal point whatever the
            // machine's locale.
            var keyframes = Probe(film, "v", "frame=key_frame,pts_time").Split('\n')
                .Select(l => l.Split(',')).Where(f => f[0] == "1").Select(f => double.Parse(f[1], CultureInfo.InvariantCulture)).ToList();
            Assert.Equal([0.0, 1.0, 2.0], keyframes);
            var audio = Probe(film, "a", "stream=codec_name,sample_rate,channels");
            Assert.Equal("aac,48000,2", audio);
        }
        finally
        {
            // Runs after a failed assertion too, so no films pile up in the temporary folder.
            dir.Delete(true);
        }
    }

    /// <summary>
    /// In 8-bit colour levels, averaged over red, green and blue. The comparison is strict, so a
    /// block exactly 1.0 off its row fails.
    /// </summary>
    private const double MAX_BLOCK_STEP = 1.0;

    // A slow dark gradient fading in (the demo's night skies) is where a coarse encoding shows blocks. Every row of
    // the gradient is one level, so across a row the picture must stay even: blocks of their own show as block
    // means that stand out from their row's mean (the dither's grain averages out within a block).
    [Theory]
    [InlineData(0.2)]
    [InlineData(1.5)]
    public async Task A_dark_gradient_comes_out_without_blocks(double time)
    {
        var dir = Directory.CreateTempSubdirectory();
        try
        {
            var background = Path.Combine(dir.FullName, "background.png");
            ArtKit.Png(background, ArtKit.Width, ArtKit.Height,
                c => ArtKit.VerticalGradient(c, new SKRect(0, 0, ArtKit.Width, ArtKit.Height), new SKColor(8, 10, 24), new SKColor(70, 40, 44)));
            var picture = new ScenePicture { Background = background };
            var timing = new FilmTiming { Film = "Gradient", Length = 3, Loop = false, Lines = [] };
            var sound = Path.Combine(dir.FullName, "sound.wav");
            Soundtrack.Write(sound, timing, "sea", "night", []);
            var film = Path.Combine(dir.FullName, "film.mp4");
            var args = FilmEncoder.Arguments(picture, sound, timing.Length, film);
            await Tools.RunAsync("ffmpeg", FilmEncoder.WithFewThreads(args));
            // Fewer decoder and filter threads make the same film.
            var again = Path.Combine(dir.FullName, "again.mp4");
            await Tools.RunAsync("ffmpeg", args.Take(args.Count - 1).Append(again).ToList());
            Assert.Equal(File.ReadAllBytes(film), File.ReadAllBytes(again));
            var frame = Path.Combine(dir.FullName, "frame.png");
            // The frame is asked for at ArtKit.Width because the loops below address pixels by the
            // ArtKit dimensions.
            await Tools.RunAsync("ffmpeg", FilmEncoder.FrameArguments(film, time, frame, ArtKit.Width));

            using var decoded = SKBitmap.Decode(frame);
            const int block = 16;
            // Integer division leaves a partial block at the right or bottom edge unmeasured: a
            // height of 1080 would give 67 rows and skip the last 8 lines.
            int columns = ArtKit.Width / block, rows = ArtKit.Height / block;
            var worst = 0.0;
            for (var by = 0; by < rows; by++)
            {
                var means = new double[columns];
                for (var bx = 0; bx < columns; bx++)
                {
                    double sum = 0;
                    for (var y = by * block; y < (by + 1) * block; y++)
                        for (var x = bx * block; x < (bx + 1) * block; x++)
                        {
                            var p = decoded.GetPixel(x, y);
                            sum += p.Red + p.Green + p.Blue;
                        }
                    // The sum covers 256 pixels of three channels, so dividing by 768 gives the
                    // mean level. One channel that is 3 levels off across the whole block moves it
                    // by 1.0.
                    means[bx] = sum / (block * block * 3);
                }
                var row = means.Average();
                // Blocks are compared only within their row, since the gradient itself changes
                // from row to row. Means of 30, 30, 30 and 34 average 31, so the worst deviation
                // is 3.
                worst = Math.Max(worst, means.Max(m => Math.Abs(m - row)));
            }
            Assert.True(worst < MAX_BLOCK_STEP, $"at {time} s a {block}x{block} block stands {worst:0.00} levels off its row");
        }
        finally
        {
            dir.Delete(true);
        }
    }

    /// <summary>
    /// Returns the bare values: csv=p=0 leaves out the section names, and Trim removes the final
    /// line break.
    /// </summary>
    private static string Probe(string file, string stream, string entries, string extra = "")
    {
        var start = new ProcessStartInfo("ffprobe") { RedirectStandardOutput = true };
        foreach (var a in new[] { "-v", "error", "-select_streams", stream, "-show_entries", entries, "-of", "csv=p=0" }) start.ArgumentList.Add(a);
        if (extra.Length > 0) start.ArgumentList.Add(extra);
        start.ArgumentList.Add(file);
        using var process = Process.Start(start)!;
        // The output is read to its end before waiting; the other way round, ffprobe could block
        // on a full pipe and never exit.
        var output = process.StandardOutput.ReadToEnd().Trim();
        process.WaitForExit();
        return output;
    }
}
