using Halcyra.Engine;
using Halcyra.Engine.UI;

namespace Halcyra.UI;

/// <summary>One platform's picture for <see cref="PlatformSprite"/>.</summary>
public sealed class PlatformSpriteEntry
{
    public RuntimePlatform m_Platform;
    public Sprite? m_Sprite;
}

/// <summary>Shows a picture chosen by the running platform, or a default.</summary>
public sealed class PlatformSprite : Component
{
    public Image? m_Image;
    public Sprite? m_DefaultSprite;
    public List<PlatformSpriteEntry> m_Sprites = new();

    protected override void Awake()
    {
        if (m_Image is null) return;
        var platform = Application.Platform;
        m_Image.Sprite = m_Sprites.FirstOrDefault(e => e.m_Platform == platform)?.m_Sprite ?? m_DefaultSprite;
        m_Image.SceneObject.SetActive(m_Image.Sprite is not null);
    }
}
