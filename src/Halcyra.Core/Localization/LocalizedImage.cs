/*
 * Keeps an image's sprite matched to an object id and a language. Awake does the first look-up and
 * subscribes to language changes; until OnDestroy, property sets and language changes then run
 * RefreshSprite. Outside play m_Live stays false, so the setters only store their values.
 */
using Halcyra.Engine;
using Halcyra.Engine.UI;

namespace Halcyra.Localization;

/// <summary>An interface image that shows the sprite of an object id in the current (or override) language.</summary>
public sealed class LocalizedImage : Image
{
    private string? m_ObjectId;
    private string? m_OverrideLanguage;
    private bool m_FallbackToDefault;
    private bool m_Live;

    [ObjectId(typeof(Sprite))]
    public string? ObjectId
    {
        get => m_ObjectId;
        set { m_ObjectId = value; if (m_Live) RefreshSprite(); }
    }

    [LanguageId]
    public string? OverrideLanguage
    {
        get => m_OverrideLanguage;
        set { m_OverrideLanguage = value; if (m_Live) RefreshSprite(); }
    }

    public bool FallbackToDefault
    {
        get => m_FallbackToDefault;
        set { m_FallbackToDefault = value; if (m_Live) RefreshSprite(); }
    }

    /// <summary>
    /// English is used only when there is no override and no LocalizationSystem instance.
    /// </summary>
    private string Language => !string.IsNullOrEmpty(m_OverrideLanguage) ? m_OverrideLanguage
        : LocalizationSystem.Instance?.CurrentLanguage ?? LanguageId.English;

    protected override void Awake()
    {
        base.Awake();
        if (!Application.IsPlaying) return;
        m_Live = true;
        RefreshSprite();
        LocalizationSystem.OnLanguageChanged += LanguageChanged;
    }

    protected override void OnDestroy()
    {
        LocalizationSystem.OnLanguageChanged -= LanguageChanged;
        m_Live = false;
        base.OnDestroy();
    }

    private void LanguageChanged(string languageId)
    {
        // An announcement calls the listeners it started with, so an image destroyed by an earlier
        // listener is still called once.
        if (IsDestroyed || Engine.IsDisposed)
        {
            LocalizationSystem.OnLanguageChanged -= LanguageChanged;
            return;
        }
        RefreshSprite();
    }

    public void RefreshSprite()
    {
        // Clearing the id, like a failed look-up below, leaves the last sprite showing.
        if (string.IsNullOrEmpty(m_ObjectId)) return;
        var sprite = LocalizationSystem.Instance?.GetObject<Sprite>(m_ObjectId, Language, this, m_FallbackToDefault);
        if (sprite is not null) Sprite = sprite;
    }
}
