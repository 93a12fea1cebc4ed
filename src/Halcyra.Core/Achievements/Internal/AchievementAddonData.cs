namespace Halcyra.Achievements.Internal;

/// <summary>Base of the per-store records an achievement entry carries in <see cref="AchievementDatabaseEntry.m_AddonData"/>.</summary>
public abstract class AchievementAddonData
{
    /// <summary>The entry's first record of kind <typeparamref name="T"/>, in list order, or null.</summary>
    public static T? GetAddonData<T>(AchievementDatabaseEntry? entry) where T : AchievementAddonData
        => entry?.m_AddonData.OfType<T>().FirstOrDefault();
}
