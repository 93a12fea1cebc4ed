namespace Halcyra.ContentBuilder.Game;

/// <summary>An author's game folder: the story script, films, subtitles and texts they write, and the playable
/// content the builder makes from them (built/, laid out as the game reads its content folder).</summary>
public sealed class GameFolder(string root)
{
    public string Root { get; } = Path.GetFullPath(root);
    public string Story => Path.Combine(Root, "story");
    public string Films => Path.Combine(Root, "films");
    public string Subtitles => Path.Combine(Root, "subtitles");
    public string Texts => Path.Combine(Root, "texts");
    public string HotspotsFile => Path.Combine(Root, "hotspots.json");
    public string GameFile => Path.Combine(Root, "game.json");
    public string AchievementsFile => Path.Combine(Root, "achievements.json");

    /// <summary>Settings files that take the place of the framework's (content/settings) of the same name.</summary>
    public string Settings => Path.Combine(Root, "settings");

    /// <summary>The playable content: what `--content` plays.</summary>
    public string Built => Path.Combine(Root, "built");

    /// <summary>Stamps of what was made from what, so that unchanged films are not transcoded again.</summary>
    public string Cache => Path.Combine(Root, "build-cache");

    public string BuiltStreaming => Path.Combine(Built, "build");
    public string BuiltFilms => Path.Combine(BuiltStreaming, "films");
    public string BuiltSubtitles => Path.Combine(BuiltStreaming, "subtitles");
    public string BuiltPacks => Path.Combine(BuiltStreaming, "packs");

    public string BuiltFilm(string name) => Path.Combine(BuiltFilms, name + ".mp4");

    /// <summary>The source film of a film name: any file in films/ with that name and any extension.</summary>
    public string? SourceFilm(string name)
        => Directory.Exists(Films)
            ? Directory.GetFiles(Films, name + ".*").Where(f => Path.GetFileNameWithoutExtension(f) == name).Order(StringComparer.Ordinal).FirstOrDefault()
            : null;

    /// <summary>Whether a folder is an author's game folder (it has story scripts).</summary>
    public static bool IsGameFolder(string folder) => Directory.Exists(Path.Combine(folder, "story"))
        && Directory.GetFiles(Path.Combine(folder, "story"), "*" + Halcyra.LOOM.Script.StoryScript.EXTENSION).Length > 0;
}
