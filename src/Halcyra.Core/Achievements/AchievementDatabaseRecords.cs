using Halcyra.Localization;

namespace Halcyra.Achievements;

// Catalogue-level authoring records of the store back ends, carried as data.

/// <summary>How an Epic stat aggregates.</summary>
public enum EpicStatType
{
    Sum = 0,
    Latest = 1,
    Min = 2,
    Max = 3,
}

/// <summary>An Epic stat of the catalogue.</summary>
public sealed class EpicStatDefinition
{
    public string m_StatName = "";
    public EpicStatType m_StatType = EpicStatType.Max;
}

/// <summary>An Xbox (GameCore) localised string of the catalogue.</summary>
public sealed class GameCoreLocalizedString
{
    public string m_Name = "";
    public string m_LocalizationId = "";
    public string m_Guid = "";
}

/// <summary>A PlayStation 4 picture for one language.</summary>
public sealed class PS4LocalizedImage
{
    [LanguageId] public string m_LanguageId = "";
    public string m_Icon = "";
}

/// <summary>A PlayStation 4 trophy group.</summary>
public sealed class PS4TrophyGroup
{
    public int m_GroupId;
    public string m_GroupIcon = "";
    public List<PS4LocalizedImage> m_LocalizedGroupIcons = new();
    public string m_LocalizationIdName = "";
    public string m_LocalizationIdDesc = "";
}

/// <summary>Kinds of PlayStation 5 objects.</summary>
public enum PS5ObjectType
{
    Activity = 0,
    Actor = 1,
    Mechanic = 2,
    TrophyGroup = 3,
    Zone = 4,
}

/// <summary>A PlayStation 5 object of the catalogue.</summary>
public sealed class PS5Object
{
    public string m_Name = "";
    public PS5ObjectType m_Type;
    public string m_ObjectId = "";
    public string m_LocalizationIdName = "";
    public string m_LocalizationIdDesc = "";
    public string m_Icon = "";
}

/// <summary>Gives a field a column name in the authoring tools' tables.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class ColumnNameAttribute(string columnName) : Attribute
{
    public string s_ColumnName { get; } = columnName;
}

/// <summary>Marks a string field of authoring tools as holding an achievement id.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class AchievementIdAttribute : Attribute;
