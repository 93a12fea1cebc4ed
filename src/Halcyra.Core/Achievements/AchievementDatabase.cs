using Halcyra.Engine;
using Halcyra.Logging;
using Halcyra.Localization;

namespace Halcyra.Achievements;

/// <summary>The authored achievement catalogue. Only <see cref="m_Achievements"/> is read at run time; the rest is
/// authoring data of the store back ends.</summary>
public sealed class AchievementDatabase : DataAsset
{
    public const string RESOURCE_NAME = "AchievementDatabase";

    public List<AchievementDatabaseEntry> m_Achievements = new();
    public string m_GameName = "";
    [LocalizationId] public string m_GameNameLocalizationId = "";
    public string m_SteamVDFPath = "";
    public string m_SteamIconFolder = "";
    public bool m_SteamLockedIconBlur = true;
    public bool m_SteamLockedIconGrayscale;
    public string m_EpicZipPath = "";
    public List<EpicStatDefinition> m_EpicStats = new();
    public bool m_EpicLockedIconBlur = true;
    public bool m_EpicLockedIconGrayscale;
    public string m_GOGIconFolder = "";
    public bool m_GOGLockedIconBlur = true;
    public bool m_GOGLockedIconGrayscale;
    public string m_PS4TrophySetVersion = "01.00";
    public string m_PS4TrophySetIcon = "";
    public List<PS4LocalizedImage> m_PS4LocalizedTrophySetIcons = new();
    public bool m_PS4UseLegacyPointAllocation;
    public List<PS4TrophyGroup> m_PS4TrophyGroups = new();
    public bool m_PS4ExportIcons = true;
    public string m_PS4TrophyFolder = "";
    public List<PS5Object> m_PS5Objects = new();
    public string m_PS5TrophyPath = "";
    public string m_PS5TrophySetIcon = "";
    public string m_PS5ObjectPath = "";
    public string m_PS5IconFolder = "";
    public List<GameCoreLocalizedString> m_GameCoreLocalizedStrings = new();
    public string m_GameCoreLocalizationPath = "";
    public string m_iOSCertificatePath = "";
    public string m_iOSCertificateKeyId = "";
    public string m_iOSIconFolder = "";
    public string m_iOSAppId = "";
    public string m_GooglePlayClientSecretsFile = "";
    public string m_GooglePlayProjectId = "";

    [System.Text.Json.Serialization.JsonIgnore]
    public List<AchievementDatabaseEntry> Achievements => m_Achievements;

    // A hole in the list would make every lookup and the screen trip over it.
    public override void OnAfterDeserialize() => m_Achievements = (m_Achievements ?? []).Where(e => e is not null).ToList();

    /// <summary>The content's catalogue (content/achievements/AchievementDatabase.json), read once per engine; null,
    /// with the reason logged, when it is missing or unreadable.</summary>
    public static AchievementDatabase? FromContent()
    {
        var engine = GameEngine.Current;
        var cached = engine.Resources.Load<AchievementDatabase>(RESOURCE_NAME);
        if (cached is not null) return cached;
        var loaded = Load(Path.Combine(engine.Folders.GameDataPath, "achievements", RESOURCE_NAME + ".json"), engine.Folders.GameDataPath);
        if (loaded is not null) engine.Resources.Register(RESOURCE_NAME, loaded);
        return loaded;
    }

    /// <summary>Reads a catalogue whose picture paths are relative to <paramref name="contentRoot"/>; null, with the
    /// reason logged, when it is missing or unreadable. Entries that cannot work are named in the log.</summary>
    public static AchievementDatabase? Load(string path, string contentRoot)
    {
        string json;
        try
        {
            json = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            StaticLogger.LogError("Achievement database could not be read: " + e.Message);
            return null;
        }
        if (!JsonRecords.TryFromJson<AchievementDatabase>(json, out var database, out var error) || database is null)
        {
            StaticLogger.LogError("Achievement database is malformed: " + error);
            return null;
        }
        database.Name = RESOURCE_NAME;
        var images = new AchievementImages(contentRoot);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var entry in database.m_Achievements)
        {
            entry.m_Images = images;
            if (string.IsNullOrEmpty(entry.m_Id)) StaticLogger.LogWarning("An achievement without an id can never be unlocked");
            else if (!seen.Add(entry.m_Id)) StaticLogger.LogWarning("Achievement id listed twice, the first one counts: " + entry.m_Id);
            if (string.IsNullOrEmpty(entry.m_Icon)) StaticLogger.LogWarning("Achievement has no icon: " + entry.m_Id);
        }
        return database;
    }
}
