using System.Diagnostics;
using Halcyra.Engine;
using Halcyra.Engine.Film;

namespace Halcyra.Film.Harness;

/// <summary>Decodes a whole film as fast as possible through the same worker, queue and picture copy that
/// playback uses (sound drained as it comes), for throughput figures.</summary>
public static class FilmDecodeBenchmark
{
    /// <summary>(pictures, seconds) for decoding the film once with the given decoder threads.</summary>
    public static (int Frames, double Seconds) Run(string path, int threads, AudioMixer mixer)
    {
        var pool = new FilmFramePool();
        var feed = new FilmAudioFeed(mixer, AudioMixer.SAMPLE_RATE);
        string? error = null;
        var prepared = false;
        var clock = Stopwatch.StartNew();
        using var decoder = new FilmDecoder(path, 0, 0, threads, 8, feed, pool, (_, r) =>
        {
            if (r.Kind == FilmDecoderReportKind.Error) error = r.Reason;
            else prepared = true;
        });
        var picture = new YuvTexture("Benchmark", 2, 2);
        var scratch = new float[8192];
        var frames = 0;
        var drainAt = feed.Ring.CapacityFrames / 2;
        Func<bool> hasWork = () => decoder.TryPeek(0, out _) || feed.Ring.BufferedFrames >= drainAt;
        while (error is null)
        {
            while (feed.Ring.Read(scratch) > 0) { }
            if (decoder.TryPeek(0, out _))
            {
                var f = decoder.Dequeue()!;
                if (picture.Width != f.Width || picture.Height != f.Height) picture = new YuvTexture("Benchmark", f.Width, f.Height);
                f.CopyTo(picture);
                pool.Return(f);
                frames++;
                continue;
            }
            if (decoder.IsEnded(0)) break;
            // Sleeps until a picture is queued or the sound buffer wants draining (the worker pulses on both),
            // rather than looking again every millisecond.
            decoder.WaitUntil(0, hasWork, true, TimeSpan.FromSeconds(1));
        }
        if (error is not null) throw new InvalidOperationException("decoding failed: " + error);
        _ = prepared;
        return (frames, clock.Elapsed.TotalSeconds);
    }
}
