/*
 * Runs the game against a TestServer and checks where its saves end up: as saved games on the
 * server or as text files in the local folder. A test starts an OnlineGameHost, lets LoadAll sign
 * in and load both records, then saves and steps until the result shows. Sign-in, the add-on's
 * settings record and its cloud switch decide between the two places. Saved games belong to the
 * server, so a second host on the same server finds what the first one stored.
 */
using Halcyra.Core;
using Halcyra.Core.Android;
using Halcyra.Engine;
using Halcyra.Game.Tests.Save;
using Halcyra.LOOM;
using Halcyra.PlatformServices;
using Halcyra.Save;
using Xunit;

namespace Halcyra.Game.Tests.Online;

public sealed class CloudSaveTests
{
    /// <summary>
    /// The node name goes into the JSON unescaped, so it must not contain quotes or backslashes.
    /// </summary>
    private static StoryState Progress(string node) => JsonRecords.FromJson<StoryState>("{\"CurrentChapter\":\"ch2\",\"CurrentNode\":\"" + node + "\"}");

    /// <summary>
    /// Returns the whole state as JSON, not just the node, so callers search it for the name. The
    /// story record must have been loaded first.
    /// </summary>
    private static string NodeOf(SaveManager saves) => JsonRecords.ToJson(saves.StoryData!.State!);

    [Fact]
    public void Signed_in_the_story_is_saved_to_the_service_and_a_new_start_elsewhere_continues_from_it()
    {
        using var server = new TestServer(new ServerOptions { PlayerName = "Ada" });
        // The block disposes the first run before the second starts, because both go through the
        // same static add-on slot and Instance properties.
        using (var first = new OnlineGameHost(server))
        {
            var saves = first.LoadAll();
            Assert.True(PlatformManager.Instance!.IsSignedIn);
            Assert.Equal("Ada", PlatformManager.Instance.Username);
            Assert.Contains("[PlatformGooglePlay] Authenticate result: Success", first.Messages);
            saves.StoryData!.State = Progress("C2_Boot");
            saves.SaveStoryDataNow();
            // The saved game can appear on the server's disk before the client has handled the
            // answer, and the log line checked next comes with that answer.
            first.StepUntil(() => server.SavedGames.Contains("StoryData") && !SaveSystem.Instance!.IsBusy);
            Assert.Contains("[SavePlatformGooglePlay] CommitUpdate result: Success", first.Messages);
            Assert.False(File.Exists(first.LocalFile("StoryData.txt")));
        }
        // Another machine (fresh user folders) signs in as the same player.
        using var second = new OnlineGameHost(server);
        var again = second.LoadAll();
        Assert.True(again.CanContinueStory());
        // The quotes are part of the search, so only a complete JSON string matches, not a longer
        // name that contains it.
        Assert.Contains("\"C2_Boot\"", NodeOf(again), StringComparison.Ordinal);
        Assert.Contains("[SavePlatformGooglePlay] ReadBinaryData result: Success", second.Messages);
    }

    [Fact]
    public void With_sign_in_canceled_saves_go_to_the_files_exactly_as_without_the_service()
    {
        using var server = new TestServer(new ServerOptions { SignIn = SignInOutcome.Canceled });
        using var game = new OnlineGameHost(server);
        var saves = game.LoadAll();
        Assert.False(PlatformManager.Instance!.IsSignedIn);
        Assert.Contains("[PlatformGooglePlay] Authenticate result: Canceled", game.Messages);
        saves.StoryData!.State = Progress("C2_Menu");
        saves.SaveStoryDataNow();
        // The file can exist before its text is complete, so the wait also covers the save system
        // becoming idle before the file is read.
        game.StepUntil(() => File.Exists(game.LocalFile("StoryData.txt")) && !SaveSystem.Instance!.IsBusy);
        Assert.Contains("C2_Menu", File.ReadAllText(game.LocalFile("StoryData.txt")), StringComparison.Ordinal);
        Assert.Empty(server.SavedGames);
        // An empty server alone would not rule out a read attempt; the missing open call in the
        // log does.
        Assert.DoesNotContain(game.Messages, m => m.Contains("OpenWithAutomaticConflictResolution", StringComparison.Ordinal));
    }

