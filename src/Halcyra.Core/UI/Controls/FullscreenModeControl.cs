using Halcyra.Engine;
using Halcyra.Localization;

namespace Halcyra.UI;

/// <summary>Picks how the window fills the screen (full-screen window or windowed on this desktop); the index
/// follows the display when the mode changes elsewhere, and a change by the player is applied at once.</summary>
public class FullscreenModeControl : BaseToggleControl
{
    [LocalizationId] public string m_LocalizationIdExclusiveFullscreen = "Options_ExclusiveFullscreen";
    [LocalizationId] public string m_LocalizationIdFullscreenWindow = "Options_FullscreenWindow";
    [LocalizationId] public string m_LocalizationIdWindowed = "Options_Windowed";
    private FullScreenMode m_CurrentMode;
    private readonly List<FullScreenMode> m_SupportedModes = new();
    private readonly List<string> m_SupportedModeStrings = new();
    private bool m_Following;

    public override IReadOnlyList<string> ListItems => m_SupportedModeStrings;

    public IReadOnlyList<FullScreenMode> SupportedModes => m_SupportedModes;

    public FullScreenMode Value => Index >= 0 && Index < m_SupportedModes.Count ? m_SupportedModes[Index] : FullScreenMode.Windowed;

    protected override void Awake()
    {
        if (Application.IsPlaying)
        {
            // Exclusive full screen needs a graphics interface this desktop build does not use.
            m_SupportedModes.Add(FullScreenMode.FullScreenWindow);
            m_SupportedModeStrings.Add(m_LocalizationIdFullscreenWindow);
            m_SupportedModes.Add(FullScreenMode.Windowed);
            m_SupportedModeStrings.Add(m_LocalizationIdWindowed);
        }
        base.Awake();
        if (!Application.IsPlaying) return;
        Follow();
        OnChange += Apply;
    }

    protected override void OnDestroy() => OnChange -= Apply;

    protected override void Update()
    {
        base.Update();
        if (Application.IsPlaying && Engine.Display.Mode != m_CurrentMode) Follow();
    }

    private void Follow()
    {
        m_CurrentMode = Engine.Display.Mode;
        m_Following = true;
        Index = Math.Max(0, m_SupportedModes.IndexOf(m_CurrentMode));
        m_Following = false;
    }

    private void Apply()
    {
        if (m_Following || m_SupportedModes.Count == 0) return;
        var mode = Value;
        if (mode == Engine.Display.Mode) return;
        Engine.Display.SetMode(mode);
        m_CurrentMode = Engine.Display.Mode;
    }
}
