using System.Collections;
using Halcyra.Core;
using Halcyra.Engine;
using Halcyra.Logging;
using Halcyra.Save;

namespace Halcyra.Game;

/// <summary>The keeper of the game's two saved records: loads both once, writes options when a menu commits
/// them and story progress when the game loop asks, and answers whether the story can be continued and whether
/// the directory may be shown.</summary>
public sealed class SaveManager : MonoSingleton<SaveManager>
{
    public const string OPTIONS_FILENAME = "OptionsData";
    public const string STORY_FILENAME = "StoryData";
    public const string OPTIONS_TITLE = "Options Data";
    public const string STORY_TITLE = "Story Data";

    /// <summary>Game-time seconds between two looks at the queued story record.</summary>
    public const double SAVE_CHECK_INTERVAL = 10;

    private string? _QueuedStoryState;

    public OptionsData? Options { get; set; }

    public StoryData? StoryData { get; set; }

    /// <summary>Raised after the options are loaded or saved.</summary>
    public event Action<OptionsData>? OptionsDataChanged;

    protected override void Awake() => StartTask(DelayedSaveChecker());

    /// <summary>Ends when the save system's initialisation has finished.</summary>
    public IEnumerator WaitForInit()
    {
        var saves = SaveSystem.Instance;
        if (saves is not null) yield return saves.Initialize();
    }

    public IEnumerator LoadOptionsData()
    {
        if (Options is not null) yield break;
        Options = OptionsData.Default();
        var options = Options;
        yield return LoadRecord(OPTIONS_FILENAME, json => RecordJson.Overwrite(json, options), "the defaults stay");
        // A hand-edited or damaged file must not reach the controls and effects with values they cannot show.
        var clamped = options.ClampToRanges();
        if (clamped.Count > 0) this.LogWarning(OPTIONS_FILENAME + " held values out of range, brought into range: " + string.Join(", ", clamped));
        RaiseOptionsDataChanged();
    }

    public IEnumerator LoadStoryData()
    {
        if (StoryData is not null) yield break;
        StoryData = new StoryData();
        var story = StoryData;
        yield return LoadRecord(STORY_FILENAME, json =>
        {
            RecordJson.Overwrite(json, story);
            StoryDataRepair.Apply(story);
        }, "the story starts afresh");
    }

    public void SaveOptionsData()
    {
        if (Options is null)
        {
            this.LogError("SaveOptionsData called before the options were loaded; nothing was written");
            return;
        }
        SaveSystem.Instance?.SaveToFile(OPTIONS_FILENAME, OPTIONS_TITLE, JsonRecords.ToJson(Options), null, null);
        RaiseOptionsDataChanged();
    }

    /// <summary>Queues the story record; the delayed save checker writes the latest one at its next tick.</summary>
    public void SaveStoryData()
    {
        if (SerializeStoryData() is { } json) _QueuedStoryState = json;
    }

    public void SaveStoryDataNow()
    {
        _QueuedStoryState = null;
        if (SerializeStoryData() is { } json) WriteStoryData(json);
    }

    /// <summary>A new game: fresh progress that keeps the variables, visited nodes and unlocks. Nothing is written.</summary>
    public void ClearStoryData() => StoryData = new StoryData(StoryData);

    public bool CanContinueStory() => StoryData?.State?.CanContinue() ?? false;

    public bool CanShowDirectory()
        => StoryData is { State: { } state } data && (state.IsValid() || data.SkipUnlocked);

    private IEnumerator DelayedSaveChecker()
    {
        // One wait for the whole loop: it runs for the whole game, and a new one every time is garbage every time.
        var wait = new WaitForSeconds(SAVE_CHECK_INTERVAL);
        while (true)
        {
            yield return wait;
            if (_QueuedStoryState is not { } json) continue;
            _QueuedStoryState = null;
            WriteStoryData(json);
        }
    }

    private static void WriteStoryData(string json)
        => SaveSystem.Instance?.SaveToFile(STORY_FILENAME, STORY_TITLE, json, null, null);

    // Writing a missing record would replace the player's progress on disk with "null".
    private string? SerializeStoryData()
    {
        if (StoryData is not null) return JsonRecords.ToJson(StoryData);
        this.LogError("There is no story data to save; nothing was written");
        return null;
    }

    /// <summary>Loads one record into place; a first start finds none and the defaults stay in memory, written only
    /// when a save is asked for. A file that is there but cannot be read (empty, not JSON, the wrong shape) is kept
    /// aside under a name that says so, never replaced by the next save.</summary>
    private IEnumerator LoadRecord(string filename, Action<string> read, string outcome)
    {
        var saves = SaveSystem.Instance;
        if (saves is null) yield break;
        // Read for real before the record counts as loaded: defaults taken for a file the save system was not yet
        // ready to read would replace it at the next save.
        yield return saves.Initialize();
        string? text = null;
        var setAside = false;
        void SetAside(string name, string? keptAs) => setAside |= name == filename;
        saves.FileSetAside += SetAside;
        try
        {
            yield return saves.LoadFromFile(filename, t => text = t);
        }
        finally
        {
            saves.FileSetAside -= SetAside;
        }
        if (setAside)
        {
            this.LogError(filename + " is there but holds no readable text, " + outcome);
            yield break;
        }
        if (string.IsNullOrEmpty(text)) yield break;
        try
        {
            read(text);
            yield break;
        }
        catch (Exception e)
        {
            this.LogError(filename + " could not be read, " + outcome + ": " + e.Message);
        }
        yield return saves.SetAsideFile(filename, null);
    }

    // A listener that throws must not stop the others or the loading that raised the event.
    private void RaiseOptionsDataChanged()
    {
        if (Options is null || OptionsDataChanged is null) return;
        foreach (var listener in OptionsDataChanged.GetInvocationList().Cast<Action<OptionsData>>())
        {
            try
            {
                listener(Options);
            }
            catch (Exception e)
            {
                this.LogError("An exception occurred in the OptionsDataChanged callback");
                this.LogException(e);
            }
        }
    }
}
