/*
 * Tests how AchievementSystem stands between the game and an achievement platform: finding entries
 * by id, refusing calls made too early or without an entry, and catching what the platform throws.
 * Start builds the host, with a FakeAchievementPlatform where a test needs to see or break the
 * platform's calls. Results are then read from the fake's Calls and from the log messages. The
 * last test loads an AchievementDatabase directly from a catalogue with faulty entries.
 */
using Halcyra.Achievements;
using Halcyra.Achievements.Internal;
using Halcyra.Core.Tests.Platform;
using Halcyra.Core.Tests.Save;
using Halcyra.Engine;
using Xunit;

namespace Halcyra.Core.Tests.Achievements;

public class AchievementSystemTests
{
    private const string FIRST = "First Crossing";

    /// <summary>
    /// The system is taken from Instance only after the host exists. Calls and log are emptied at
    /// the end, so a test sees just what it caused itself, but messages from initialisation are
    /// lost too. The caller owns the returned host and must dispose it.
    /// </summary>
    private static (ServiceHost Services, AchievementSystem System) Start(IAchievementPlatform? platform = null, bool initialize = true)
    {
        var services = new ServiceHost(new FakeAddon(new FakePlatform(), achievements: platform));
        var system = AchievementSystem.Instance!;
        if (initialize) services.Run(system.Initialize());
        (platform as FakeAchievementPlatform)?.Calls.Clear();
        services.Engine.Log.Clear();
        return (services, system);
    }

    [Fact]
    public void The_content_catalogue_holds_every_id_of_the_game_table_with_pictures()
    {
        var (services, system) = Start();
        using var _ = services;
        var table = JsonRecords.FromJson<List<string>>(File.ReadAllText(Path.Combine(services.Engine.Folders.GameDataPath, "achievements", "AchievementTable.json")));
        // Compares the sequences, so the catalogue must have the table's order as well as its ids.
        Assert.Equal(table, system.Achievements.Select(a => a.Id));
        var last = system.GetAchievement("The Second Signal")!;
        Assert.True(last.Hidden);
        Assert.Equal(("Achievement_26_Name", "Achievement_26_Desc"), (last.LocalizationIdName, last.LocalizationIdDesc));
        Assert.Equal((256f, 256f), (last.Icon!.Size.X, last.LockedIcon!.Size.Y));
        // Reading the property twice must give the same object, not a picture loaded anew each
        // time.
        Assert.Same(last.Icon, last.Icon);
    }

    [Fact]
    public void Ids_match_exactly_an_id_in_other_letter_case_or_empty_unlocks_nothing()
    {
        var platform = new FakeAchievementPlatform();
        var (services, system) = Start(platform);
        using var _ = services;
        system.UnlockAchievement("first crossing");
        system.UnlockAchievement("");
        Assert.False(system.TryGetAchievement("", out var none));
        Assert.Null(none);
        // Nothing reached the platform: an unknown id is stopped at the lookup and leaves only a
        // log message, which for the empty id ends after the colon.
        Assert.Empty(platform.Calls);
        Assert.Contains("[AchievementSystem] Achievement not found: first crossing", services.Messages);
        Assert.Contains("[AchievementSystem] Achievement not found: ", services.Messages);

        system.UnlockAchievement(FIRST);
        Assert.Equal(["UnlockAchievement " + FIRST], platform.Calls);
        Assert.Contains("[AchievementSystem] UnlockAchievement - achievementId: " + FIRST, services.Messages);
    }

