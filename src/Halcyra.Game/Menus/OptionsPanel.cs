/*
 * Moves option values between the saved OptionsData record and a page of toggles and sliders.
 * Awake looks the controls up by name, Activate fills them from the record and attaches the change
 * handlers, and Deactivate detaches those handlers. OnCancel and OpenControls are the ways out
 * that call WriteOptions and then SaveOptionsData. A control field may be null, and its option is
 * then neither shown nor overwritten. PopulateUIFromOptions and WriteOptions mirror each other, so
 * a new option needs a line in both.
 */
using Halcyra.Engine;
using Halcyra.Engine.UI;
using Halcyra.UI;

namespace Halcyra.Game;

/// <summary>The options page of the desktop and controller layout: list toggles for every option, the subtitle
/// style shown only while subtitles are on, and the window's resolution, mode and screen. Volume, brightness and
/// language act as they change; the whole record is saved when the page is left.</summary>
public sealed class OptionsPanel : BasePanel
{
    public const string NAME = "Options";
    /// <summary>
    /// Initialize finds the button by this scene object name, and OptionsPanelMobile looks for the
    /// same one, so the button must carry it in both layouts.
    /// </summary>
    public const string CONTROLS_CONTROL = "Controls";

    public SceneObject? ResolutionDivider;

    private SliderControl? _Volume;
    private LanguageControl? _Language;
    private ToggleControl? _Subtitles;
    private ToggleControl? _SubtitleSize;
    private ToggleControl? _SubtitleBackground;
    private ToggleControl? _SubtitleForeground;
    private ToggleControl? _Captions;
    private SliderControl? _Brightness;
    private ToggleControl? _StreamerMode;
    private ToggleControl? _Analytics;
    private ToggleControl? _SelfVoicing;
    private ToggleControl? _ChoicesWait;
    private ToggleControl? _ReducedMotion;
    private ToggleControl? _TextSize;
    private ToggleControl? _HighContrast;

    protected override void Awake()
    {
        base.Awake();
        // The strings must match the names given to the controls in the layout. Later code checks
        // each field for null before using it, so a layout may leave a control out.
        FindControl("Volume", out _Volume);
        FindControl("Language", out _Language);
        FindControl("Subtitles", out _Subtitles);
        FindControl("SubtitleSize", out _SubtitleSize);
        FindControl("SubtitleBackground", out _SubtitleBackground);
        FindControl("SubtitleForeground", out _SubtitleForeground);
        FindControl("Captions", out _Captions);
        FindControl("Brightness", out _Brightness);
        FindControl("StreamerMode", out _StreamerMode);
        FindControl("Analytics", out _Analytics);
        FindControl("SelfVoicing", out _SelfVoicing);
        FindControl("ChoicesWait", out _ChoicesWait);
        FindControl("ReducedMotion", out _ReducedMotion);
        FindControl("TextSize", out _TextSize);
        FindControl("HighContrast", out _HighContrast);
        ResolutionDivider?.SetActive(false);
    }

    public override void Initialize()
    {
        base.Initialize();
        // The type pattern passes over a missing entry or one that is not a ButtonControl without
        // throwing. The handler is not removed in this class, so running Initialize twice on one
        // button would make a click call OpenControls twice.
        if (m_ControlList.FirstOrDefault(c => c?.SceneObject.Name == CONTROLS_CONTROL) is ButtonControl button) button.onClick += OpenControls;
    }

    /// <summary>Opens the controls page, saving the options first.</summary>
    public void OpenControls()
    {
        var saves = SaveManager.Instance;
        // Without a save manager or a record there is nothing to write, yet the controls page
        // still opens.
        if (saves?.Options is { } options)
        {
            WriteOptions(options);
            saves.SaveOptionsData();
        }
        Manager?.ShowPanel(ControlsPanel.NAME);
    }

    public override void Activate()
    {
        // Filling comes before the handlers are attached below, so no change event raised while
        // loading can reach them.
        if (SaveManager.Instance?.Options is { } options) PopulateUIFromOptions(options);
        // The analytics toggle is hidden but still filled and written back, so a saved value of
        // true stays true when the page is saved.
        _Analytics?.SceneObject.SetActive(false);
        // Called directly because the handler is not attached yet; the style toggles must match
        // the subtitles value just loaded.
        SubtitlesChanged();
        if (_Volume is not null) _Volume.OnValueChanged += OptionsEffects.VolumeChanged;
        if (_Brightness is not null) _Brightness.OnValueChanged += OptionsEffects.BrightnessChanged;
        if (_Subtitles is not null) _Subtitles.OnChange += SubtitlesChanged;
        base.Activate();
        if (Manager is MobilePanelManager mobile) mobile.SetHeadingText("MainMenu_Options");
        // HUD ignores a trigger equal to the last one, so reopening the page does not restart the
        // animation.
        HUD.Instance?.TriggerHeroAnimation("Settings");
    }

    public override void Deactivate()
    {
        base.Deactivate();
        // Each handler added in Activate is removed here; otherwise every reopening would add
        // another copy and one change would run it several times.
        if (_Volume is not null) _Volume.OnValueChanged -= OptionsEffects.VolumeChanged;
        if (_Brightness is not null) _Brightness.OnValueChanged -= OptionsEffects.BrightnessChanged;
        if (_Subtitles is not null) _Subtitles.OnChange -= SubtitlesChanged;
    }

