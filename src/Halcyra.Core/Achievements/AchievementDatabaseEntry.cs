using System.Text.Json.Serialization;
using Halcyra.Achievements.Internal;
using Halcyra.Core.Internal;
using Halcyra.Engine.UI;
using Halcyra.Localization;

namespace Halcyra.Achievements;

/// <summary>One achievement of the catalogue: its id, localisation ids, pictures and per-store records.</summary>
public sealed class AchievementDatabaseEntry
{
    public string m_Id = "";
    [LocalizationId] public string m_LocalizationIdName = "";
    [LocalizationId] public string m_LocalizationIdDesc = "";

    /// <summary>The unlocked picture, a path inside the content folder.</summary>
    public string m_Icon = "";

    /// <summary>The locked picture, a path inside the content folder.</summary>
    public string m_LockedIcon = "";

    public bool m_Hidden;

    [JsonConverter(typeof(MixedKindListConverter<AchievementAddonData>))]
    public List<AchievementAddonData> m_AddonData = new();

    // Per-store authoring fields, carried as data.
    public string m_SteamAchievementName = "";
    public string m_SteamStatName = "";
    public bool m_SteamShowProgressPopups = true;
    public string m_SteamLocalizationId = "";
    public string m_EpicAchievementId = "";
    public int m_EpicXP;
    public string m_EpicStatName = "";
    public int m_EpicStatThreshold;
    public string m_GOGAchievementName = "";
    public string m_GOGStatName = "";
    public int m_PS4TrophyId;
    public int m_PS4GroupId;
    public int m_PS4TrophyGrade;
    public int m_PS5TrophyId;
    public int m_PS5GroupId;
    public int m_PS5TrophyGrade;
    public int m_GameCoreAchievementId;
    public string m_GameCoreGuid = "";
    public string m_iOSAchievementId = "";
    public int m_iOSPoints;
    public string m_GooglePlayId = "";
    public int m_GooglePlayPoints;
    public bool m_GooglePlayIsIncremental;
    public uint m_GooglePlayIncrementalSteps;

    [JsonIgnore]
    internal AchievementImages? m_Images;

    [JsonIgnore]
    public string Id => m_Id;

    [JsonIgnore]
    public string LocalizationIdName => m_LocalizationIdName;

    [JsonIgnore]
    public string LocalizationIdDesc => m_LocalizationIdDesc;

    /// <summary>The unlocked picture, decoded on first use; null when the entry has none or it cannot be read.</summary>
    [JsonIgnore]
    public Sprite? Icon => m_Images?.Get(m_Icon);

    /// <summary>The locked picture; null when the entry has none or it cannot be read.</summary>
    [JsonIgnore]
    public Sprite? LockedIcon => m_Images?.Get(m_LockedIcon);

    [JsonIgnore]
    public bool Hidden => m_Hidden;

    public override string ToString() => m_Id;
}
