namespace Halcyra.Engine.Sdl;

/// <summary>How the desktop host opens its window and paces its frames.</summary>
public sealed record SdlHostOptions
{
    public string Title { get; init; } = "Halcyra";
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public bool Resizable { get; init; } = true;
    public bool VSync { get; init; } = true;

    /// <summary>Initial <c>Application.TargetFrameRate</c>; -1 lets the display's refresh rate decide.</summary>
    public int TargetFrameRate { get; init; } = -1;

    public bool StartFullScreen { get; init; }

    /// <summary>Where film pictures are converted and scaled (see <see cref="Sdl.FilmScaling"/>).</summary>
    public FilmScaling FilmScaling { get; init; } = FilmScaling.Auto;

    /// <summary>Open the audio device (off: the mixer is still pulled once per frame, silently).</summary>
    public bool Audio { get; init; } = true;

    /// <summary>A stepped clock: each frame advances the game by this many seconds however long it took, unpaced,
    /// with the sound mixed silently for exactly that time and films waiting for their due pictures, so a window
    /// shows the same pictures at the same frames on a busy machine as on an idle one. Null: real time.</summary>
    public double? FixedFrameTime { get; init; }
}
