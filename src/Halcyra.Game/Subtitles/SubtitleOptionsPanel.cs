/*
 * Moves the subtitle settings between the saved options and the controls of this page. Awake looks
 * the controls up, Activate fills them from the saved options, and OnRestore fills them with the
 * defaults. Changes stay in the controls until OnCancel copies them back, saves and returns to the
 * options panel.
 */
using Halcyra.Engine.UI;
using Halcyra.UI;

namespace Halcyra.Game;

/// <summary>The phone layout's page of the four subtitle settings; saves them once, when the page is left.</summary>
public sealed class SubtitleOptionsPanel : BasePanel
{
    public const string NAME = "Subtitles";

    private SwitchControl? _Subtitles;
    private PopupControl? _SubtitleSize;
    private PopupControl? _SubtitleBackground;
    private PopupControl? _SubtitleForeground;
    private SwitchControl? _Captions;

    protected override void Awake()
    {
        base.Awake();
        FindControl("Subtitles", out _Subtitles);
        FindControl("SubtitleSize", out _SubtitleSize);
        FindControl("SubtitleBackground", out _SubtitleBackground);
        FindControl("SubtitleForeground", out _SubtitleForeground);
        FindControl("Captions", out _Captions);
    }

    public override void Activate()
    {
        base.Activate();
        var options = SaveManager.Instance?.Options;
        if (options is not null) PopulateUIFromOptions(options);
        if (Manager is MobilePanelManager mobile) mobile.SetHeadingText("Options_Subtitles");
    }

    private void PopulateUIFromOptions(OptionsData options)
    {
        // A control that is null is skipped here and in OnCancel, so its stored setting stays as
        // it was.
        if (_Subtitles is not null) _Subtitles.BoolValue = options.Subtitles;
        // The enum's number is used as the popup's index, so entries must keep the enum's order:
        // background 1, which SubtitlePanel draws white, has to be the second entry.
        if (_SubtitleSize is not null) _SubtitleSize.Index = (int)options.SubtitleSize;
        if (_SubtitleBackground is not null) _SubtitleBackground.Index = (int)options.SubtitleBackground;
        if (_SubtitleForeground is not null) _SubtitleForeground.Index = (int)options.SubtitleForeground;
        if (_Captions is not null) _Captions.BoolValue = options.Captions;
    }

    /// <summary>
    /// Submitting neither saves nor leaves the page; only OnCancel does.
    /// </summary>
    public override void OnSubmit(BaseEventData? eventData) { }

    public override void OnCancel(BaseEventData? eventData)
    {
        base.OnCancel(eventData);
        var saves = SaveManager.Instance;
        var options = saves?.Options;
        if (saves is not null && options is not null)
        {
            if (_Subtitles is not null) options.Subtitles = _Subtitles.BoolValue;
            if (_SubtitleSize is not null) options.SubtitleSize = (SubtitleTextSize)_SubtitleSize.Index;
            if (_SubtitleBackground is not null) options.SubtitleBackground = (SubtitleBackground)_SubtitleBackground.Index;
            if (_SubtitleForeground is not null) options.SubtitleForeground = (SubtitleForeground)_SubtitleForeground.Index;
            if (_Captions is not null) options.Captions = _Captions.BoolValue;
            saves.SaveOptionsData();
        }
        // Runs even when there were no options to save, so the player can still leave the page.
        Manager?.ShowPanel(OptionsPanel.NAME);
    }

    public override void OnRestore(BaseEventData? eventData)
    {
        base.OnRestore(eventData);
        // Changes the controls only; the defaults reach the stored options when OnCancel runs.
        PopulateUIFromOptions(OptionsData.Default());
    }
}
