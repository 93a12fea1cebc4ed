using Halcyra.Engine;

namespace Halcyra.StoryTool.Check;

/// <summary>A headless engine over the content folder, so that the game's own services (the localisation service
/// and the subtitle parser) read the content exactly as in play; their log lines become findings.</summary>
internal sealed class GameRuntime : IDisposable
{
    private readonly List<LogEntry> m_Captured = [];
    private bool m_Capturing;

    public GameRuntime(string contentFolder)
    {
        // User folders are never written by a check; they only have to exist as paths.
        var unused = Path.Combine(Path.GetTempPath(), "halcyra-check-user");
        Engine = new GameEngine(new AppFolders(Path.Combine(unused, "data"), Path.Combine(unused, "config"), contentFolder,
            Path.Combine(contentFolder, PackStep.BUILD_FOLDER)));
        Engine.App.Platform = RuntimePlatform.Headless;
        Engine.App.SystemLanguage = "en-US";
        Engine.Log.KeepEntries = false;
        Engine.Log.MessageLogged += e =>
        {
            lock (m_Captured)
            {
                if (m_Capturing) m_Captured.Add(e);
            }
        };
    }

    public GameEngine Engine { get; }

    /// <summary>Runs <paramref name="action"/> and returns the errors it logged.</summary>
    public List<LogEntry> Errors(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        lock (m_Captured)
        {
            m_Captured.Clear();
            m_Capturing = true;
        }
        try
        {
            action();
        }
        finally
        {
            lock (m_Captured) m_Capturing = false;
        }
        lock (m_Captured) return m_Captured.Where(e => e.Type is LogType.Error or LogType.Exception).ToList();
    }

    public void Dispose() => Engine.Dispose();

    /// <summary>A logged line as a finding's text: without the logger's tag, and with a JSON position of
    /// <paramref name="file"/> in it given as editors count (1-based line and column).</summary>
    public static string Text(LogEntry entry, string? file)
    {
        ArgumentNullException.ThrowIfNull(entry);
        var message = Untagged(entry.Message);
        if (file is null || !File.Exists(file)) return message;
        try
        {
            return JsonErrorText.Rewrite(message, File.ReadAllBytes(file));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return message;
        }
    }

    // The static logger's "[Tag] " says which source file logged, which means nothing to an author.
    public static string Untagged(string message)
        => message.StartsWith('[') && message.IndexOf("] ", StringComparison.Ordinal) is var end and > 0 ? message[(end + 2)..] : message;
}
