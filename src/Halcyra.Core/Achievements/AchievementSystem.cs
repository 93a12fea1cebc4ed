/*
 * Checks each request, finds its catalogue entry and passes it to the platform that the add-on
 * registry supplied in Awake. Unlock, progress and query calls are refused with a logged error
 * until initialisation has completed. The overloads by id and by entry meet in the same private
 * helpers, where exceptions from the platform are caught and logged. Unlock and Progress ask for
 * the state before they call the platform, so that AchievementUnlocked is raised only for an entry
 * that was not yet unlocked.
 */
using System.Collections;
using System.Diagnostics.CodeAnalysis;
using Halcyra.Achievements.Internal;
using Halcyra.Core;
using Halcyra.Core.Internal;
using Halcyra.Logging;

namespace Halcyra.Achievements;

/// <summary>The game's one door to achievements: looks entries up in the catalogue and forwards unlocks, progress
/// and the achievements screen to the add-on's platform, shielding the game from whatever the platform throws.</summary>
public sealed class AchievementSystem : MonoSingletonTemplateInit<AchievementSystem>
{
    /// <summary>Authored on the template object.</summary>
    public AchievementDatabase? m_AchievementDatabase;

    public bool m_GameCoreEventBasedAchievements;

    /// <summary>
    /// Filled by Awake, which has to run before any other method here uses it.
    /// </summary>
    private IAchievementPlatform m_Platform = null!;

    /// <summary>Raised when an achievement that was locked has been handed to the platform to unlock (the toast listens).</summary>
    public event Action<AchievementDatabaseEntry>? AchievementUnlocked;

    /// <summary>
    /// Without a catalogue this is an empty sequence, so lookups find nothing instead of throwing.
    /// </summary>
    public IEnumerable<AchievementDatabaseEntry> Achievements
        => m_AchievementDatabase?.Achievements ?? Enumerable.Empty<AchievementDatabaseEntry>();

    protected override void Awake() => m_Platform = CoreAddonRegistry.GetAchievementImpl();

    // A platform that throws while starting still ends the initialisation; otherwise the front end would wait for good.
    protected override IEnumerator InitializeOnce()
    {
        var platformManager = PlatformManager.Instance;
        // The platform manager goes first because a platform may need its result:
        // AchievementPlatformGooglePlay reads the sign-in state as it starts and loads nothing
        // when signed out.
        if (platformManager is not null) yield return platformManager.Initialize();
        yield return GuardedTask.Run(() => m_Platform.Initialize(), e => LogInside("Initialize", e));
    }

    protected override void Update()
    {
        // An exception costs only this one update; the platform is called again at the next.
        try
        {
            m_Platform.Update();
        }
        catch (Exception e)
        {
            LogInside("Update", e);
        }
    }

    public AchievementDatabaseEntry? GetAchievement(string achievementId)
    {
        if (TryGetAchievement(achievementId, out var entry)) return entry;
        this.LogError("Achievement not found: " + achievementId);
        return null;
    }

    /// <summary>
    /// The silent lookup, for callers to whom a missing id is no error; GetAchievement adds the log
    /// line. Ids match case-sensitively, and the first of two equal ids wins. An empty id is turned
    /// away first, since an entry without an id would otherwise match it.
    /// </summary>
    public bool TryGetAchievement(string achievementId, [NotNullWhen(true)] out AchievementDatabaseEntry? result)
    {
        result = null;
        if (string.IsNullOrEmpty(achievementId)) return false;
        result = Achievements.FirstOrDefault(a => string.Equals(a.m_Id, achievementId, StringComparison.Ordinal));
        return result is not null;
    }

    public void UnlockAchievement(string achievementId)
    {
        if (!CheckInitialized("UnlockAchievement")) return;
        this.LogMethod("achievementId: " + achievementId);
        var entry = GetAchievement(achievementId);
        if (entry is not null) Unlock(entry);
    }

    public void UnlockAchievement(AchievementDatabaseEntry? achievement)
    {
        if (!CheckInitialized("UnlockAchievement") || !CheckEntry(achievement)) return;
        // CheckEntry has already refused null, which the compiler cannot see; hence the "!".
        this.LogMethod("achievementId: " + achievement!.Id);
        Unlock(achievement);
    }

    public bool IsAchievementUnlocked(string achievementId)
    {
        if (!CheckInitialized("IsAchievementUnlocked")) return false;
        var entry = GetAchievement(achievementId);
        return entry is not null && AskUnlocked(entry);
    }

    public bool IsAchievementUnlocked(AchievementDatabaseEntry? achievement)
    {
        if (!CheckInitialized("IsAchievementUnlocked") || !CheckEntry(achievement)) return false;
        return AskUnlocked(achievement!);
    }

