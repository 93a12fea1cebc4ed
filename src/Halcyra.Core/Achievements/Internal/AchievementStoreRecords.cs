namespace Halcyra.Achievements.Internal;

// Per-store achievement records. Only the games-services record is read on the phone; the others are carried
// so one catalogue serves every store.

/// <summary>Games-services record of an achievement.</summary>
public sealed class GooglePlayAchievementData : AchievementAddonData
{
    public string m_AchievementId = "";
    public int m_Points;
    public bool m_IsIncremental;
    public uint m_IncrementalSteps;
}

/// <summary>iOS record of an achievement.</summary>
public sealed class IOSAchievementData : AchievementAddonData
{
    public string m_AchievementId = "";
    public int m_Points;
}

/// <summary>Steam record of an achievement.</summary>
public sealed class SteamAchievementData : AchievementAddonData
{
    public string m_AchievementName = "";
    public string m_StatName = "";
    public string m_LocalizationId = "";
}

/// <summary>Epic record of an achievement.</summary>
public sealed class EpicAchievementData : AchievementAddonData
{
    public string m_AchievementId = "";
    public int m_XP;
    public string m_StatName = "";
    public int m_StatThreshold;
}

/// <summary>Xbox (GameCore) record of an achievement.</summary>
public sealed class GameCoreAchievementData : AchievementAddonData
{
    public int m_AchievementId;
    public string m_Guid = "";
}

/// <summary>PlayStation 4 record of a trophy.</summary>
public sealed class PS4AchievementData : AchievementAddonData
{
    public int m_TrophyId;
    public int m_GroupId;
    public PS4TrophyGrade m_TrophyGrade;
}

/// <summary>PlayStation 5 record of a trophy.</summary>
public sealed class PS5AchievementData : AchievementAddonData
{
    public int m_TrophyId;
    public int m_GroupId;
    public PS5TrophyGrade m_TrophyGrade;
    public bool m_IsProgressive;
    public int m_ProgressiveTargetValue;
}

/// <summary>PlayStation 4 trophy grades.</summary>
public enum PS4TrophyGrade
{
    Bronze = 0,
    Silver = 1,
    Gold = 2,
    Platinum = 3,
}

/// <summary>PlayStation 5 trophy grades.</summary>
public enum PS5TrophyGrade
{
    Bronze = 0,
    Silver = 1,
    Gold = 2,
    Platinum = 3,
}
