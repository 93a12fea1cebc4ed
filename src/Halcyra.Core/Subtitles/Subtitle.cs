namespace Halcyra.Subtitles;

/// <summary>One timed entry of a subtitle file: shown from <see cref="startTime"/> up to, but not at, <see cref="endTime"/>.</summary>
public sealed class Subtitle
{
    /// <summary>First moment the entry is shown, in seconds (inclusive).</summary>
    public float startTime { get; internal set; }

    /// <summary>Moment the entry disappears, in seconds (exclusive).</summary>
    public float endTime { get; internal set; }

    /// <summary>The entry's text; several lines joined with "\n".</summary>
    public string text { get; internal set; } = "";

    /// <summary>True when the entry covers the time.</summary>
    public bool Covers(double time) => startTime <= time && time < endTime;

    public override string ToString() => $"{startTime} --> {endTime}: {text}";
}
