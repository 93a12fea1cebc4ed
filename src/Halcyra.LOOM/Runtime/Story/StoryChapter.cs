namespace Halcyra.LOOM;

/// <summary>The chapter a story entered, as handed to the game.</summary>
public sealed class StoryChapter
{
    internal StoryChapter(string id, string title, string description)
    {
        Id = id;
        Title = title;
        Description = description;
    }

    public string Id { get; internal set; }
    public string Title { get; internal set; }
    public string Description { get; internal set; }
}
