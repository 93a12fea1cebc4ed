using Halcyra.Engine.UI;

namespace Halcyra.UI;

/// <summary>Shows the glyph of an action for the device in use, or a default sprite when it has none.</summary>
public sealed class SpriteOrDefault : GlyphPrompt
{
    public Image? m_ImageElement;
    public Sprite? m_DefaultSprite;

    protected override void Show(SpriteManagerEntry entry)
    {
        if (m_ImageElement is null) return;
        m_ImageElement.Sprite = entry.Sprite ?? m_DefaultSprite;
        m_ImageElement.SceneObject.SetActive(m_ImageElement.Sprite is not null);
    }
}
