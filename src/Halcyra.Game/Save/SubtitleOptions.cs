namespace Halcyra.Game;

/// <summary>Subtitle text size; the stored option is the number.</summary>
public enum SubtitleTextSize
{
    Small = 0,
    Medium = 1,
    Large = 2,
}

/// <summary>The box behind subtitle text; the stored option is the number.</summary>
public enum SubtitleBackground
{
    None = 0,
    White = 1,
    Black = 2,
}

/// <summary>Subtitle text colour; the stored option is the number.</summary>
public enum SubtitleForeground
{
    White = 0,
    Black = 1,
    Yellow = 2,
    Green = 3,
    Blue = 4,
}
