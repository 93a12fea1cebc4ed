using Halcyra.Engine;

namespace Halcyra.UI;

/// <summary>Picks the display the window is on, from the display names the desktop host reports (shown
/// literally); a change by the player moves the window at once.</summary>
public class MonitorSelectControl : BaseToggleControl
{
    private readonly List<string> m_DisplayStrings = new();
    private bool m_Filling;

    public override IReadOnlyList<string> ListItems => m_DisplayStrings;

    protected override void RefreshItemLabel()
    {
        if (Index >= 0 && Index < m_DisplayStrings.Count) UpdateText(StringValue, false);
    }

    protected override void Awake()
    {
        if (Application.IsPlaying) m_DisplayStrings.AddRange(Engine.Display.Displays);
        base.Awake();
        if (!Application.IsPlaying) return;
        m_Filling = true;
        Index = Engine.Display.CurrentDisplay;
        m_Filling = false;
        OnChange += Apply;
    }

    protected override void OnDestroy() => OnChange -= Apply;

    private void Apply()
    {
        if (m_Filling || Index < 0 || Index == Engine.Display.CurrentDisplay) return;
        Engine.Display.MoveToDisplay(Index);
    }
}
