namespace Halcyra.Desktop;

/// <summary>Finds the content a --content folder names: a built game folder's built/ or a content folder itself.</summary>
public static class ContentFolder
{
    /// <summary>The file that marks a content folder.</summary>
    public const string MARKER = "content.json";

    /// <summary>The content folder to play, or null with the reason.</summary>
    public static string? Resolve(string folder, out string? error)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        error = null;
        var full = Path.GetFullPath(folder);
        if (!Directory.Exists(full))
        {
            error = $"--content: no folder at {full}";
            return null;
        }
        if (File.Exists(Path.Combine(full, MARKER))) return full;
        var built = Path.Combine(full, "built");
        if (File.Exists(Path.Combine(built, MARKER))) return built;
        error = Directory.Exists(Path.Combine(full, "story"))
            ? $"--content: {full} is a game folder that has not been built yet; build it with scripts/play --content {folder} (or the content builder's build --game {folder})"
            : $"--content: {full} is neither a game folder (story/, films/) nor built content ({MARKER})";
        return null;
    }
}
