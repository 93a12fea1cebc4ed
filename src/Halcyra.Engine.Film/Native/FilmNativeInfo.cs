namespace Halcyra.Engine.Film.Native;

/// <summary>Turns the shim's description of an open film into the engine's <see cref="FilmInfo"/>.</summary>
internal static class FilmNativeInfo
{
    public static unsafe FilmInfo ToFilmInfo(in FilmNative.Info info)
    {
        string codec;
        fixed (byte* p = info.VideoCodec) codec = FilmNative.Text(p);
        return new FilmInfo(info.Width, info.Height, info.Duration, info.FrameRate > 0 ? info.FrameRate : 30,
            info.HasAudio != 0, info.AudioRate, info.AudioChannels, codec) { DecoderThreads = info.DecoderThreads };
    }
}
