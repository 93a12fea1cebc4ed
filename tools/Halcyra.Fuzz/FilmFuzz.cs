using Halcyra.Engine.Film;
using Halcyra.Engine.Film.Native;

namespace Halcyra.Fuzz;

/// <summary>What the player does with a film, through the film plug-in's native shim: probe it, open it, decode
/// pictures and sound (every byte of every plane and sample is read, as the renderer and the mixer would), seek to
/// the middle and back to the start. Refused when the probe or the open says why; anything else it lets out is a
/// finding, and a crash takes the child process with it.</summary>
internal static unsafe class FilmFuzz
{
    private const int ERROR_TEXT = 256;

    public static bool Read(string path)
    {
        if (!FilmProbe.TryRead(path, 0, 0, out var info, out _)) return false;
        var error = stackalloc byte[ERROR_TEXT];
        var film = FilmNative.Open(path, 0, 0, 1, out _, error, ERROR_TEXT);
        if (film == IntPtr.Zero) throw new InvalidOperationException("the probe took a film that then did not open: " + FilmNative.Text(error));
        try
        {
            FilmNative.GetInfo(film, out _);
            Decode(film, 48, error);
            // Only a crash is a finding: a seek the film refuses is an answer like any other.
            if (info.Duration is > 0 and < 1e6) _ = FilmNative.Seek(film, info.Duration / 2);
            Decode(film, 12, error);
            _ = FilmNative.Seek(film, 0);
            Decode(film, 4, error);
            return true;
        }
        finally
        {
            FilmNative.Close(film);
        }
    }

    private static long s_Sink;

    private static void Decode(IntPtr film, int pictures, byte* error)
    {
        for (int got = 0, steps = 0; got < pictures && steps < pictures * 40; steps++)
        {
            var r = FilmNative.Next(film, FilmNative.WANT_VIDEO | FilmNative.WANT_AUDIO, error, ERROR_TEXT);
            if (r == FilmNative.VIDEO)
            {
                var frame = FilmNative.TakeVideoFrame(film, out var picture);
                if (frame == IntPtr.Zero) continue;
                try
                {
                    Touch(picture.Y, picture.YStride, picture.Height);
                    Touch(picture.U, picture.UStride, (picture.Height + 1) / 2);
                    Touch(picture.V, picture.VStride, (picture.Height + 1) / 2);
                }
                finally
                {
                    FilmNative.FreeFrame(frame);
                }
                got++;
            }
            else if (r == FilmNative.AUDIO)
            {
                var frames = FilmNative.GetAudio(film, out var samples, out _);
                // Interleaved, two channels at most after the resampler.
                for (var i = 0; i < frames * 2; i++) s_Sink += (long)samples[i];
            }
            else if (r is FilmNative.EOF or < 0)
            {
                return;
            }
        }
    }

    private static void Touch(byte* plane, int stride, int rows)
    {
        if (plane is null || stride <= 0 || rows <= 0) return;
        long sum = 0;
        for (long i = 0; i < (long)stride * rows; i++) sum += plane[i];
        s_Sink += sum;
    }
}
