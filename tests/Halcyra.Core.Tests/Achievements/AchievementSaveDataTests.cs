/*
 * Tests AchievementPlatformSaveData, which keeps unlocks as a JSON list in a save file, by driving
 * it through AchievementSystem. One test uses a fake save platform to count writes; the others use
 * real files through SaveDataAddon. Each creates a ServiceHost, takes AchievementSystem.Instance
 * from it and runs Initialize, which reads the file. Saving goes on over later frames, so the
 * tests step the host until the file or the recorded call appears.
 */
using System.Text;
using Halcyra.Achievements;
using Halcyra.Achievements.Internal;
using Halcyra.Core.Internal;
using Halcyra.Save.Internal;
using Halcyra.Core.Tests.Platform;
using Halcyra.Core.Tests.Save;
using Halcyra.Engine;
using Xunit;

namespace Halcyra.Core.Tests.Achievements;

/// <summary>Unlocks kept in the "AchievementData" save file.</summary>
public class AchievementSaveDataTests
{
    /// <summary>The fallback add-on's file stores with unlocks in the save file.</summary>
    private sealed class SaveDataAddon : ICoreAddon
    {
        /// <summary>
        /// One instance serves the platform and both save stores; only the achievement platform
        /// differs from what the fallback add-on would give.
        /// </summary>
        private readonly CoreAddonDummy m_Files = new();

        public IPlatform GetPlatformImplementation() => m_Files.GetPlatformImplementation();
        public ISaveSystemPlatform GetCloudSavePlatform() => m_Files.GetCloudSavePlatform();
        public ISaveSystemPlatform? GetLocalSavePlatform() => m_Files.GetLocalSavePlatform();
        public IAchievementPlatform GetAchievementPlatform() => new AchievementPlatformSaveData();
    }

    private static string FileIn(AppFolders folders) => Path.Combine(folders.PersistentDataPath, "AchievementData.txt");

    [Fact]
    public void Every_unlock_writes_the_whole_file_again()
    {
        var cloud = new FakeSavePlatform();
        using var services = new ServiceHost(new FakeAddon(new FakePlatform(), cloud, achievements: new AchievementPlatformSaveData()));
        var system = AchievementSystem.Instance!;
        services.Run(system.Initialize());
        system.UnlockAchievement("Loose Ends");
        system.UnlockAchievement("First Crossing");
        // Unlocking returns before its save is done, so frames are stepped until two saves were
        // recorded and none is running.
        services.StepUntil(() => cloud.Calls.Count(c => c == "SaveToFile AchievementData") == 2 && cloud.Running == 0);
        Assert.Equal(2, cloud.Calls.Count(c => c == "SaveToFile AchievementData"));
        // The last write holds both names in the order of unlocking, which shows that the list is
        // rewritten and not appended to.
        Assert.Equal("""{"UnlockedAchievements":["Loose Ends","First Crossing"]}""", Encoding.UTF8.GetString(cloud.Files["AchievementData"]));
    }

    [Fact]
    public void Unlocks_survive_a_restart_and_join_what_the_file_already_held()
    {
        // Both hosts get the same folders, which is what makes the second a restart; the random
        // suffix keeps parallel runs apart.
        var root = Path.Combine(Path.GetTempPath(), "halcyra-achievements-" + Guid.NewGuid().ToString("N")[..8]);
        var folders = AppFolders.ForTemporaryUser(root);
        try
        {
            // The block disposes the first host before the second is created, and the system has
            // to be taken from Instance again afterwards.
            using (var first = new ServiceHost(new SaveDataAddon(), folders))
            {
                var system = AchievementSystem.Instance!;
                first.Run(system.Initialize());
                system.UnlockAchievement("Chart Reader");
                // 2 of 2 completes the achievement and unlocks it, while 1 of 2 on the next line
                // must leave nothing behind after the restart.
                system.SetAchievementProgress("Static", 2, 2, false);
                system.SetAchievementProgress("Codebreaker", 1, 2, false);
                // "Static" is the last unlock, and each save holds the full list, so once it is in
                // the file "Chart Reader" is there too.
                first.StepUntil(() => File.Exists(FileIn(folders)) && File.ReadAllText(FileIn(folders)).Contains("Static"));
            }
            using var second = new ServiceHost(new SaveDataAddon(), folders);
            var again = AchievementSystem.Instance!;
            // False before Initialize shows that the unlock isn't left over in memory; the true
            // below can then only come from the file.
            Assert.False(again.IsAchievementUnlocked("Chart Reader"));
            second.Run(again.Initialize());
            Assert.True(again.IsAchievementUnlocked("Chart Reader"));
            Assert.True(again.IsAchievementUnlocked("Static"));
            Assert.False(again.IsAchievementUnlocked("Codebreaker"));
        }
        finally
        {
            // The second host is disposed at the end of the try block, before its folder is
            // deleted here.
            Directory.Delete(root, true);
        }
    }

    [Fact]
    public void A_first_start_without_the_file_reads_nothing_and_warns_of_nothing()
    {
        using var services = new ServiceHost(new SaveDataAddon());
        var system = AchievementSystem.Instance!;
        services.Run(system.Initialize());
        Assert.True(system.Initialized);
        Assert.False(system.IsAchievementUnlocked("Static"));
        Assert.DoesNotContain(services.Messages, m => m.Contains("AchievementData", StringComparison.Ordinal));
    }

    /// <summary>
    /// Four ways for reading to fail: JSON cut off midway, valid JSON with a number where the list
    /// belongs, bytes that don't decode, and no bytes. The first value only labels the case in the
    /// test output.
    /// </summary>
    public static TheoryData<string, byte[]> Unreadable => new()
    {
        { "not JSON", Encoding.UTF8.GetBytes("{\"UnlockedAchievements\": [\"Static\"") },
        { "wrong shape", Encoding.UTF8.GetBytes("{\"UnlockedAchievements\": 7}") },
        { "not UTF-8", [0x7B, 0xFF, 0xFE, 0x7D] },
        { "empty", [] },
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void An_unreadable_file_is_set_aside_and_the_next_unlock_starts_a_new_one(string what, byte[] bytes)
    {
        using var services = new ServiceHost(new SaveDataAddon());
        var folders = services.Engine.Folders;
        Directory.CreateDirectory(folders.PersistentDataPath);
        // Must be in place before Initialize, as that is when the file is read and moved aside.
        File.WriteAllBytes(FileIn(folders), bytes);
        var system = AchievementSystem.Instance!;
        services.Run(system.Initialize());
        Assert.True(system.Initialized, what);
        var kept = Path.Combine(folders.PersistentDataPath, "AchievementData-unreadable.txt");
        Assert.Equal(bytes, File.ReadAllBytes(kept));

        system.UnlockAchievement("Static");
        services.StepUntil(() => File.Exists(FileIn(folders)));
        Assert.Equal("""{"UnlockedAchievements":["Static"]}""", File.ReadAllText(FileIn(folders)));
        // Checked again after the save, since writing the new file must not touch the copy that
        // was set aside.
        Assert.Equal(bytes, File.ReadAllBytes(kept));
    }
}
