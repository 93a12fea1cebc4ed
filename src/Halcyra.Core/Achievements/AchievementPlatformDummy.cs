/*
 * Answers the achievement calls from a set of catalogue ids, with no service or file behind it, so
 * Initialize has nothing to load and ends at once.
 */
using System.Collections;
using Halcyra.Achievements.Internal;

namespace Halcyra.Achievements;

/// <summary>Unlocks kept in memory until the process ends; the platform of the fallback add-on.</summary>
public sealed class AchievementPlatformDummy : IAchievementPlatform
{
    private readonly HashSet<string> m_UnlockedAchievements = new(StringComparer.Ordinal);

    public IEnumerator Initialize()
    {
        yield break;
    }

    public void Update() { }

    public void UnlockAchievement(AchievementDatabaseEntry achievement) => m_UnlockedAchievements.Add(achievement.Id);

    public bool IsAchievementUnlocked(AchievementDatabaseEntry achievement) => m_UnlockedAchievements.Contains(achievement.Id);

    public void SetAchievementProgress(AchievementDatabaseEntry achievement, uint progress, uint total)
    {
        // Partial progress is not remembered: 3 of 5 changes nothing, 5 of 5 unlocks, and a total
        // of 0 unlocks even at progress 0.
        if (progress >= total) m_UnlockedAchievements.Add(achievement.Id);
    }

    public bool CanShowAchievementsUI() => false;

    public void ShowAchievementsUI() { }
}
