using System.Globalization;
using Halcyra.Engine;

namespace Halcyra.UI;

/// <summary>Picks the window's resolution from the display's modes (labelled "W x H"); a change by the player is
/// applied to the display at once.</summary>
public class ResolutionControl : BaseToggleControl
{
    public List<Resolution> m_Resolutions = new();
    public List<string> m_ResolutionStrings = new();
    private bool m_Rebuilding;

    public override IReadOnlyList<string> ListItems => m_ResolutionStrings;

    /// <summary>The resolution at the index (the current one when the list is empty).</summary>
    public Resolution Value => Index >= 0 && Index < m_Resolutions.Count ? m_Resolutions[Index] : Current;

    private Resolution Current => new(Engine.Display.Width, Engine.Display.Height, 0);

    protected override void RefreshItemLabel() => UpdateText(StringValue, false);

    protected override void Awake()
    {
        Rebuild();
        base.Awake();
        OnChange += Apply;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (Application.IsPlaying) Rebuild();
    }

    protected override void OnDestroy() => OnChange -= Apply;

    /// <summary>Lists the display's modes (one per size) and points the index at the current size.</summary>
    private void Rebuild()
    {
        var display = Engine.Display;
        var sizes = display.Resolutions.GroupBy(r => (r.Width, r.Height)).Select(g => g.First()).ToList();
        if (!sizes.Any(r => r.Width == display.Width && r.Height == display.Height)) sizes.Add(new Resolution(display.Width, display.Height, 0));
        sizes.Sort((a, b) => a.Width != b.Width ? a.Width.CompareTo(b.Width) : a.Height.CompareTo(b.Height));
        m_Resolutions.Clear();
        m_Resolutions.AddRange(sizes);
        m_ResolutionStrings.Clear();
        m_ResolutionStrings.AddRange(sizes.Select(r => string.Format(CultureInfo.InvariantCulture, "{0} x {1}", r.Width, r.Height)));
        m_Rebuilding = true;
        Index = Math.Max(0, sizes.FindIndex(r => r.Width == display.Width && r.Height == display.Height));
        m_Rebuilding = false;
    }

    private void Apply()
    {
        if (m_Rebuilding || m_Resolutions.Count == 0) return;
        var display = Engine.Display;
        var r = Value;
        if (r.Width != display.Width || r.Height != display.Height) display.SetResolution(r.Width, r.Height, display.Mode);
    }
}