    [Fact]
    public void Before_initialisation_every_operation_refuses_but_the_screen_question_still_answers()
    {
        var platform = new FakeAchievementPlatform { CanShow = true };
        var (services, system) = Start(platform, initialize: false);
        using var _ = services;
        // Looking up an entry works before Initialize, so the overload taking an entry can be
        // tested with a real one.
        var entry = system.GetAchievement(FIRST);
        system.UnlockAchievement(FIRST);
        system.UnlockAchievement(entry);
        Assert.False(system.IsAchievementUnlocked(FIRST));
        system.SetAchievementProgress(FIRST, 1, 2, true);
        system.ShowAchievementsUI();
        // True comes from the fake's CanShow, so this question is passed on to the platform even
        // now.
        Assert.True(system.CanShowAchievementsUI());
        foreach (var operation in new[] { "UnlockAchievement", "IsAchievementUnlocked", "SetAchievementProgress", "ShowAchievementsUI" })
            Assert.Contains("[AchievementSystem] " + operation + " called before Initialize", services.Messages);
        // The fake doesn't record IsAchievementUnlocked, so for that call only the false result
        // and the log message show the refusal.
        Assert.Empty(platform.Calls);
    }

    [Fact]
    public void With_the_dummy_progress_unlocks_only_when_complete_and_there_is_no_screen()
    {
        var (services, system) = Start();
        using var _ = services;
        var unlocked = new List<string>();
        system.AchievementUnlocked += e => unlocked.Add(e.Id);
        // 3 of 5 must not unlock; 5 of 5 below must, without a separate call to UnlockAchievement.
        system.SetAchievementProgress(FIRST, 3, 5, true);
        Assert.False(system.IsAchievementUnlocked(FIRST));
        Assert.Contains("[AchievementSystem] SetAchievementProgress - achievementId: First Crossing, progress: 3, total: 5", services.Messages);
        system.SetAchievementProgress(FIRST, 5, 5, true);
        Assert.True(system.IsAchievementUnlocked(FIRST));

        system.UnlockAchievement(FIRST);
        // One entry after two unlocks of the same achievement: the event is raised only the first
        // time.
        Assert.Equal([FIRST], unlocked);

        Assert.False(system.CanShowAchievementsUI());
        system.ShowAchievementsUI();
        Assert.Contains("[AchievementSystem] ShowAchievementsUI not supported on this platform.", services.Messages);
    }

    [Fact]
    public void Entry_forms_refuse_a_missing_entry()
    {
        var platform = new FakeAchievementPlatform();
        var (services, system) = Start(platform);
        using var _ = services;
        // The cast picks the entry overload; a bare null would fit the string overload as well.
        system.UnlockAchievement((AchievementDatabaseEntry?)null);
        Assert.False(system.IsAchievementUnlocked((AchievementDatabaseEntry?)null));
        system.SetAchievementProgress((AchievementDatabaseEntry?)null, 1, 1, false);
        Assert.Equal(3, services.Messages.Count(m => m == "[AchievementSystem] Achievement was null"));
        Assert.Empty(platform.Calls);
    }

    /// <summary>
    /// Pairs the fake's method that is to throw with a call that reaches it. Progress of 1 out of 5
    /// with the last argument true leads to ShowProgressIndicator, while 5 of 5 is used to fail in
    /// SetAchievementProgress itself.
    /// </summary>
    public static TheoryData<string, Action<AchievementSystem>> ThrowingCalls => new()
    {
        { "UnlockAchievement", s => s.UnlockAchievement(FIRST) },
        { "SetAchievementProgress", s => s.SetAchievementProgress(FIRST, 5, 5, true) },
        { "ShowProgressIndicator", s => s.SetAchievementProgress(FIRST, 1, 5, true) },
        { "ShowAchievementsUI", s => s.ShowAchievementsUI() },
    };

