/*
 * Gives localisation tests a headless host and builders for databases made in code. A test
 * constructs the fixture, which sets the device language, and then calls Create, which registers a
 * template holding the databases and reads the service's Instance. Keys and values, like object
 * ids and objects, are paired by position in their lists. Disposal shuts the host down and resets
 * the shared add-on registry for the next test.
 */
using Halcyra.Core.Internal;
using Halcyra.Engine;
using Halcyra.Localization;

namespace Halcyra.Core.Tests.Localization;

/// <summary>A headless host with a localisation service made from databases built in code.</summary>
public sealed class LocalizationFixture : IDisposable
{
    public LocalizationFixture(string systemLanguage = "en-US")
    {
        Host = new HeadlessHost();
        CoreAddonRegistry.ResetForTests();
        // Set here, ahead of Create, because the service picks its first language from the device
        // language.
        Host.Engine.App.SystemLanguage = systemLanguage;
    }

    public HeadlessHost Host { get; }

    /// <summary>
    /// A lazy query: each enumeration reads the log as it is then, so a test can use it repeatedly.
    /// </summary>
    public IEnumerable<LogEntry> Errors => Host.Engine.Log.Entries.Where(e => e.Type is LogType.Error or LogType.Exception);

    /// <summary>Registers the service's template with these databases and creates the service.</summary>
    public LocalizationSystem Create(LocalizationDatabase? primary, params LocalizationDatabase?[] additional)
    {
        // The template is registered under the type name before Instance is read, so the new
        // service starts with these databases. Null databases are passed on as they are.
        Host.Engine.Resources.RegisterTemplate(nameof(LocalizationSystem), root =>
        {
            var system = root.AddComponent<LocalizationSystem>();
            system.m_PrimaryDatabase = primary;
            system.m_AdditionalDatabases.AddRange(additional);
        });
        return LocalizationSystem.Instance ?? throw new InvalidOperationException("The service was not created");
    }

    /// <summary>
    /// Derives the names from the id, so "fr" gets the English name "FR" and the native name "fr".
    /// </summary>
    public static LanguageDefinition Definition(string id, string systemLanguage)
        => new() { m_Id = id, m_EnglishName = id.ToUpperInvariant(), m_NativeName = id, m_SystemLanguage = systemLanguage };

    /// <summary>
    /// Each value belongs to the key at the same index, and null marks a missing text. Without
    /// objects the list is empty, so every object id is missing.
    /// </summary>
    public static LocalizationLanguage Language(string id, string systemLanguage, bool enabled, string?[] values, object?[]? objects = null)
        => new()
        {
            m_Id = id,
            m_Definition = Definition(id, systemLanguage),
            m_Enabled = enabled,
            m_Values = values.ToList(),
            m_Objects = (objects ?? []).ToList(),
        };

    public static LocalizationDatabase Database(string[] keys, string[] objectIds, params LocalizationLanguage[] languages)
        => new() { m_Keys = keys.ToList(), m_ObjectIds = objectIds.ToList(), m_Languages = languages.ToList<LocalizationLanguage?>() };

    /// <summary>English, French and a disabled German: "Hello" everywhere, "OnlyEnglish", "Empty" (empty in French).</summary>
    public static LocalizationDatabase Standard() => Database(
        ["Hello", "OnlyEnglish", "Empty"], ["Default", "Icon"],
        Language("en", "English", true, ["Hello", "Only English", "Nothing"], [new FontAsset("Noto Sans"), new TextMaterialAsset("Icon", 1, Color.Black)]),
        Language("fr", "French", true, ["Bonjour", null, ""], [new FontAsset("Noto Sans"), new FontAsset("Noto Sans")]),
        Language("de", "German", false, ["Hallo", "Nur Englisch", "Leer"]));

    public void Dispose()
    {
        // The host goes first, while its registrations still exist; the registry is cleared
        // afterwards.
        Host.Dispose();
        CoreAddonRegistry.ResetForTests();
    }
}