    [Fact]
    public void Signed_in_with_an_empty_cloud_the_first_load_takes_the_file_and_the_next_save_goes_to_the_cloud_only()
    {
        using var server = new TestServer();
        using var folders = new TemporaryFolders();
        // No host has run on these folders yet, so the directory has to be made before the file
        // can be written.
        Directory.CreateDirectory(folders.Folders.PersistentDataPath);
        var local = Path.Combine(folders.Folders.PersistentDataPath, "StoryData.txt");
        File.WriteAllText(local, JsonRecords.ToJson(new StoryData { State = Progress("C2_Grid") }));
        // Kept for the comparison at the end: the file must still hold C2_Grid after C2_Plan has
        // gone to the cloud.
        var before = File.ReadAllText(local);
        using var game = new OnlineGameHost(server, folders.Folders);
        var saves = game.LoadAll();
        // The server has no StoryData at this point, so the state can only have come from the
        // file.
        Assert.Contains("\"C2_Grid\"", NodeOf(saves), StringComparison.Ordinal);
        saves.StoryData!.State = Progress("C2_Plan");
        saves.SaveStoryDataNow();
        game.StepUntil(() => server.SavedGames.Contains("StoryData") && !SaveSystem.Instance!.IsBusy);
        Assert.Equal(before, File.ReadAllText(local));
    }

