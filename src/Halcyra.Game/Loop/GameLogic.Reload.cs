using System.Text.Json;
using Halcyra.Engine;
using Halcyra.Localization;
using Halcyra.LOOM;

namespace Halcyra.Game;

// Live reload in debug mode: a saved script is compiled and put under the running game at the node it rests on; a
// script with faults is not applied and its first fault shows in the debug overlay.
public sealed partial class GameLogic
{
    /// <summary>How often the sources are looked at (unscaled seconds).</summary>
    public const double RELOAD_INTERVAL = 0.25;

    private StoryReloader? _Reloader;
    private double _NextReloadCheck;

    /// <summary>The first fault of the last script that could not be applied; null once one applies.</summary>
    public string? ReloadError { get; private set; }

    /// <summary>How many times a changed story has been applied.</summary>
    public int ReloadCount { get; private set; }

    private void UpdateReload()
    {
        if (!HUD.DebugMode) return;
        if (Time.UnscaledTime < _NextReloadCheck) return;
        _NextReloadCheck = Time.UnscaledTime + RELOAD_INTERVAL;
        _Reloader ??= StoryReloader.For(Application.GameDataPath);
        if (_Reloader is null) return;
        var (scripts, subtitles) = _Reloader.Poll();
        if (scripts) ReloadStory();
        if (subtitles.Count > 0) ReloadSubtitles(subtitles);
    }

    // Apart from the per-frame check above: a lambda's captured variable would make that allocate every frame.
    private void ReloadSubtitles(List<(string Language, string Film)> changed)
    {
        foreach (var (_, film) in changed) _ChangedSubtitles.Add(film);
        if (Video?.Filename is { } playing && changed.Any(s => s.Film == playing) && ChangedSubtitleText(playing) is { } text && _Subtitles.LoadText(text))
            Debug.Log("Subtitles reloaded: " + playing);
    }

    // Films whose subtitle files changed while the game ran: read from the author's folder from then on, since the
    // built packs still hold the old ones.
    private readonly HashSet<string> _ChangedSubtitles = new(StringComparer.Ordinal);

    private string? ChangedSubtitleText(string film)
    {
        if (_Reloader is null || !_ChangedSubtitles.Contains(film)) return null;
        var language = LocalizationSystem.Instance?.CurrentLanguage ?? "en";
        return _Reloader.SubtitleText(language, film) ?? _Reloader.SubtitleText("en", film);
    }

    private void ReloadStory()
    {
        var result = _Reloader!.Compile();
        if (!result.Success)
        {
            ReloadError = result.Errors.Count > 0 ? result.Errors[0].ToString() : "the story could not be compiled";
            Debug.LogError("Story script not applied: " + ReloadError + (result.Errors.Count > 1 ? $" (and {result.Errors.Count - 1} more)" : ""));
            return;
        }
        ReloadError = null;
        ApplyDocument(result.Document!);
    }

    /// <summary>Puts another document under the running game. The story's state is kept where the new document has
    /// it (a node that is gone gives its chapter's start); the node's film plays on when the node and its links are
    /// unchanged, and starts again when they changed.</summary>
    public void ApplyDocument(Document document)
    {
        ArgumentNullException.ThrowIfNull(document);
        var state = _Story.GetState();
        var oldNode = _Story.DebugGetCurrentNode();
        var oldChapter = _Story.DebugGetCurrentChapter();
        var chapter = document.Chapters.GetValueOrDefault(oldChapter?.Id ?? "");
        var node = chapter?.Nodes.GetValueOrDefault(oldNode?.Id ?? "");
        var unchanged = oldNode is not null && oldChapter is not null && node is not null && chapter!.Id == oldChapter.Id
            && NodeText(oldChapter, oldNode) == NodeText(chapter, node) && !_StoryFinished;

        Detach(_Story);
        var story = new Story(document);
        Document = document;
        ReloadCount++;
        if (unchanged)
        {
            // The film plays on: the story moves under it without a walk, and the events already raised stay raised.
            story.DebugSetStateFromEarlierDocument(state);
            if (Video is { IsPlaying: true }) story.UpdateEventTimer(Video.CurrentTime, true);
            _Story = story;
            Attach(story);
            Debug.Log("Story reloaded at " + node!.Id + " (the node is unchanged)");
            return;
        }
        _Story = story;
        Attach(story);
        LeaveWindow(forgetPick: true);
        Debug.Log("Story reloaded at " + (node?.Id ?? chapter?.StartNode ?? "the start") + " (the node starts again)");
        story.DebugSetStateFromEarlierDocument(state);
    }

    private void Attach(Story story)
    {
        story.OnChapterChanged += StoryChapterChanged;
        story.OnVariableChanged += StoryVariableChanged;
        story.OnNodeChanged += StoryNodeChanged;
        story.OnStoryFinished += StoryFinishedCallback;
        story.OnEvent += StoryEvent;
    }

    private void Detach(Story story)
    {
        story.OnChapterChanged -= StoryChapterChanged;
        story.OnVariableChanged -= StoryVariableChanged;
        story.OnNodeChanged -= StoryNodeChanged;
        story.OnStoryFinished -= StoryFinishedCallback;
        story.OnEvent -= StoryEvent;
    }

    // A node with its links, as stored: two nodes that write the same text play the same.
    private static string NodeText(Chapter chapter, NodeData node)
        => JsonRecords.ToJson(node) + string.Concat(node.Links.Select(l => chapter.Links.TryGetValue(l, out var link) ? JsonRecords.ToJson(link) : l));
}
