using System.Globalization;
using Halcyra.Engine;
using Halcyra.Engine.UI;
using Halcyra.Logging;

namespace Halcyra.Localization;

/// <summary>The shared part of the localised labels: a text key shown through the <see cref="Engine.UI.Label"/> on
/// the same object, refreshed on every property change and every language change.</summary>
public abstract class LocalizedLabel : Component, ILocalizedText
{
    public const string DEFAULT_FONT_ID = "Default";

    private const string DIRECT_TEXT_WARNING = "Setting text directly is not supported and the value will be lost, e.g. when the current language changes. You should clear the LocalizationId property before setting text.";

    private string? m_LocalizationId;
    private string m_FontId = DEFAULT_FONT_ID;
    private string? m_OverrideLanguage;
    private bool m_FallbackToDefault;
    private string? m_FormatString;
    private Label? m_Label;
    private bool m_Live;

    /// <summary>The wrapped label (added when the object has none).</summary>
    public Label Label => m_Label ??= GetComponent<Label>() ?? AddComponent<Label>();

    [LocalizationId]
    public string? LocalizationId
    {
        get => m_LocalizationId;
        set { m_LocalizationId = value; if (m_Live) RefreshText(); }
    }

    [ObjectId(typeof(FontAsset))]
    public string FontId
    {
        get => m_FontId;
        set { m_FontId = value ?? ""; if (m_Live) RefreshFont(); }
    }

    [LanguageId]
    public string? OverrideLanguage
    {
        get => m_OverrideLanguage;
        set { m_OverrideLanguage = value; if (m_Live) RefreshAll(); }
    }

    public bool FallbackToDefault
    {
        get => m_FallbackToDefault;
        set { m_FallbackToDefault = value; if (m_Live) RefreshText(); }
    }

    public string? FormatString
    {
        get => m_FormatString;
        set { m_FormatString = value; if (m_Live) RefreshText(); }
    }

#pragma warning disable CA1708, IDE1006 // the lower-case name is the labels' established member
    public string text
#pragma warning restore CA1708, IDE1006
    {
        get => Label.Text;
        set
        {
            if (!string.IsNullOrEmpty(m_LocalizationId)) this.LogWarning(DIRECT_TEXT_WARNING);
            m_Spoken = value ?? "";
            ShowText(value ?? "");
        }
    }

    /// <summary>The same as <see cref="text"/>.</summary>
    public string Text
    {
        get => text;
        set => text = value;
    }

    /// <summary>True from creation (while the game runs) until destruction: property changes refresh at once.</summary>
    protected bool IsLive => m_Live;

    /// <summary>The override language when set, else the current one.</summary>
    public string Language => !string.IsNullOrEmpty(m_OverrideLanguage) ? m_OverrideLanguage
        : LocalizationSystem.Instance?.CurrentLanguage ?? LanguageId.English;

    protected override void Awake()
    {
        _ = Label;
        if (!Application.IsPlaying) return;
        OnCreated();
        m_Live = true;
        RefreshAll();
        LocalizationSystem.OnLanguageChanged += LanguageChanged;
    }

    protected override void OnDestroy()
    {
        LocalizationSystem.OnLanguageChanged -= LanguageChanged;
        m_Live = false;
    }

    /// <summary>Runs once when the label comes to life, before the first refresh.</summary>
    protected virtual void OnCreated() { }

    private void LanguageChanged(string languageId)
    {
        // The event is process-wide: a label of an engine that is gone just leaves.
        if (IsDestroyed || Engine.IsDisposed)
        {
            LocalizationSystem.OnLanguageChanged -= LanguageChanged;
            return;
        }
        RefreshAll();
    }

    protected virtual void RefreshAll()
    {
        RefreshText();
        RefreshFont();
    }

    public void RefreshText()
    {
        if (string.IsNullOrEmpty(m_LocalizationId)) return;
        var found = LocalizationSystem.Instance?.GetText(m_LocalizationId, Language, this, m_FallbackToDefault);
        if (found is null) return;
        m_Spoken = found;
        ShowText(found);
    }

    private string m_Spoken = "";

    /// <summary>The text as written, before shaping and reordering for display (what self-voicing reads).</summary>
    public string SpokenText => ApplyFormat(m_Spoken);

    public void RefreshFont()
    {
        var font = LookUp<FontAsset>(m_FontId);
        if (font is not null) Label.FontFamily = font.Family;
    }

    /// <summary>The object of that id in the label's language, without fallback; null (after the system's log) when absent.</summary>
    protected T? LookUp<T>(string? objectId) where T : class
        => string.IsNullOrEmpty(objectId) ? null : LocalizationSystem.Instance?.GetObject<T>(objectId, Language, this, false);

    /// <summary>Shows a looked-up (or directly written) text: language handling, then the format string.</summary>
    protected abstract void ShowText(string value);

    protected string ApplyFormat(string value)
    {
        if (string.IsNullOrEmpty(m_FormatString)) return value;
        try
        {
            return string.Format(CultureInfo.InvariantCulture, m_FormatString, value);
        }
        catch (FormatException)
        {
            this.LogError("Invalid format string '" + m_FormatString + "'");
            return value;
        }
    }
}
