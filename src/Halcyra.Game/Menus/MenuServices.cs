using System.Collections;
using Halcyra.Achievements;
using Halcyra.Analytics;

namespace Halcyra.Game;

/// <summary>The platform services the front end and the menus call, in one place: achievements, analytics and the
/// directory pages.</summary>
internal static class MenuServices
{
    public const string START_GAME_EVENT = "StartGame";

    public static IEnumerator InitializeAchievements()
    {
        var achievements = AchievementSystem.Instance;
        if (achievements is not null) yield return achievements.Initialize();
    }

    /// <summary>The platform has an achievements screen to show (the menus offer the entry only then).</summary>
    public static bool CanShowAchievements()
        => AchievementSystem.InstanceExists && AchievementSystem.Instance!.Initialized && AchievementSystem.Instance.CanShowAchievementsUI();

    public static void ShowAchievements() => AchievementSystem.Instance?.ShowAchievementsUI();

    public static void SetAnalyticsEnabled(bool enabled)
    {
        if (AnalyticsManager.Instance is { } analytics) analytics.Enabled = enabled;
    }

    public static void SendStartGame() => AnalyticsManager.Instance?.SendEvent(START_GAME_EVENT, null, true);

    /// <summary>Opens the directory's hub page on the menu.</summary>
    public static void OpenDirectory() => DirectoryMenus.Open();
}
