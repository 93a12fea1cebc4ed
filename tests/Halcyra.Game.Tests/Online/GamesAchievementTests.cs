/*
 * Checks what AchievementPlatformGooglePlay does with unlock and progress calls: what it counts at
 * once, what it sends to the service and what it refuses. Entry makes the database entries, and
 * Start signs in before it sets up the platform under test. Results are read from
 * IsAchievementUnlocked and from the log, after stepping the host where the service has to answer
 * first.
 */
using Halcyra.Achievements;
using Halcyra.Achievements.Internal;
using Halcyra.Core;
using Halcyra.Core.Android;
using Halcyra.PlatformServices;
using Xunit;

namespace Halcyra.Game.Tests.Online;

public sealed class GamesAchievementTests
{
    /// <summary>
    /// A null serviceId leaves out the Google Play record altogether, while an empty one adds a
    /// record with a blank id; the two are refused with different messages.
    /// </summary>
    private static AchievementDatabaseEntry Entry(string id, string? serviceId, bool incremental = false)
    {
        var entry = new AchievementDatabaseEntry { m_Id = id };
        if (serviceId is not null) entry.m_AddonData.Add(new GooglePlayAchievementData { m_AchievementId = serviceId, m_IsIncremental = incremental });
        return entry;
    }

    private static AchievementPlatformGooglePlay Start(OnlineGameHost game)
    {
        // Sign-in has to come first, since the platform refuses unlocks while signed out. Both
        // steps work through the same client, the one the host registered with the add-on.
        game.Run(PlatformManager.Instance!.Initialize());
        var platform = new AchievementPlatformGooglePlay(game.Client);
        game.Run(platform.Initialize());
        return platform;
    }

    [Fact]
    public void Unlocks_count_at_once_reach_the_service_and_are_known_to_the_next_start()
    {
        using var server = new TestServer();
        var lamp = Entry("Lamp Lighter", "merrow_achievement_06");
        var log = Entry("Log Keeper", "merrow_achievement_13", incremental: true);
        using (var game = new OnlineGameHost(server))
        {
            var platform = Start(game);
            Assert.False(platform.IsAchievementUnlocked(lamp));
            platform.UnlockAchievement(lamp);
            // No frame has been stepped since the unlock, so this answer comes from the platform
            // itself and not from the service's reply.
            Assert.True(platform.IsAchievementUnlocked(lamp));
            // Two steps of five is partial progress, so the entry must stay locked here and after
            // the next start.
            platform.SetAchievementProgress(log, 2, 5);
            Assert.False(platform.IsAchievementUnlocked(log));
            // Both replies must be in before the block disposes the host; otherwise the next start
            // might find nothing on the service.
            game.StepUntil(() => game.Messages.Contains("[AchievementPlatformGooglePlay] UnlockAchievement result: True")
                                 && game.Messages.Contains("[AchievementPlatformGooglePlay] SetAchievementProgress result: True"));
            Assert.True(platform.CanShowAchievementsUI());
        }
        // A new host and a new platform object on the same server: what they know of the unlock
        // has to come from the service.
        using var again = new OnlineGameHost(server);
        var next = Start(again);
        Assert.True(next.IsAchievementUnlocked(lamp));
        Assert.False(next.IsAchievementUnlocked(log));
    }

    [Fact]
    public void Entries_without_a_service_record_or_not_incremental_are_refused_with_their_reason()
    {
        using var server = new TestServer();
        using var game = new OnlineGameHost(server);
        var platform = Start(game);
        var bare = Entry("Bare", null);
        var blank = Entry("Blank", "");
        platform.UnlockAchievement(bare);
        Assert.False(platform.IsAchievementUnlocked(bare));
        platform.SetAchievementProgress(bare, 1, 2);
        // Three calls were made on this entry, an unlock, a query and a progress update, and three
        // messages are expected. The query therefore reports the missing record too.
        Assert.Equal(3, game.Messages.Count(m => m == "[AchievementPlatformGooglePlay] Missing addon data for achievement: Bare"));
        platform.UnlockAchievement(blank);
        Assert.Contains("[AchievementPlatformGooglePlay] No achievement id specified: Blank", game.Messages);
        var plain = Entry("Plain", "merrow_achievement_01");
        // Five of five would complete an incremental achievement, so the entry staying locked
        // shows that the call was refused and not just counted as partial.
        platform.SetAchievementProgress(plain, 5, 5);
        Assert.Contains("[AchievementPlatformGooglePlay] Achievement is not incremental: Plain", game.Messages);
        Assert.False(platform.IsAchievementUnlocked(plain));
    }

    [Fact]
    public void Signed_out_nothing_reaches_the_service_and_its_screen_is_not_offered()
    {
        using var server = new TestServer(new ServerOptions { SignIn = SignInOutcome.Canceled });
        using var game = new OnlineGameHost(server);
        var platform = Start(game);
        platform.UnlockAchievement(Entry("Lamp Lighter", "merrow_achievement_06"));
        // Checked without stepping, because the refusal is logged within the call itself.
        Assert.Contains("[AchievementPlatformGooglePlay] Tried to unlock achievement while not signed in", game.Messages);
        Assert.False(platform.CanShowAchievementsUI());
    }
}
