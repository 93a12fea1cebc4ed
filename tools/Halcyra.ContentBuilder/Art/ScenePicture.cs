namespace Halcyra.ContentBuilder.Art;

/// <summary>A film's picture: a still background and the moving or timed layers ffmpeg puts over it.</summary>
public sealed class ScenePicture
{
    public required string Background { get; init; }
    public List<MovingLayer> Layers { get; } = [];
    public List<TimedBox> Boxes { get; } = [];

    /// <summary>Where each of the cast stands, for the game to set a speaker's name by them.</summary>
    public List<FigureSpot> Figures { get; } = [];

    /// <summary>Fade from black at the start and to black at the end (looping films have neither).</summary>
    public bool Fades { get; set; } = true;
}

/// <summary>A picture drawn over the background at positions given as ffmpeg expressions of time t.</summary>
public sealed record MovingLayer(string Png, string X, string Y, string Enable = "");

/// <summary>A filled box shown while its enable expression holds (masks, alarms, flashes).</summary>
public sealed record TimedBox(int X, int Y, int W, int H, string Color, string Enable);


/// <summary>A figure of the cast in the picture: the middle of its head's top edge, in pixels of the film.</summary>
public sealed record FigureSpot(string Speaker, float X, float HeadTop);
