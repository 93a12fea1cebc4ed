/*
 * Stands in for a platform in the AchievementSystem tests. Nearly all methods go through Call,
 * which notes the call and then throws if its name is in Throwing, so a test can both watch the
 * system and make it handle failures.
 */
using System.Collections;
using Halcyra.Achievements;
using Halcyra.Achievements.Internal;

namespace Halcyra.Core.Tests.Achievements;

/// <summary>An achievement platform that records its calls and throws from the ones the test names.</summary>
public sealed class FakeAchievementPlatform : IAchievementPlatform
{
    /// <summary>
    /// Holds bare method names such as "UnlockAchievement", without the id that follows in Calls.
    /// </summary>
    public HashSet<string> Throwing { get; } = new();
    public List<string> Calls { get; } = new();
    public HashSet<string> Unlocked { get; } = new();
    public bool CanShow { get; set; }

    /// <summary>
    /// As an iterator it runs, and throws, only when first advanced, not when called.
    /// </summary>
    public IEnumerator Initialize()
    {
        Call("Initialize");
        yield break;
    }

    public void Update() => Call("Update");

    public void UnlockAchievement(AchievementDatabaseEntry achievement)
    {
        Call("UnlockAchievement " + achievement.Id);
        // Reached only if Call didn't throw, so a failed unlock isn't remembered.
        Unlocked.Add(achievement.Id);
    }

    public bool IsAchievementUnlocked(AchievementDatabaseEntry achievement)
    {
        Call("IsAchievementUnlocked");
        return Unlocked.Contains(achievement.Id);
    }

    /// <summary>
    /// Only records; even complete progress adds nothing to Unlocked.
    /// </summary>
    public void SetAchievementProgress(AchievementDatabaseEntry achievement, uint progress, uint total)
        => Call($"SetAchievementProgress {achievement.Id} {progress}/{total}");

    public void ShowProgressIndicator(AchievementDatabaseEntry achievement, uint progress, uint total)
        => Call($"ShowProgressIndicator {achievement.Id} {progress}/{total}");

    public bool CanShowAchievementsUI() => CanShow;

    public void ShowAchievementsUI() => Call("ShowAchievementsUI");

    private void Call(string what)
    {
        // These two are left out of the record but can still be made to throw.
        if (what != "Update" && what != "IsAchievementUnlocked") Calls.Add(what);
        if (Throwing.Contains(what.Split(' ')[0])) throw new InvalidOperationException(what + " failed");
    }
}