    private void PopulateUIFromOptions(OptionsData options)
    {
        if (_Volume is not null) _Volume.FloatValue = options.Volume;
        if (_Language is not null) _Language.LanguageId = options.Language;
        // On/off toggles use position 1 for on and 0 for off. Captions set to true gives Index 1,
        // which WriteOptions reads back as true.
        if (_Subtitles is not null) _Subtitles.Index = options.Subtitles ? 1 : 0;
        // The three style toggles use the enum's numeric value as their position, so the order of
        // their entries must follow the enum values. Reordering either side alone would show and
        // save the wrong style.
        if (_SubtitleSize is not null) _SubtitleSize.Index = (int)options.SubtitleSize;
        if (_SubtitleBackground is not null) _SubtitleBackground.Index = (int)options.SubtitleBackground;
        if (_SubtitleForeground is not null) _SubtitleForeground.Index = (int)options.SubtitleForeground;
        if (_Captions is not null) _Captions.Index = options.Captions ? 1 : 0;
        if (_Brightness is not null) _Brightness.FloatValue = options.Brightness;
        if (_StreamerMode is not null) _StreamerMode.Index = options.StreamerMode ? 1 : 0;
        if (_Analytics is not null) _Analytics.Index = options.Analytics ? 1 : 0;
        if (_SelfVoicing is not null) _SelfVoicing.Index = options.SelfVoicing ? 1 : 0;
        if (_ChoicesWait is not null) _ChoicesWait.Index = options.ChoicesWait ? 1 : 0;
        if (_ReducedMotion is not null) _ReducedMotion.Index = options.ReducedMotion ? 1 : 0;
        // The record holds a percentage, which HUD.OptionsChanged divides by 100 (150 gives a text
        // scale of 1.5), while the toggle holds a position. TextSizeIndex converts one way and
        // TextSizeAt the other.
        if (_TextSize is not null) _TextSize.Index = OptionsEffects.TextSizeIndex(options.TextSize);
        if (_HighContrast is not null) _HighContrast.Index = options.HighContrast ? 1 : 0;
    }

    private void WriteOptions(OptionsData options)
    {
        if (_Volume is not null) options.Volume = OptionsEffects.Stored(_Volume.FloatValue);
        // An empty language id keeps the language already in the record.
        if (_Language is not null && _Language.LanguageId.Length > 0) options.Language = _Language.LanguageId;
        if (_Subtitles is not null) options.Subtitles = _Subtitles.Index == 1;
        if (_SubtitleSize is not null) options.SubtitleSize = (SubtitleTextSize)_SubtitleSize.Index;
        if (_SubtitleBackground is not null) options.SubtitleBackground = (SubtitleBackground)_SubtitleBackground.Index;
        if (_SubtitleForeground is not null) options.SubtitleForeground = (SubtitleForeground)_SubtitleForeground.Index;
        if (_Captions is not null) options.Captions = _Captions.Index == 1;
        if (_Brightness is not null) options.Brightness = OptionsEffects.Stored(_Brightness.FloatValue);
        if (_StreamerMode is not null) options.StreamerMode = _StreamerMode.Index == 1;
        if (_Analytics is not null) options.Analytics = _Analytics.Index == 1;
        if (_SelfVoicing is not null) options.SelfVoicing = _SelfVoicing.Index == 1;
        if (_ChoicesWait is not null) options.ChoicesWait = _ChoicesWait.Index == 1;
        if (_ReducedMotion is not null) options.ReducedMotion = _ReducedMotion.Index == 1;
        if (_TextSize is not null) options.TextSize = OptionsEffects.TextSizeAt(_TextSize.Index);
        if (_HighContrast is not null) options.HighContrast = _HighContrast.Index == 1;
    }

    // The style toggles follow the subtitles switch, and moving down from it reaches the next visible control.
    private void SubtitlesChanged()
    {
        // A layout without a subtitles toggle counts as on, so its style toggles stay visible.
        var on = _Subtitles is null || _Subtitles.Index != 0;
        _SubtitleSize?.SceneObject.SetActive(on);
        _SubtitleBackground?.SceneObject.SetActive(on);
        _SubtitleForeground?.SceneObject.SetActive(on);
        _Captions?.SceneObject.SetActive(on);
        // Has to follow the SetActive calls, because the navigation depends on which controls are
        // now visible.
        SetupNavigation();
    }

    /// <summary>
    /// Overridden with an empty body, so a submit event sent to the panel itself does nothing.
    /// </summary>
    public override void OnSubmit(BaseEventData? eventData) { }

    public override void OnCancel(BaseEventData? eventData)
    {
        base.OnCancel(eventData);
        var saves = SaveManager.Instance;
        if (saves?.Options is { } options)
        {
            // The controls are copied into the record before the save, since SaveOptionsData takes
            // no values of its own.
            WriteOptions(options);
            saves.SaveOptionsData();
        }
        // Entered again from a menu, the page opens at its top; back from one of its own pages, it resumes there.
        ActiveIndex = 0;
        OptionsEffects.ShowMenu(Manager);
    }

    public override void OnRestore(BaseEventData? eventData)
    {
        base.OnRestore(eventData);
        // Puts the defaults into the controls without saving. They reach the record when the page
        // is left through OnCancel or OpenControls.
        PopulateUIFromOptions(OptionsData.Default());
    }
}
