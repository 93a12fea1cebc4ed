using Halcyra.Core.Internal;

namespace Halcyra.Core;

// Settings of stores this build has no add-on for. They are carried as data so that one settings asset
// serves every target and loads everywhere.

/// <summary>iOS settings.</summary>
public sealed class IOSAddonSettings : PlatformAddonSettings
{
    public bool m_EnableCloudSave = true;
}

/// <summary>Steam settings.</summary>
public sealed class SteamAddonSettings : PlatformAddonSettings
{
    public uint m_AppId;
}

/// <summary>Nintendo Switch settings.</summary>
public sealed class SwitchAddonSettings : PlatformAddonSettings
{
    public bool m_EnableLocalStorage;
}

/// <summary>PlayStation 4 settings.</summary>
public sealed class PS4AddonSettings : PlatformAddonSettings
{
    public PS4PushNotifications m_PushNotificationFlags = PS4PushNotifications.None;
    public bool m_ApplyContentRestriction;
    public int m_DefaultAgeRestriction;
    public List<PS4AgeRestriction> m_AgeRestrictions = new();
    public uint m_MaxSaveDataSizeMB = 3;
    public bool m_UseOldSaveSystem;
}

/// <summary>PlayStation 5 settings.</summary>
public sealed class PS5AddonSettings : PlatformAddonSettings
{
    public bool m_EnableUDS = true;
    public uint m_MaxSaveDataSizeMB = 3;
}

/// <summary>Xbox (GameCore) settings.</summary>
public sealed class GameCoreAddonSettings : PlatformAddonSettings
{
    public string m_ServiceConfigId = "";
    public GameCoreNotificationPosition m_NotificationPosition = GameCoreNotificationPosition.TopRight;
    public bool m_EventBasedAchievements;
}
