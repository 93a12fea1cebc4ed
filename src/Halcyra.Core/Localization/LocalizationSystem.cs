using Halcyra.Core;
using Halcyra.Core.Internal;
using Halcyra.Engine;
using Halcyra.Logging;

namespace Halcyra.Localization;

/// <summary>Turns text keys into the current language's texts and object ids into per-language objects, holds the
/// current language and announces its changes. All values are hashed into two maps at start-up.</summary>
public sealed partial class LocalizationSystem : MonoSingletonTemplate<LocalizationSystem>
{
    public LocalizationDatabase? m_PrimaryDatabase;
    public List<LocalizationDatabase?> m_AdditionalDatabases = new();
    [LanguageId] public string m_DefaultLanguage = LanguageId.English;
    public bool m_UseOldArabicFixer;

    // Each engine's components listen to their own engine's language only.
    private static readonly EngineLocal<LanguageChangedEvent?> s_OnLanguageChanged = new(null);

    public static event LanguageChangedEvent? OnLanguageChanged
    {
        add => s_OnLanguageChanged.Value += value;
        remove => s_OnLanguageChanged.Value -= value;
    }

    /// <summary>
    /// Null until a supported language has been set; the CurrentLanguage getter covers that state
    /// with the default language.
    /// </summary>
    private string? m_CurrentLanguage;
    /// <summary>
    /// Only the combined hash is stored, not the key or the language id, so listing or checking
    /// keys has to go through the databases.
    /// </summary>
    private readonly Dictionary<int, string?> m_ValueCache = new();
    private readonly Dictionary<int, object?> m_ObjectCache = new();

    public string DefaultLanguage => m_DefaultLanguage;

    /// <summary>Which Arabic routine the rich labels use (read by the localised labels).</summary>
    public bool UseOldArabicFixer => m_UseOldArabicFixer;

    public string CurrentLanguage
    {
        get => string.IsNullOrEmpty(m_CurrentLanguage) ? m_DefaultLanguage : m_CurrentLanguage;
        set
        {
            // A refused value leaves the language as it was and raises no event.
            if (!IsLanguageSupported(value))
            {
                this.LogError("Language not supported '" + value + "'");
                return;
            }
            // Compares with the field, not the property: while the field is null, setting the
            // default language still stores it and informs the listeners.
            if (value == m_CurrentLanguage) return;
            m_CurrentLanguage = value;
            RaiseLanguageChanged(value);
        }
    }

    /// <summary>
    /// Passes the raw field, so before a language is set this logs an error and gives null, unlike
    /// CurrentLanguage.
    /// </summary>
    public LanguageDefinition? CurrentLanguageDefinition => GetLanguageDefinition(m_CurrentLanguage);

    public IEnumerable<LocalizationLanguage> Languages => GetLanguages(false);

    public IEnumerable<string> Keys => Distinct(d => d.m_Keys);

    public IEnumerable<string> ObjectIds => Distinct(d => d.m_ObjectIds);

    protected override void Awake()
    {
        // The maps must be full before the language is set, because listeners look up their texts
        // during that assignment. A language chosen earlier is kept.
        BuildCaches();
        if (string.IsNullOrEmpty(m_CurrentLanguage)) CurrentLanguage = GetInitialLanguage();
    }

    /// <summary>h(key) * 31 + h(languageId) + 16337, wrapping in 32 bits.</summary>
    public static int GetCacheKey(string key, string languageId)
        => unchecked(Hash(key) * 31 + Hash(languageId) + 16337);

    // FNV-1a over the UTF-16 units: fixed, fast and the same on every run.
    private static int Hash(string? s)
    {
        if (s is null) return 0;
        var h = 2166136261u;
        foreach (var c in s) h = unchecked((h ^ c) * 16777619u);
        return unchecked((int)h);
    }

    /// <summary>
    /// This order decides which database wins a duplicate key in Fill.
    /// </summary>
    private IEnumerable<LocalizationDatabase> Databases()
    {
        if (m_PrimaryDatabase is not null) yield return m_PrimaryDatabase;
        foreach (var d in m_AdditionalDatabases)
            if (d is not null) yield return d;
    }

    private IEnumerable<string> Distinct(Func<LocalizationDatabase, List<string>> list)
        => Databases().SelectMany(d => list(d) ?? []).Where(k => k is not null).Distinct(StringComparer.Ordinal);

    private void BuildCaches()
    {
        m_ValueCache.Clear();
        m_ObjectCache.Clear();
        foreach (var database in Databases())
        {
            Fill(database, database.m_Keys, l => l.m_Values, m_ValueCache);
            Fill(database, database.m_ObjectIds, l => l.m_Objects, m_ObjectCache);
        }
    }

