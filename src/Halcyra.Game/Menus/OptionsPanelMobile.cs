/*
 * Loads the saved options into the phone page's controls and writes them back when the player
 * leaves. Activate fills the controls and then attaches the live volume and brightness handlers,
 * which Deactivate removes. OnCancel, Subtitles and OpenControls all go through
 * SaveModifiedOptions before another page is shown. That method changes the shared record in place
 * and leaves its subtitle and caption fields untouched, as this page has no controls for them.
 */
using Halcyra.Engine.UI;
using Halcyra.UI;

namespace Halcyra.Game;

/// <summary>The options page of the phone layout: volume and brightness sliders, a language pop-up, switches, and a
/// button to the subtitle page. Volume, brightness and language act as they change; the record is saved when the
/// page is left or the subtitle page opened.</summary>
public sealed class OptionsPanelMobile : BasePanel
{
    /// <summary>
    /// Scene object name of the button that opens the subtitle page; Initialize compares it
    /// exactly, so a renamed button would get no click handler.
    /// </summary>
    public const string SUBTITLES_CONTROL = "SubtitleSettings";

    private SliderControl? _Volume;
    private LanguagePopupControl? _Language;
    private SliderControl? _Brightness;
    private SwitchControl? _StreamerMode;
    private SwitchControl? _Analytics;
    private SwitchControl? _SelfVoicing;
    private SwitchControl? _ChoicesWait;
    private SwitchControl? _ReducedMotion;
    private PopupControl? _TextSize;
    private SwitchControl? _HighContrast;

    protected override void Awake()
    {
        base.Awake();
        // Each field's type is part of the lookup: language and text size are pop-ups here and the
        // on/off options are switches, unlike the toggles in OptionsPanel.
        FindControl("Volume", out _Volume);
        FindControl("Language", out _Language);
        FindControl("Brightness", out _Brightness);
        FindControl("StreamerMode", out _StreamerMode);
        FindControl("Analytics", out _Analytics);
        FindControl("SelfVoicing", out _SelfVoicing);
        FindControl("ChoicesWait", out _ChoicesWait);
        FindControl("ReducedMotion", out _ReducedMotion);
        FindControl("TextSize", out _TextSize);
        FindControl("HighContrast", out _HighContrast);
    }

    public override void Initialize()
    {
        base.Initialize();
        // A missing button, or a control of another type under that name, is skipped without an
        // error.
        if (m_ControlList.FirstOrDefault(c => c?.SceneObject.Name == SUBTITLES_CONTROL) is ButtonControl button) button.onClick += Subtitles;
        if (m_ControlList.FirstOrDefault(c => c?.SceneObject.Name == OptionsPanel.CONTROLS_CONTROL) is ButtonControl controls) controls.onClick += OpenControls;
    }

    public override void Activate()
    {
        // With no save manager or record the controls keep whatever they already show. Filling
        // them before the handlers are attached keeps loading from triggering those handlers.
        if (SaveManager.Instance?.Options is { } options) PopulateUIFromOptions(options);
        // Hidden from the player, though its value still makes the round trip through the switch
        // and is saved unchanged.
        _Analytics?.SceneObject.SetActive(false);
        if (_Volume is not null) _Volume.OnValueChanged += OptionsEffects.VolumeChanged;
        if (_Brightness is not null) _Brightness.OnValueChanged += OptionsEffects.BrightnessChanged;
        // The heading line exists only on the phone's panel manager, so any other manager is
        // skipped.
        if (Manager is MobilePanelManager mobile) mobile.SetHeadingText("MainMenu_Options");
        base.Activate();
        HUD.Instance?.TriggerHeroAnimation("Settings");
    }

    public override void Deactivate()
    {
        base.Deactivate();
        // Pairs with the additions in Activate, so that repeated visits leave a single handler on
        // each slider.
        if (_Volume is not null) _Volume.OnValueChanged -= OptionsEffects.VolumeChanged;
        if (_Brightness is not null) _Brightness.OnValueChanged -= OptionsEffects.BrightnessChanged;
    }

