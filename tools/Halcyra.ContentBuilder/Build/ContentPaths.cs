namespace Halcyra.ContentBuilder.Build;

/// <summary>Where the tool reads authored sources and writes its outputs, below the repository's content folder.</summary>
public sealed class ContentPaths(string root)
{
    public string Root => root;
    public string Content => Path.Combine(root, "content");
    public string Demo => Path.Combine(Content, "demo");
    /// <summary>The demo's story script: story.story and one file per chapter.</summary>
    public string StoryScripts => Path.Combine(Demo, "story");
    public string StoryFile => Path.Combine(Content, "story", "Story.json");
    public string HotspotsFile => Path.Combine(Content, "story", "Hotspots.json");
    public string SpeakersFile => Path.Combine(Content, "story", "Speakers.json");
    public string LocalizationFile => Path.Combine(Content, "localization", "Story.json");
    public string AchievementsFile => Path.Combine(Content, "achievements", "AchievementDatabase.json");
    public string AchievementTableFile => Path.Combine(Content, "achievements", "AchievementTable.json");
    public string DirectoryFile => Path.Combine(Content, "directory", "Directory.json");
    public string StoryBoardFile => Path.Combine(Content, "directory", "StoryBoard.json");
    public string Build => Path.Combine(Content, "build");
    /// <summary>Intermediate files (voices, picture layers, stamps): beside the built content, not in it, so that
    /// content/build holds only what the game ships.</summary>
    public string Work => Path.Combine(Content, "build-cache");
    public string Films => Path.Combine(Build, "films");
    public string Subtitles => Path.Combine(Build, "subtitles");
    public string Packs => Path.Combine(Build, "packs");
    public string Sprites => Path.Combine(Build, "sprites");
    public string StoryBoard => Path.Combine(Build, "storyboard");
    public string AchievementIcons => Path.Combine(Build, "achievements");
    public string Models => Path.Combine(Build, "directory", "models");

    public string Film(string name) => Path.Combine(Films, name + ".mp4");

    /// <summary>A path below content/ written the way the content files refer to each other.</summary>
    public string Relative(string path) => Path.GetRelativePath(Content, path).Replace('\\', '/');

    /// <summary>The repository root: the first folder upwards from the working folder that holds Halcyra.sln.</summary>
    public static ContentPaths Find(string? explicitRoot)
    {
        if (explicitRoot is not null) return new ContentPaths(Path.GetFullPath(explicitRoot));
        foreach (var start in new[] { Environment.CurrentDirectory, AppContext.BaseDirectory })
        {
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "Halcyra.sln"))) return new ContentPaths(dir.FullName);
        }
        throw new DirectoryNotFoundException("cannot find the repository root (Halcyra.sln); pass --root");
    }
}
