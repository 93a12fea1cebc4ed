using Halcyra.Engine.UI;
using Halcyra.UI;

namespace Halcyra.Game;

/// <summary>The gallery's first page: every control; its last button opens the glyph page.</summary>
public sealed class GalleryControlsPanel : BasePanel
{
    public const string NAME = "Controls";
    public const string NEXT_CONTROL = "Next";

    protected override void Awake()
    {
        base.Awake();
        FindControl(NEXT_CONTROL, out ButtonControl? next);
        if (next is not null) next.onClick += () => Manager?.ShowPanel(GalleryGlyphsPanel.NAME);
    }

    public override void OnRestore(BaseEventData? eventData)
    {
        base.OnRestore(eventData);
        FindControl("Volume", out SliderControl? volume);
        if (volume is not null) volume.FloatValue = 80;
        FindControl("Streamer", out SwitchControl? streamer);
        if (streamer is not null) streamer.BoolValue = false;
    }
}

/// <summary>The gallery's second page: the glyph prompts of every action and the language pop-up; cancel goes back.</summary>
public sealed class GalleryGlyphsPanel : BasePanel
{
    public const string NAME = "Glyphs";
    public const string BACK_CONTROL = "Back";

    protected override void Awake()
    {
        base.Awake();
        FindControl(BACK_CONTROL, out ButtonControl? back);
        if (back is not null) back.onClick += GoBack;
    }

    public override void OnCancel(BaseEventData? eventData)
    {
        base.OnCancel(eventData);
        GoBack();
    }

    private void GoBack() => Manager?.ShowPanel(GalleryControlsPanel.NAME);
}

/// <summary>Shows the gallery's first page once the scene has started.</summary>
public sealed class GalleryStart : Halcyra.Engine.Component
{
    public PanelManager? Manager;

    protected override void Start()
    {
        // As an options page does when it fills its controls: the language toggle starts at the current language.
        var language = SceneObject.GetComponentInChildren<LanguageControl>(true);
        if (language is not null && Halcyra.Localization.LocalizationSystem.Instance is { } localization) language.LanguageId = localization.CurrentLanguage;
        Manager?.ShowPanel(GalleryControlsPanel.NAME);
    }
}
