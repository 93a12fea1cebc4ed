using System.Collections;

namespace Halcyra.Achievements.Internal;

/// <summary>One platform's achievement service as the add-on supplies it: unlocks, progress and its screen.</summary>
public interface IAchievementPlatform
{
    /// <summary>Prepares the service (sign-in is already done); a resumable task.</summary>
    IEnumerator Initialize();

    /// <summary>Called once per frame, also before initialisation.</summary>
    void Update();

    void UnlockAchievement(AchievementDatabaseEntry achievement);

    bool IsAchievementUnlocked(AchievementDatabaseEntry achievement);

    void SetAchievementProgress(AchievementDatabaseEntry achievement, uint progress, uint total);

    /// <summary>Shows the platform's progress pop-up; platforms without one show nothing.</summary>
    void ShowProgressIndicator(AchievementDatabaseEntry achievement, uint progress, uint total) { }

    bool CanShowAchievementsUI();

    /// <summary>Opens the platform's achievements screen.</summary>
    void ShowAchievementsUI();
}
