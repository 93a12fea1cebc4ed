using Halcyra.Engine.Film.Native;

namespace Halcyra.Engine.Film;

/// <summary>What an opened film holds: picture size, length, frame rate and sound.</summary>
public readonly record struct FilmInfo(int Width, int Height, double Duration, double FrameRate, bool HasAudio,
    int AudioRate, int AudioChannels, string VideoCodec)
{
    /// <summary>Threads the picture decoder runs on.</summary>
    public int DecoderThreads { get; init; }

    internal static unsafe FilmInfo From(in FilmNative.Info info)
    {
        string codec;
        fixed (byte* p = info.VideoCodec) codec = FilmNative.Text(p);
        return new FilmInfo(info.Width, info.Height, info.Duration, info.FrameRate > 0 ? info.FrameRate : 30,
            info.HasAudio != 0, info.AudioRate, info.AudioChannels, codec) { DecoderThreads = info.DecoderThreads };
    }
}
