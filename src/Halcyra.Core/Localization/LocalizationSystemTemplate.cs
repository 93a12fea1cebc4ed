using Halcyra.Engine;
using Halcyra.Logging;

namespace Halcyra.Localization;

/// <summary>The localisation service's template object: the primary database "Interface" and the additional
/// databases ("Story" first, then every other database file of the folder by name), read from the game data's
/// "localization" folder. A screen's texts can live in a database of their own without touching the others.</summary>
internal static class LocalizationSystemTemplate
{
    public const string FOLDER = "localization";
    public const string PRIMARY_DATABASE = "Interface";
    public const string STORY_DATABASE = "Story";

    [TemplateBuilder(nameof(LocalizationSystem))]
    private static void Build(SceneObject root)
    {
        var system = root.AddComponent<LocalizationSystem>();
        var folder = Path.Combine(Application.GameDataPath, FOLDER);
        var loader = new LocalizationDatabaseLoader(folder, m => StaticLogger.LogError(m));
        system.m_PrimaryDatabase = loader.Load(PRIMARY_DATABASE);
        foreach (var name in AdditionalDatabaseNames(folder)) system.m_AdditionalDatabases.Add(loader.Load(name));
        system.m_DefaultLanguage = LanguageId.English;
        system.m_UseOldArabicFixer = false;
    }

    internal static IEnumerable<string> AdditionalDatabaseNames(string folder)
    {
        var names = Directory.Exists(folder)
            ? Directory.EnumerateFiles(folder, "*.json").Select(Path.GetFileNameWithoutExtension).OfType<string>()
                .Where(n => n != PRIMARY_DATABASE && n != STORY_DATABASE).Order(StringComparer.Ordinal).ToList()
            : [];
        return names.Prepend(STORY_DATABASE);
    }
}
