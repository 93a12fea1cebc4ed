namespace Halcyra.Engine.Film;

/// <summary>What an opened film holds: picture size, length, frame rate and sound.</summary>
public readonly record struct FilmInfo(int Width, int Height, double Duration, double FrameRate, bool HasAudio,
    int AudioRate, int AudioChannels, string VideoCodec)
{
    /// <summary>Threads the picture decoder runs on.</summary>
    public int DecoderThreads { get; init; }
}
