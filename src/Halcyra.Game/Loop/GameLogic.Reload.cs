using System.Text.Json;
using Halcyra.Engine;
using Halcyra.Localization;
using Halcyra.LOOM;

namespace Halcyra.Game;

// Live reload in debug mode: a saved script is compiled and put under the running game at the node it rests on, saved
// texts and hotspots are put under the screens; a file with faults is not applied and its first fault shows in the
// debug overlay.
public sealed partial class GameLogic
{
    /// <summary>How often the sources are looked at (unscaled seconds).</summary>
    public const double RELOAD_INTERVAL = 0.25;

    private StoryReloader? _Reloader;
    private double _NextReloadCheck;

    /// <summary>What was not applied and its first fault, for each kind of file (script, texts, hotspots) whose
    /// last saved version could not be applied; null when every kind applied.</summary>
    public string? ReloadError { get; private set; }

    /// <summary>The same faults as the debug overlay shows them: one paragraph each, long ones cut short (the log
    /// has them whole).</summary>
    public string? ReloadErrorShown { get; private set; }

    private const int SHOWN_FAULT_LENGTH = 90;

    private readonly List<(string Kind, string Fault, string Shown)> _ReloadFaults = new();

    private void Refuse(string kind, string what, string fault)
    {
        _ReloadFaults.RemoveAll(f => f.Kind == kind);
        var shown = fault.Length <= SHOWN_FAULT_LENGTH ? fault : fault[..SHOWN_FAULT_LENGTH].TrimEnd() + "…";
        _ReloadFaults.Add((kind, what + " not applied:\n" + fault, what + " not applied: " + shown));
        ShowFaults();
        Debug.LogError(what + " not applied: " + fault);
    }

    private void Accept(string kind)
    {
        if (_ReloadFaults.RemoveAll(f => f.Kind == kind) > 0) ShowFaults();
    }

    private void ShowFaults()
    {
        ReloadError = _ReloadFaults.Count == 0 ? null : string.Join("\n\n", _ReloadFaults.Select(f => f.Fault));
        ReloadErrorShown = _ReloadFaults.Count == 0 ? null : string.Join("\n", _ReloadFaults.Select(f => f.Shown));
    }

    private bool Refused(string kind) => _ReloadFaults.Exists(f => f.Kind == kind);

    /// <summary>How many times a changed story has been applied.</summary>
    public int ReloadCount { get; private set; }

    private void UpdateReload()
    {
        if (!HUD.DebugMode) return;
        if (Time.UnscaledTime < _NextReloadCheck) return;
        _NextReloadCheck = Time.UnscaledTime + RELOAD_INTERVAL;
        _Reloader ??= StoryReloader.For(Application.GameDataPath);
        if (_Reloader is null) return;
        ApplyChanges(_Reloader.Poll());
    }

    // Apart from the per-frame check above, which allocates nothing while the sources are unchanged.
    private void ApplyChanges(ReloadChanges changes)
    {
        if (changes.Scripts) ReloadStory();
        if (changes.Subtitles.Count > 0) ReloadSubtitles(changes.Subtitles);
        // A changed story also changes the texts composed from it (its choices, its chapter titles).
        if (changes.Texts || (changes.Scripts && !Refused("script") && _Reloader!.GameRoot is not null)) ReloadTexts();
        foreach (var name in changes.Databases) ReloadDatabase(name);
        if (changes.Hotspots) ReloadHotspots();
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
            Refuse("script", "Story script", (result.Errors.Count > 0 ? result.Errors[0].ToString() : "the story could not be compiled")
                + (result.Errors.Count > 1 ? $" (and {result.Errors.Count - 1} more)" : ""));
            return;
        }
        Accept("script");
        ApplyDocument(result.Document!);
    }

    /// <summary>How many times saved texts or hotspots have been applied.</summary>
    public int ScreenReloadCount { get; private set; }

    // A game folder's texts: the "Story" database composed again and every localised text on screen looked up again
    // (the path a change of language takes). The achievements' texts are not the text files' and are kept.
    private void ReloadTexts()
    {
        if (LocalizationSystem.Instance is not { } localization || Document is null) return;
        var old = localization.FindDatabase(STORY_DATABASE);
        var more = new List<GameTexts.Entry>();
        if (old is not null)
        {
            for (var i = 0; i < old.m_Keys.Count; i++)
            {
                if (!old.m_Keys[i].StartsWith("Achievement_", StringComparison.Ordinal)) continue;
                var index = i;
                more.Add(new GameTexts.Entry(old.m_Keys[i], i < old.m_Context.Count ? old.m_Context[i] : "",
                    GameTexts.Languages.Select(l => old.m_Languages.FirstOrDefault(x => x?.Id == l) is { } language && index < language.m_Values.Count ? language.m_Values[index] ?? "" : "").ToList()));
            }
        }
        var database = _Reloader!.ComposeTexts(Document, more, l => localization.GetLanguages(true).FirstOrDefault(x => x.Id == l)?.Definition, out var fault);
        if (database is null)
        {
            if (fault is not null) Refuse("texts", "Texts", fault);
            return;
        }
        Accept("texts");
        localization.ReplaceDatabase(database);
        ScreenReloadCount++;
        Debug.Log("Texts reloaded");
    }

    // A content folder's own localisation database (the demo's), read again as the game reads it at start.
    private void ReloadDatabase(string name)
    {
        if (LocalizationSystem.Instance is not { } localization) return;
        var database = _Reloader!.LoadDatabase(name, out var fault);
        if (database is null)
        {
            Refuse("texts", "Texts", fault ?? name);
            return;
        }
        Accept("texts");
        localization.ReplaceDatabase(database);
        ScreenReloadCount++;
        Debug.Log("Texts reloaded: " + name);
    }

    // The hotspot panels take the new table; the node on screen starts again when its panel is one of them.
    private void ReloadHotspots()
    {
        if (Document is null) return;
        var path = _Reloader!.HotspotsFile;
        var faults = new List<string>();
        var byPanel = File.Exists(path) ? HotspotFile.Read(path, Document, faults) : new Dictionary<string, List<Hotspot>>(StringComparer.Ordinal);
        if (byPanel is null || faults.Count > 0)
        {
            Refuse("hotspots", "Hotspots", Path.GetFileName(path) + ": " + faults[0]);
            return;
        }
        Accept("hotspots");
        var restart = false;
        foreach (var panel in OtherPanels)
        {
            if (panel.PredefinedButtonParent is null || panel.SceneObject.Name is not (ChoicePanels.EXPLORATION_PANEL or ChoicePanels.COMPUTER_GRID_PANEL)) continue;
            ScreenPanels.ReplaceHotspots(panel, byPanel.TryGetValue(panel.SceneObject.Name, out var spots) ? spots : []);
            restart |= panel == _ActivePanel || panel == _NextPanel;
        }
        ScreenReloadCount++;
        if (!restart || _StoryFinished) return;
        LeaveWindow(forgetPick: true);
        _Story.DebugSetStateFromEarlierDocument(_Story.GetState());
        Debug.Log("Hotspots reloaded at " + _Story.DebugGetCurrentNode()?.Id + " (the node starts again)");
    }

    private const string STORY_DATABASE = "Story";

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
