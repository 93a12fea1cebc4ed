using Halcyra.Engine;
using Halcyra.Engine.UI;

namespace Halcyra.UI;

/// <summary>Shows the glyph of an action for the device in use, or a default sprite when it has none.</summary>
public sealed class SpriteOrDefault : Component
{
    public Image? m_ImageElement;
    public string m_ActionName = "";
    public SpriteActionReference m_ActionReference = new();
    public Sprite? m_DefaultSprite;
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

    private void Refresh()
    {
        if (!IsActiveAndEnabled || m_ImageElement is null) return;
        var entry = GlyphLookup.Find(this, m_ActionReference, m_ActionName, m_Mode, m_Variant);
        m_ImageElement.Sprite = entry.Sprite ?? m_DefaultSprite;
        m_ImageElement.SceneObject.SetActive(m_ImageElement.Sprite is not null);
    }
}
