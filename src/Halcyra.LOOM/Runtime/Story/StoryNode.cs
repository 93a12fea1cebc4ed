namespace Halcyra.LOOM;

/// <summary>The node a story rests on, as handed to the game; times in seconds.</summary>
public sealed class StoryNode
{
    internal StoryNode() { }

    public string Id { get; internal set; } = "";
    public string Title { get; internal set; } = "";
    public string VideoFile { get; internal set; } = "";
    public bool VideoLoop { get; internal set; }

    /// <summary>Seconds into the video at which the choice window opens.</summary>
    public double ChoiceStartTime { get; internal set; }

    /// <summary>Seconds the choice window lasts.</summary>
    public double ChoiceDuration { get; internal set; }

    /// <summary>The node had been entered before this entry.</summary>
    public bool Visited { get; internal set; }

    public StoryParams Parameters { get; internal set; } = new();
}
