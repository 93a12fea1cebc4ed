namespace Halcyra.Engine.Film;

/// <summary>How a frame resolver places the picture inside its target; the numbers are stable.</summary>
public enum FilmPictureFit
{
    NoScaling = 0,
    Stretch = 2,
    FitInside = 3,
}
