namespace Halcyra.Achievements;

/// <summary>The saved record of unlocked achievement ids ("AchievementData").</summary>
public sealed class AchievementData
{
    public List<string> UnlockedAchievements = new();
}
