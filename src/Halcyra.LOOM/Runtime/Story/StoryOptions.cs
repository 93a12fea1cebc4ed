namespace Halcyra.LOOM;

/// <summary>How a story is run: trace lines, visited-node tracking and the source of random draws.</summary>
public sealed class StoryOptions
{
    /// <summary>Write the story's trace lines.</summary>
    public bool EnableLogging { get; set; } = true;

    /// <summary>Keep the set of visited nodes and store it in the state.</summary>
    public bool TrackVisitedNodes { get; set; } = true;

    /// <summary>Where Random nodes and shuffles draw from; null for the shared generator.</summary>
    public IStoryRandom? Random { get; set; }
}
