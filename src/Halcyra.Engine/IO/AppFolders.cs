namespace Halcyra.Engine;

/// <summary>The folders the game reads and writes: per-user persistent data and config, the authored
/// game data (content/) and the built streaming assets (content/build/).</summary>
public sealed class AppFolders
{
    public const string APP_NAME = "Halcyra";

    public AppFolders(string persistentDataPath, string configPath, string gameDataPath, string streamingAssetsPath)
    {
        PersistentDataPath = persistentDataPath;
        ConfigPath = configPath;
        GameDataPath = gameDataPath;
        StreamingAssetsPath = streamingAssetsPath;
    }

    /// <summary>Per-user data that survives runs (saves, log): XDG data home on Linux.</summary>
    public string PersistentDataPath { get; }

    /// <summary>Per-user settings (input bindings): XDG config home on Linux.</summary>
    public string ConfigPath { get; }

    /// <summary>Authored content shipped with the game.</summary>
    public string GameDataPath { get; }

    /// <summary>Built content delivered with the game (films, asset packs).</summary>
    public string StreamingAssetsPath { get; }

    /// <summary>The user's folders by the XDG rules, and the content folder found next to the program or above it.</summary>
    public static AppFolders ForUser(string? contentPath = null)
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var data = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(data) || !Path.IsPathRooted(data)) data = Path.Combine(home, ".local", "share");
        var config = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        if (string.IsNullOrEmpty(config) || !Path.IsPathRooted(config)) config = Path.Combine(home, ".config");
        var content = contentPath ?? FindContent(AppContext.BaseDirectory) ?? Path.Combine(AppContext.BaseDirectory, "content");
        return new AppFolders(Path.Combine(data, APP_NAME), Path.Combine(config, APP_NAME), content, Path.Combine(content, "build"));
    }

    /// <summary>One folder for everything a run keeps for its user (saves, log, packs, input bindings), chosen by the
    /// caller instead of the user's own; the content folder as for <see cref="ForUser"/>.</summary>
    public static AppFolders ForDataFolder(string folder, string? contentPath = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        var content = contentPath ?? FindContent(AppContext.BaseDirectory) ?? Path.Combine(AppContext.BaseDirectory, "content");
        return new AppFolders(folder, folder, content, Path.Combine(content, "build"));
    }

    /// <summary>Fresh folders under a temporary root (tests), with the repository's content when it can be found.</summary>
    public static AppFolders ForTemporaryUser(string root, string? contentPath = null)
    {
        var content = contentPath ?? FindContent(AppContext.BaseDirectory) ?? Path.Combine(root, "content");
        return new AppFolders(Path.Combine(root, "data"), Path.Combine(root, "config"), content, Path.Combine(content, "build"));
    }

    /// <summary>The nearest "content" folder holding the game's authored data, from <paramref name="start"/> upward.</summary>
    public static string? FindContent(string start)
    {
        for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(candidate) && File.Exists(Path.Combine(candidate, "content.json"))) return candidate;
        }
        return null;
    }
}