    [Fact]
    public void With_cloud_saves_switched_off_the_files_serve_and_no_saved_game_is_asked_for()
    {
        using var server = new TestServer();
        // The hook runs once the authored content is registered and before LoadAll, so the
        // settings exist and the switch is off before the first load. Single throws unless there
        // is exactly one Google Play record.
        using var game = new OnlineGameHost(server, beforeServices: _ => PlatformSettings.FromContent()!.m_AddonSettings.OfType<GooglePlayAddonSettings>().Single().m_EnableCloudSave = false);
        var saves = game.LoadAll();
        // Sign-in still succeeds, so it is the switch alone that sends the saves to the files.
        Assert.True(PlatformManager.Instance!.IsSignedIn);
        saves.SaveOptionsData();
        game.StepUntil(() => File.Exists(game.LocalFile("OptionsData.txt")) && !SaveSystem.Instance!.IsBusy);
        Assert.Empty(server.SavedGames);
        Assert.DoesNotContain(game.Messages, m => m.Contains("OpenWithAutomaticConflictResolution", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_the_add_on_settings_record_it_says_so_and_saves_to_the_files()
    {
        using var server = new TestServer();
        // Takes the whole record away instead of turning its switch off; the add-on and the
        // platform manager each report that in their own words.
        using var game = new OnlineGameHost(server, beforeServices: _ => PlatformSettings.FromContent()!.m_AddonSettings.RemoveAll(s => s is GooglePlayAddonSettings));
        var saves = game.LoadAll();
        Assert.Contains("[CoreAddonGooglePlay] Missing Google Play addon settings", game.Messages);
        Assert.Contains("[PlatformManager] Missing addon settings: GooglePlayAddonSettings", game.Messages);
        saves.SaveOptionsData();
        game.StepUntil(() => File.Exists(game.LocalFile("OptionsData.txt")) && !SaveSystem.Instance!.IsBusy);
        Assert.Empty(server.SavedGames);
    }

    [Fact]
    public void A_commit_the_service_refuses_reports_false_and_the_save_before_it_stays()
    {
        using var server = new TestServer();
        using var game = new OnlineGameHost(server);
        game.LoadAll();
        // Null means no answer yet, which lets the waits below tell a pending save from one that
        // reported false.
        bool? first = null, second = null;
        SaveSystem.Instance!.SaveToFile("StoryData", "Story Data", "{\"a\":1}", null, ok => first = ok);
        game.StepUntil(() => first is not null);
        // Applied only after the first commit has been answered, so the fault hits the second save
        // alone.
        server.Server.Faults.Apply(new() { ["fail"] = new System.Text.Json.Nodes.JsonObject { ["commit"] = "TimeoutError" } });
        SaveSystem.Instance.SaveToFile("StoryData", "Story Data", "{\"a\":2}", null, ok => second = ok);
        game.StepUntil(() => second is not null);
        Assert.True(first);
        Assert.False(second);
        Assert.Contains(game.Engine.Log.Entries, e => e.Type == LogType.Exception && e.Message == "[SavePlatformGooglePlay] CommitUpdate failed: TimeoutError");
        server.Server.Faults.Apply(new() { ["fail"] = new System.Text.Json.Nodes.JsonObject() });
        string? loaded = null;
        game.Run(SaveSystem.Instance.LoadFromFile("StoryData", t => loaded = t, null));
        // The two payloads differ in one digit, so the text read back tells which commit holds: 1
        // is the accepted save, 2 the refused one.
        Assert.Equal("{\"a\":1}", loaded);
    }

    [Fact]
    public void A_saved_game_that_is_not_a_readable_record_is_set_aside_and_the_story_starts_afresh()
    {
        using var server = new TestServer();
        // The writer is a run of its own, so the game below meets the bad record at its start, as
        // one left by an earlier run.
        using (var writer = new OnlineGameHost(server))
        {
            writer.LoadAll();
            var done = false;
            // SaveToFile takes the text as it is, without parsing it, which is how a broken record
            // can be planted. The callback only marks the end of the save.
            SaveSystem.Instance!.SaveToFile("StoryData", "Story Data", "{ this is not json", null, _ => done = true);
            writer.StepUntil(() => done);
        }
        using var game = new OnlineGameHost(server);
        var saves = game.LoadAll();
        // The copy under the new name is also a save, so the server is checked only when none is
        // pending.
        game.StepUntil(() => !SaveSystem.Instance!.IsBusy);
        Assert.False(saves.CanContinueStory());
        Assert.Contains("StoryData-unreadable", server.SavedGames);
        // A delete reports nothing back; the service gets to it shortly.
        game.StepUntil(() => !server.SavedGames.Contains("StoryData"));
    }

    [Fact]
    public void Signed_in_the_file_list_is_the_services_saved_games_in_its_order_and_no_local_file()
    {
        using var server = new TestServer();
        using var folders = new TemporaryFolders();
        Directory.CreateDirectory(folders.Folders.PersistentDataPath);
        File.WriteAllText(Path.Combine(folders.Folders.PersistentDataPath, "OptionsData.txt"), "{\"Volume\":30}");
        // Exists only on disk, so its name in the list would show that local files had been mixed
        // in.
        File.WriteAllText(Path.Combine(folders.Folders.PersistentDataPath, "OnlyHere.txt"), "{}");
        using var game = new OnlineGameHost(server, folders.Folders);
        var saves = game.LoadAll();
        // The local file still serves a load the cloud cannot answer, without being listed.
        Assert.Equal(30, saves.Options!.Volume);
        // Saved out of alphabetical order and one at a time, so a sorted list cannot simply be the
        // order of saving.
        foreach (var name in new[] { "Zeta", "Alpha", "Mid-2" })
        {
            var done = false;
            SaveSystem.Instance!.SaveToFile(name, name, "{\"n\":1}", null, _ => done = true);
            game.StepUntil(() => done);
        }
        List<string>? listed = null;
        game.Run(SaveSystem.Instance!.GetFileList(names => listed = names));
        // The exact comparison also rules out OptionsData and OnlyHere, which are present only as
        // local files.
        Assert.Equal(["Alpha", "Mid-2", "Zeta"], listed);
    }
}
