namespace Halcyra.ContentBuilder.Sources;

/// <summary>An achievement as authored: its icon motif, colour, name and description.</summary>
public sealed class AchievementSource
{
    public string icon = "";
    public string color = "#ffffff";
    public bool hidden;
    public Translations name = new();
    public Translations desc = new();
}

/// <summary>The directory file: readable documents, inspectable objects and the story-board pages.</summary>
public sealed class DirectorySource
{
    public List<ReadableSource> readables = [];
    public List<ObjectSource> objects = [];
    public List<StoryBoardPageSource> storyBoard = [];
}

/// <summary>A readable document of the directory.</summary>
public sealed class ReadableSource
{
    public string id = "";
    public List<string> nodeIds = [];
    public string header = "";
    public string body = "";
    public string picture = "";
    public string paper = "#ffffff";
}

/// <summary>An inspectable object of the directory and the kind of model the tool makes for it.</summary>
public sealed class ObjectSource
{
    public string id = "";
    public List<string> nodeIds = [];
    public string header = "";
    public string model = "";
    public string color = "#ffffff";
}

/// <summary>A story-board page: its heading key and the films whose frames it shows.</summary>
public sealed class StoryBoardPageSource
{
    public int page;
    public string heading = "";
    public List<string> films = [];
}
