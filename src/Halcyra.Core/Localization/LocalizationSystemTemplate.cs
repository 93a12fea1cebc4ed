using Halcyra.Engine;
using Halcyra.Logging;

namespace Halcyra.Localization;

/// <summary>The localisation service's template object: the primary database "Interface" and the additional
/// databases, read from the game data's "localization" folder.</summary>
internal static class LocalizationSystemTemplate
{
    public const string FOLDER = "localization";
    public const string PRIMARY_DATABASE = "Interface";
    private static readonly string[] s_AdditionalDatabases = ["Story"];

    [TemplateBuilder(nameof(LocalizationSystem))]
    private static void Build(SceneObject root)
    {
        var system = root.AddComponent<LocalizationSystem>();
        var loader = new LocalizationDatabaseLoader(Path.Combine(Application.GameDataPath, FOLDER), m => StaticLogger.LogError(m));
        system.m_PrimaryDatabase = loader.Load(PRIMARY_DATABASE);
        foreach (var name in s_AdditionalDatabases) system.m_AdditionalDatabases.Add(loader.Load(name));
        system.m_DefaultLanguage = LanguageId.English;
        system.m_UseOldArabicFixer = false;
    }
}