    // The first value stored under a cache key wins: primary before additional, earlier before later.
    private static void Fill<T>(LocalizationDatabase database, List<string>? keys, Func<LocalizationLanguage, List<T>> values, Dictionary<int, T> cache)
    {
        if (keys is null) return;
        // Position joins a key to its value: with keys A and B and a language holding one value,
        // only A gets an entry for that language.
        for (var i = 0; i < keys.Count; i++)
        {
            if (keys[i] is null) continue;
            foreach (var language in database.m_Languages)
            {
                if (language is null) continue;
                var list = values(language);
                if (list is null || i >= list.Count) continue;
                // TryAdd also keeps a null or empty value already stored, so such an entry in the
                // primary database hides a later database's value for the same key and language.
                cache.TryAdd(GetCacheKey(keys[i], language.Id), list[i]);
            }
        }
    }

    /// <summary>Puts a database in the place of the one of the same name (or adds it) and tells every listener the
    /// language changed, so that the texts on screen are looked up again (live reload).</summary>
    public void ReplaceDatabase(LocalizationDatabase database)
    {
        ArgumentNullException.ThrowIfNull(database);
        if (m_PrimaryDatabase is not null && m_PrimaryDatabase.Name == database.Name) m_PrimaryDatabase = database;
        else if (m_AdditionalDatabases.FindIndex(d => d?.Name == database.Name) is var i and >= 0) m_AdditionalDatabases[i] = database;
        else m_AdditionalDatabases.Add(database);
        BuildCaches();
        RaiseLanguageChanged(CurrentLanguage);
    }

    /// <summary>A database the service holds, by name.</summary>
    public LocalizationDatabase? FindDatabase(string name) => Databases().FirstOrDefault(d => d.Name == name);

    private void RaiseLanguageChanged(string languageId)
    {
        var listeners = s_OnLanguageChanged.Value;
        if (listeners is null) return;
        // One failing listener stops this announcement (the rest are not called), but the language stays changed.
        try
        {
            listeners(languageId);
        }
        catch (Exception e)
        {
            this.LogException(e);
        }
    }

    public IEnumerable<LocalizationLanguage> GetLanguages(bool includeDisabled)
    {
        // Without a primary database the list is empty, and IsLanguageSupported then rejects every
        // id.
        if (m_PrimaryDatabase?.m_Languages is not { } languages) return [];
        var present = languages.OfType<LocalizationLanguage>();
        return includeDisabled ? present : present.Where(l => l.Enabled);
    }

    public bool IsLanguageSupported(string? languageId)
        => !string.IsNullOrEmpty(languageId) && GetLanguages(false).Any(l => l.Id == languageId);

    /// <summary>
    /// An empty or disabled id is logged like an unknown one; a language that has no definition
    /// gives null without a log.
    /// </summary>
    public LanguageDefinition? GetLanguageDefinition(string? languageId)
    {
        var language = string.IsNullOrEmpty(languageId) ? null : GetLanguages(false).FirstOrDefault(l => l.Id == languageId);
        if (language is not null) return language.Definition;
        this.LogError("Language not found '" + languageId + "'");
        return null;
    }

    public string GetInitialLanguage()
    {
        var system = GetSystemLanguage();
        // The default is returned unchecked, so the CurrentLanguage setter may still refuse it.
        return IsLanguageSupported(system) ? system : m_DefaultLanguage;
    }

    public string GetDefaultLanguage() => GetInitialLanguage();

    private string GetSystemLanguage()
    {
        // The platform's answer comes first and is a language id already; the device culture must
        // first be matched to a definition. For example, "fr-FR" becomes "French", and the enabled
        // language whose definition carries that name supplies the id.
        var fromPlatform = CoreAddonRegistry.GetSystemLanguage();
        if (!string.IsNullOrEmpty(fromPlatform)) return fromPlatform;
        var device = SystemLanguageNames.FromCulture(Application.SystemLanguage);
        if (device == SystemLanguageNames.UNKNOWN) return m_DefaultLanguage;
        var match = GetLanguages(false).FirstOrDefault(l => l.Definition?.m_SystemLanguage == device);
        return match?.Id ?? m_DefaultLanguage;
    }

    public void SetLocalizedPresence(string localizationId)
    {
        this.LogMethod("localizationId: " + localizationId);
        // The id itself is handed on, not its text, and it need only be listed in some database,
        // whatever the language.
        if (KeyExists(localizationId)) PlatformManager.Instance?.SetPresence(localizationId);
        else this.LogError("Missing localization id: " + localizationId);
    }

    public bool KeyExists(string key) => Keys.Contains(key, StringComparer.Ordinal);

    public bool ObjectExists(string objectId) => ObjectIds.Contains(objectId, StringComparer.Ordinal);
}
