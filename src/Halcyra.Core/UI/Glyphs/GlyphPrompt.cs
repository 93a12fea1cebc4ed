using Halcyra.Engine;

namespace Halcyra.UI;

/// <summary>The part the glyph prompts share: which action (by reference or by name), the device mode and the
/// variant, each refreshing when written, and the refresh on every glyph database change while enabled.</summary>
public abstract class GlyphPrompt : Component
{
    public string m_ActionName = "";
    public SpriteActionReference m_ActionReference = new();
    public SpriteMode m_Mode;
    public string m_Variant = "";

    public string ActionName { get => m_ActionName; set { m_ActionName = value; Refresh(); } }
    public SpriteActionReference ActionReference { get => m_ActionReference; set { m_ActionReference = value; Refresh(); } }
    public SpriteMode Mode { get => m_Mode; set { m_Mode = value; Refresh(); } }
    public string Variant { get => m_Variant; set { m_Variant = value; Refresh(); } }

    protected override void OnEnable()
    {
        if (SpriteManager.Instance is { } manager) manager.OnSpriteDatabaseChanged += Refresh;
        Refresh();
    }

    protected override void OnDisable()
    {
        if (SpriteManager.InstanceExists) SpriteManager.Instance!.OnSpriteDatabaseChanged -= Refresh;
    }

    /// <summary>The entry for the current settings: by the reference when it names an action, else by name.</summary>
    protected SpriteManagerEntry Lookup()
    {
        var manager = SpriteManager.Instance;
        if (manager is null) return SpriteManagerEntry.Missing;
        var variant = string.IsNullOrEmpty(m_Variant) ? null : m_Variant;
        return m_ActionReference?.Action is not null
            ? manager.GetSpriteAndHandle(m_ActionReference, m_Mode, this, variant)
            : manager.GetSpriteAndHandle(m_ActionName, m_Mode, this, variant);
    }

    protected void Refresh()
    {
        if (IsActiveAndEnabled) Show(Lookup());
    }

    protected abstract void Show(SpriteManagerEntry entry);
}
