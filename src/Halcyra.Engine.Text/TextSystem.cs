namespace Halcyra.Engine.Text;

/// <summary>Installs the rich-text renderer of the running engine's code: loads the shipped fonts (once per process,
/// shared by every renderer) and sets <see cref="TextRendering.Renderer"/>.</summary>
public static class TextSystem
{
    // A renderer keeps caches and scratch space of its own, so engines side by side each get one; the fonts it reads
    // are never changed once loaded and are shared.
    private static readonly EngineLocal<RichTextRenderer?> s_Renderer = new(null);
    private static readonly Lock s_FontsLock = new();
    private static readonly Dictionary<string, FontLibrary> s_Fonts = new(StringComparer.Ordinal);

    /// <summary>The installed renderer, or null before <see cref="Install"/> succeeded.</summary>
    public static RichTextRenderer? Renderer => s_Renderer.Value;

    /// <summary>Loads the fonts (from <paramref name="fontsFolder"/>, else the game data's "fonts" folder) once and
    /// makes the renderer current. Returns null, after logging why, when no font can be read.</summary>
    public static RichTextRenderer? Install(string? fontsFolder = null)
    {
        var renderer = s_Renderer.Value;
        if (renderer is null)
        {
            var folder = fontsFolder ?? FindFontsFolder();
            if (folder is null)
            {
                Report("No fonts folder found (run scripts/fonts.sh)");
                return null;
            }
            try
            {
                renderer = new RichTextRenderer(Fonts(folder));
                s_Renderer.Value = renderer;
            }
            catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
            {
                Report(e.Message);
                return null;
            }
        }
        TextRendering.Renderer = renderer;
        return renderer;
    }

    private static FontLibrary Fonts(string folder)
    {
        var key = Path.GetFullPath(folder);
        lock (s_FontsLock)
        {
            if (s_Fonts.TryGetValue(key, out var loaded)) return loaded;
            var missing = new List<string>();
            var fonts = FontLibrary.Load(folder, missing);
            if (missing.Count > 0) Report("Fonts missing from " + folder + ": " + string.Join(", ", missing));
            s_Fonts[key] = fonts;
            return fonts;
        }
    }

    /// <summary>Reads the folder's fonts into the process's cache, where <see cref="Install"/> finds them: called on a
    /// worker thread while the window opens (reading the larger font files takes tens of milliseconds). What cannot be
    /// read is left for <see cref="Install"/> to report.</summary>
    public static void Preload(string fontsFolder)
    {
        ArgumentNullException.ThrowIfNull(fontsFolder);
        if (!Directory.Exists(fontsFolder)) return;
        var key = Path.GetFullPath(fontsFolder);
        lock (s_FontsLock)
        {
            if (s_Fonts.ContainsKey(key)) return;
            try
            {
                var missing = new List<string>();
                var fonts = FontLibrary.Load(fontsFolder, missing);
                if (missing.Count == 0) s_Fonts[key] = fonts;
            }
            catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
            {
            }
        }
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
