/*
 * Translates catalogue entries into the games service's own achievement ids and passes unlocks and
 * step progress to its client. Initialize copies the completed ids into a set in memory, and
 * IsAchievementUnlocked answers from that set without asking the service. Unlock and progress
 * calls first resolve the id through ServiceId, then require a signed-in player. The
 * PlatformManager must therefore have finished its sign-in before Initialize runs, or the set
 * starts empty.
 */
using System.Collections;
using System.Globalization;
using Halcyra.Achievements;
using Halcyra.Achievements.Internal;
using Halcyra.Engine.Services.Online;
using Halcyra.Logging;

namespace Halcyra.Core.Android;

/// <summary>Achievements on the games service. Unlocks known in this process are kept in memory: filled from the
/// service at start and grown with every unlock, which counts at once, whatever the service answers later.</summary>
public sealed class AchievementPlatformGooglePlay : IAchievementPlatform
{
    private readonly GamesServicesClient m_Client;
    /// <summary>
    /// Holds service ids, not catalogue ids, so a catalogue entry has to go through ServiceId
    /// before it is looked up or added here.
    /// </summary>
    private readonly HashSet<string> m_UnlockedAchievements = new(StringComparer.Ordinal);

    public AchievementPlatformGooglePlay(GamesServicesClient client) => m_Client = client ?? throw new ArgumentNullException(nameof(client));

    private static bool SignedIn => PlatformManager.Instance?.IsSignedIn ?? false;

    public IEnumerator Initialize()
    {
        if (!SignedIn) yield break;
        var done = false;
        m_Client.LoadAchievements(list =>
        {
            foreach (var achievement in list)
                if (achievement.Completed) m_UnlockedAchievements.Add(achievement.Id);
            // Set after the loop, so whoever waits on Initialize resumes with the set already
            // filled.
            done = true;
        });
        while (!done) yield return null;
    }

    public void Update() { }

    public void UnlockAchievement(AchievementDatabaseEntry achievement)
    {
        if (ServiceId(achievement) is not { } id) return;
        if (!SignedIn)
        {
            this.LogError("Tried to unlock achievement while not signed in");
            return;
        }
        m_Client.UnlockAchievement(id, ok => this.Log(string.Format(CultureInfo.InvariantCulture, "UnlockAchievement result: {0}", ok)));
        m_UnlockedAchievements.Add(id);
    }

    public bool IsAchievementUnlocked(AchievementDatabaseEntry achievement)
        => ServiceId(achievement) is { } id && m_UnlockedAchievements.Contains(id);

    public void SetAchievementProgress(AchievementDatabaseEntry achievement, uint progress, uint total)
    {
        var data = AchievementAddonData.GetAddonData<GooglePlayAchievementData>(achievement);
        if (ServiceId(achievement) is not { } id) return;
        // The record cannot be null here: ServiceId reads the same one and returns an id only when
        // it exists.
        if (!data!.m_IsIncremental)
        {
            this.LogError("Achievement is not incremental: " + achievement.Id);
            return;
        }
        if (!SignedIn)
        {
            this.LogError("Tried to set achievement progress while not signed in");
            return;
        }
        // The client takes an int. A progress of 3000000000 is capped at 2147483647, where a bare
        // cast would wrap to a negative number.
        var steps = (int)Math.Min(progress, int.MaxValue);
        m_Client.SetStepsAtLeast(id, steps, ok => this.Log(string.Format(CultureInfo.InvariantCulture, "SetAchievementProgress result: {0}", ok)));
        // Reaching the total counts as the unlock in memory: 10 of 10 adds the id, 9 of 10 only
        // sends the steps.
        if (progress >= total) m_UnlockedAchievements.Add(id);
    }

    public bool CanShowAchievementsUI() => SignedIn;

    public void ShowAchievementsUI() => m_Client.ShowAchievementsUI();

    /// <summary>The entry's service id; null, with the reason logged, when the entry has no usable record.</summary>
    private string? ServiceId(AchievementDatabaseEntry achievement)
    {
        var data = AchievementAddonData.GetAddonData<GooglePlayAchievementData>(achievement);
        if (data is null)
        {
            this.LogError("Missing addon data for achievement: " + achievement.Id);
            return null;
        }
        if (string.IsNullOrEmpty(data.m_AchievementId))
        {
            this.LogError("No achievement id specified: " + achievement.Id);
            return null;
        }
        return data.m_AchievementId;
    }
}
