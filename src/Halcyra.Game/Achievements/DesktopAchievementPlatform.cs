using Halcyra.Achievements;

namespace Halcyra.Game;

/// <summary>Unlocks in the save file, and the game's own achievements screen in place of a platform one.</summary>
public sealed class DesktopAchievementPlatform : AchievementPlatformSaveData
{
    public override bool CanShowAchievementsUI() => true;

    public override void ShowAchievementsUI() => AchievementsPanel.Open();
}
