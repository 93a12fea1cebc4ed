namespace Halcyra.Engine.Film;

/// <summary>What a film player reports to its owner; the numbers are stable.</summary>
public enum FilmEventKind
{
    ReadyToPlay = 1,
    Started = 2,
    FirstFrameReady = 3,
    FinishedPlaying = 4,
    Error = 6,
    ResolutionChanged = 10,
    FinishedSeeking = 12,
}
