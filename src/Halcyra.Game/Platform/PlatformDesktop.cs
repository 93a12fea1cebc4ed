using System.Collections;
using Halcyra.Core;
using Halcyra.Core.Internal;
using Halcyra.Engine;
using Halcyra.Localization;

namespace Halcyra.Game;

/// <summary>The desktop's platform: nobody to sign in, and the player's presence shown after the game's name in the
/// window title, in the current language.</summary>
public sealed class PlatformDesktop : IPlatform
{
    public const string SEPARATOR = " · ";

    private string? m_BaseTitle;
    private GameEngine? m_Engine;

    /// <summary>The presence's localisation id, or null before any was set.</summary>
    public string? Presence { get; private set; }

    public IEnumerator Initialize(PlatformManager manager)
    {
        yield break;
    }

    public void Update() { }

    public void Shutdown()
    {
        LocalizationSystem.OnLanguageChanged -= LanguageChanged;
        if (m_Engine is not null && m_BaseTitle is not null) m_Engine.Display.Title = m_BaseTitle;
    }

    public void SetPresence(string localizationId)
    {
        if (m_Engine is null)
        {
            m_Engine = GameEngine.Current;
            m_BaseTitle = m_Engine.Display.Title;
            LocalizationSystem.OnLanguageChanged += LanguageChanged;
        }
        Presence = localizationId;
        ShowTitle();
    }

    public bool IsOverlayOpen => false;

    public bool IsSignedIn => false;

    public string Username => "";

    public bool IsConsole => false;

    private void LanguageChanged(string languageId) => ShowTitle();

    private void ShowTitle()
    {
        if (m_Engine is null || m_Engine.IsDisposed) return;
        var status = string.IsNullOrEmpty(Presence) ? null : LocalizationSystem.Instance?.GetText(Presence);
        m_Engine.Display.Title = string.IsNullOrEmpty(status) ? m_BaseTitle ?? "" : m_BaseTitle + SEPARATOR + status;
    }
}