    private void PopulateUIFromOptions(OptionsData options)
    {
        if (_Volume is not null) _Volume.FloatValue = options.Volume;
        if (_Brightness is not null) _Brightness.FloatValue = options.Brightness;
        if (_Language is not null) _Language.LanguageId = options.Language;
        // Switches carry a bool directly, so there is no 0 or 1 position to convert as in
        // OptionsPanel.
        if (_StreamerMode is not null) _StreamerMode.BoolValue = options.StreamerMode;
        if (_Analytics is not null) _Analytics.BoolValue = options.Analytics;
        if (_SelfVoicing is not null) _SelfVoicing.BoolValue = options.SelfVoicing;
        if (_ChoicesWait is not null) _ChoicesWait.BoolValue = options.ChoicesWait;
        if (_ReducedMotion is not null) _ReducedMotion.BoolValue = options.ReducedMotion;
        // The pop-up works with a position and the record with a percentage, so the value is
        // converted here and back again in SaveModifiedOptions.
        if (_TextSize is not null) _TextSize.Index = OptionsEffects.TextSizeIndex(options.TextSize);
        if (_HighContrast is not null) _HighContrast.BoolValue = options.HighContrast;
    }

    private void SaveModifiedOptions()
    {
        var saves = SaveManager.Instance;
        // With no record to change, the method returns before the save call, and the caller still
        // goes on to its next page.
        if (saves?.Options is not { } options) return;
        if (_Volume is not null) options.Volume = OptionsEffects.Stored(_Volume.FloatValue);
        // An empty id would erase the saved language, so it is ignored.
        if (_Language is not null && _Language.LanguageId.Length > 0) options.Language = _Language.LanguageId;
        if (_Brightness is not null) options.Brightness = OptionsEffects.Stored(_Brightness.FloatValue);
        if (_StreamerMode is not null) options.StreamerMode = _StreamerMode.BoolValue;
        if (_Analytics is not null) options.Analytics = _Analytics.BoolValue;
        if (_SelfVoicing is not null) options.SelfVoicing = _SelfVoicing.BoolValue;
        if (_ChoicesWait is not null) options.ChoicesWait = _ChoicesWait.BoolValue;
        if (_ReducedMotion is not null) options.ReducedMotion = _ReducedMotion.BoolValue;
        if (_TextSize is not null) options.TextSize = OptionsEffects.TextSizeAt(_TextSize.Index);
        if (_HighContrast is not null) options.HighContrast = _HighContrast.BoolValue;
        // Runs after all the assignments, so a single save covers every option on the page.
        saves.SaveOptionsData();
    }

    /// <summary>Opens the subtitle page, saving the other options first.</summary>
    public void Subtitles()
    {
        // Saving comes first because the subtitle page is a separate panel, and edits made here
        // would otherwise still be only in this page's controls.
        SaveModifiedOptions();
        Manager?.ShowPanel(SubtitleOptionsPanel.NAME);
    }

    /// <summary>Opens the controls page, saving the other options first.</summary>
    public void OpenControls()
    {
        SaveModifiedOptions();
        Manager?.ShowPanel(ControlsPanel.NAME);
    }

    /// <summary>
    /// Left empty, so submitting on the panel itself has no effect; the buttons act through their
    /// own click handlers.
    /// </summary>
    public override void OnSubmit(BaseEventData? eventData) { }

    public override void OnCancel(BaseEventData? eventData)
    {
        base.OnCancel(eventData);
        // The values must be read from the controls before ShowMenu moves on to another page.
        SaveModifiedOptions();
        // Entered again from a menu, the page opens at its top; back from one of its own pages, it resumes there.
        ActiveIndex = 0;
        OptionsEffects.ShowMenu(Manager);
    }

    public override void OnRestore(BaseEventData? eventData)
    {
        base.OnRestore(eventData);
        // Only this page's controls receive defaults, and nothing is saved until
        // SaveModifiedOptions runs. The subtitle fields in the record stay as they are.
        PopulateUIFromOptions(OptionsData.Default());
    }
}
