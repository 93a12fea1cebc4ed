namespace Halcyra.Engine.Text;

/// <summary>Installs the rich-text renderer for the process: loads the shipped fonts and sets
/// <see cref="TextRendering.Renderer"/>.</summary>
public static class TextSystem
{
    private static RichTextRenderer? s_Renderer;

    /// <summary>The installed renderer, or null before <see cref="Install"/> succeeded.</summary>
    public static RichTextRenderer? Renderer => s_Renderer;

    /// <summary>Loads the fonts (from <paramref name="fontsFolder"/>, else the game data's "fonts" folder) once and
    /// makes the renderer current. Returns null, after logging why, when no font can be read.</summary>
    public static RichTextRenderer? Install(string? fontsFolder = null)
    {
        if (s_Renderer is null)
        {
            var folder = fontsFolder ?? FindFontsFolder();
            if (folder is null)
            {
                Report("No fonts folder found (run scripts/fonts.sh)");
                return null;
            }
            try
            {
                var missing = new List<string>();
                var fonts = FontLibrary.Load(folder, missing);
                if (missing.Count > 0) Report("Fonts missing from " + folder + ": " + string.Join(", ", missing));
                s_Renderer = new RichTextRenderer(fonts);
            }
            catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
            {
                Report(e.Message);
                return null;
            }
        }
        TextRendering.Renderer = s_Renderer;
        return s_Renderer;
    }

    /// <summary>The fonts folder of the running game's data, or of the content folder found above the program.</summary>
    public static string? FindFontsFolder()
    {
        var data = GameEngine.CurrentOrNull?.Folders.GameDataPath;
        if (data is not null && Directory.Exists(Path.Combine(data, "fonts"))) return Path.Combine(data, "fonts");
        var content = AppFolders.FindContent(AppContext.BaseDirectory);
        return content is null ? null : Path.Combine(content, "fonts");
    }

    private static void Report(string message)
    {
        if (GameEngine.CurrentOrNull is null) Console.Error.WriteLine("[TextSystem] " + message);
        else Debug.LogError("[TextSystem] " + message);
    }
}