    [Theory]
    [MemberData(nameof(ThrowingCalls))]
    public void A_throwing_platform_is_shielded_with_the_message_and_the_exception(string throwing, Action<AchievementSystem> call)
    {
        var platform = new FakeAchievementPlatform { CanShow = true };
        var (services, system) = Start(platform);
        using var _ = services;
        var raised = 0;
        system.AchievementUnlocked += _ => raised++;
        // Set only after Start, so that initialisation runs undisturbed.
        platform.Throwing.Add(throwing);
        call(system);
        var errors = services.Entries.Where(e => e.Type is LogType.Error or LogType.Exception).ToList();
        // One failure gives two entries in a fixed order: an error naming the operation, then the
        // exception itself.
        Assert.Equal(2, errors.Count);
        // The indicator is shown from within SetAchievementProgress, so the message names that
        // operation and not the platform method that threw.
        var guard = throwing == "ShowProgressIndicator" ? "SetAchievementProgress" : throwing;
        Assert.Equal("[AchievementSystem] An exception occurred inside " + guard, errors[0].Message);
        Assert.Equal(LogType.Exception, errors[1].Type);
        // Listeners must not hear of an unlock that the platform failed to carry out.
        Assert.Equal(0, raised);

        // The game goes on: the next frame and the next call work.
        platform.Throwing.Clear();
        services.Host.Step();
        system.UnlockAchievement("Loose Ends");
        Assert.Contains("UnlockAchievement Loose Ends", platform.Calls);
    }

    [Fact]
    public void A_platform_that_throws_every_frame_and_at_start_leaves_the_system_initialised()
    {
        var platform = new FakeAchievementPlatform();
        platform.Throwing.Add("Initialize");
        platform.Throwing.Add("Update");
        // Initialize is left to the test because Start would clear the log afterwards, and with it
        // the message expected below.
        var (services, system) = Start(platform, initialize: false);
        using var _ = services;
        services.Run(system.Initialize());
        // One frame is enough to make the system call the platform's Update, which throws.
        services.Host.Step();
        Assert.True(system.Initialized);
        Assert.Contains("[AchievementSystem] An exception occurred inside Initialize", services.Messages);
        Assert.Contains("[AchievementSystem] An exception occurred inside Update", services.Messages);
    }

    [Fact]
    public void A_catalogue_entry_without_pictures_loads_and_says_so()
    {
        using var services = new ServiceHost();
        var folder = Path.Combine(services.Engine.Folders.PersistentDataPath, "catalogue");
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, "AchievementDatabase.json");
        // Each entry has its own fault: "A" has empty picture names and returns at the end as a
        // duplicate, one entry is null, and "B" has a path leading out of the folder, a picture
        // that doesn't exist and one add-on kind that isn't known.
        File.WriteAllText(path, """
            { "m_Achievements": [
                { "m_Id": "A", "m_Icon": "", "m_LockedIcon": "" },
                null,
                { "m_Id": "B", "m_Icon": "../../etc/passwd", "m_LockedIcon": "missing.png",
                  "m_AddonData": [ { "$type": "GooglePlayAchievementData", "m_AchievementId": "gp-b", "m_Points": 5 },
                                   { "$type": "SomeOtherStore", "x": 1 } ] },
                { "m_Id": "A" } ] }
            """);
        var database = AchievementDatabase.Load(path, folder)!;
        // The null entry is dropped, but the duplicate stays in the list and is only reported.
        Assert.Equal(["A", "B", "A"], database.Achievements.Select(a => a.Id));
        Assert.Null(database.Achievements[0].Icon);
        Assert.Null(database.Achievements[1].Icon);
        Assert.Null(database.Achievements[1].LockedIcon);
        // The "$type" name selects the class, so "B" yields its Google Play data; asking for a
        // kind it doesn't have gives null, not an exception.
        Assert.Equal("gp-b", AchievementAddonData.GetAddonData<GooglePlayAchievementData>(database.Achievements[1])!.m_AchievementId);
        Assert.Null(AchievementAddonData.GetAddonData<SteamAchievementData>(database.Achievements[1]));
        var messages = services.Messages.ToList();
        Assert.Contains("[AchievementDatabase] Achievement has no icon: A", messages);
        Assert.Contains("[AchievementDatabase] Achievement id listed twice, the first one counts: A", messages);
        Assert.Contains("[AchievementImages] Achievement picture outside the content folder refused: ../../etc/passwd", messages);
        Assert.Contains("[AchievementImages] Achievement picture not found: missing.png", messages);
        Assert.Contains("[MixedKindListConverter] Unknown AchievementAddonData kind: SomeOtherStore", messages);
    }
}