    public void SetAchievementProgress(string achievementId, uint progress, uint total, bool showProgressIndicator)
    {
        if (!CheckInitialized("SetAchievementProgress")) return;
        TraceProgress(achievementId, progress, total);
        var entry = GetAchievement(achievementId);
        if (entry is not null) Progress(entry, progress, total, showProgressIndicator);
    }

    public void SetAchievementProgress(AchievementDatabaseEntry? achievement, uint progress, uint total, bool showProgressIndicator)
    {
        if (!CheckInitialized("SetAchievementProgress") || !CheckEntry(achievement)) return;
        TraceProgress(achievement!.Id, progress, total);
        Progress(achievement, progress, total, showProgressIndicator);
    }

    public bool CanShowAchievementsUI() => m_Platform.CanShowAchievementsUI();

    public void ShowAchievementsUI()
    {
        if (!CheckInitialized("ShowAchievementsUI")) return;
        this.LogMethod();
        // Asked again here, so a caller that skipped CanShowAchievementsUI gets a logged error
        // instead of a call the platform does not support.
        if (!m_Platform.CanShowAchievementsUI())
        {
            this.LogError("ShowAchievementsUI not supported on this platform.");
            return;
        }
        Guard("ShowAchievementsUI", m_Platform.ShowAchievementsUI);
    }

    private void Unlock(AchievementDatabaseEntry entry)
    {
        // Has to be read before the call: the platforms record an unlock at once, so afterwards
        // the answer would be true for old and new unlocks alike.
        var before = AskUnlockedQuietly(entry);
        if (Guard("UnlockAchievement", () => m_Platform.UnlockAchievement(entry)) && !before) RaiseUnlocked(entry);
    }

    /// <summary>
    /// Answers the game's own question, so a failure is logged and reported as locked.
    /// AskUnlockedQuietly is the unlogged twin for internal use.
    /// </summary>
    private bool AskUnlocked(AchievementDatabaseEntry entry)
    {
        try
        {
            return m_Platform.IsAchievementUnlocked(entry);
        }
        catch (Exception e)
        {
            LogInside("IsAchievementUnlocked", e);
            return false;
        }
    }

    private void Progress(AchievementDatabaseEntry entry, uint progress, uint total, bool showProgressIndicator)
    {
        var before = AskUnlockedQuietly(entry);
        var done = Guard("SetAchievementProgress", () =>
        {
            m_Platform.SetAchievementProgress(entry, progress, total);
            if (showProgressIndicator) m_Platform.ShowProgressIndicator(entry, progress, total);
        });
        // Mirrors the platforms' own rule that progress >= total unlocks. For a locked entry 4 of
        // 10 raises nothing and 10 of 10 raises the event; a second 10 of 10 stays silent because
        // before is then true.
        if (done && !before && progress >= total) RaiseUnlocked(entry);
    }

    // Only to tell whether an achievement is new now rather than earned earlier; a failure here is not the caller's.
    private bool AskUnlockedQuietly(AchievementDatabaseEntry entry)
    {
        try
        {
            return m_Platform.IsAchievementUnlocked(entry);
        }
        catch (Exception)
        {
            // Taken as locked, so an unlock that then succeeds is still announced.
            return false;
        }
    }

    /// <summary>
    /// Names SetAchievementProgress explicitly, so the trace shows the public method and not this
    /// helper.
    /// </summary>
    private void TraceProgress(string achievementId, uint progress, uint total)
        => this.LogMethod(string.Format(System.Globalization.CultureInfo.InvariantCulture,
            "achievementId: {0}, progress: {1}, total: {2}", achievementId, progress, total), null, nameof(SetAchievementProgress));

    private bool CheckInitialized(string operation)
    {
        if (Initialized) return true;
        this.LogError(operation + " called before Initialize");
        return false;
    }

    private bool CheckEntry(AchievementDatabaseEntry? achievement)
    {
        if (achievement is not null) return true;
        this.LogError("Achievement was null");
        return false;
    }

    /// <summary>
    /// Returns whether the call ran through without an exception, which Unlock and Progress require
    /// before they raise the event. It says nothing about an answer the service gives later.
    /// </summary>
    private bool Guard(string operation, Action call)
    {
        try
        {
            call();
            return true;
        }
        catch (Exception e)
        {
            LogInside(operation, e);
            return false;
        }
    }

    private void RaiseUnlocked(AchievementDatabaseEntry entry)
    {
        // An event without listeners is null.
        if (AchievementUnlocked is null) return;
        // Listeners are called one by one instead of through the event itself, where the first
        // exception would keep the remaining ones from being told.
        foreach (var listener in AchievementUnlocked.GetInvocationList().Cast<Action<AchievementDatabaseEntry>>())
        {
            try
            {
                listener(entry);
            }
            catch (Exception e)
            {
                this.LogError("An exception occurred in the AchievementUnlocked callback");
                this.LogException(e);
            }
        }
    }

    private void LogInside(string operation, Exception e)
    {
        this.LogError("An exception occurred inside " + operation);
        this.LogException(e);
    }
}
