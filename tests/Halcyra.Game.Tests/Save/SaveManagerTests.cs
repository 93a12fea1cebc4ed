/*
 * Checks what the save manager holds, reads and writes, against real files in a user folder. A
 * test usually seeds JSON records with WriteFile, runs LoadAll to start the save system and load
 * both records, and then looks at Options and StoryData or asks for a save. Seeding has to come
 * before LoadAll, and Settle before any look at written files, because file work runs on worker
 * threads. StoryJson supplies the story record for seeding and also the expected text after a
 * round trip.
 */
using Halcyra.Engine;
using Halcyra.Localization;
using Xunit;

namespace Halcyra.Game.Tests.Save;

public class SaveManagerTests
{
    /// <summary>
    /// Id of the integer variable that StoryJson writes and the tests read back; loading itself may
    /// raise it, as the test on finished stories shows.
    /// </summary>
    private const string Counter = "22ca0176-2710-45bb-8441-723c747c1e7c";
    /// <summary>
    /// Visited nodes that count towards Counter when a story is loaded. The extra node "other" that
    /// StoryJson adds does not count, so these four give 4 and not 5.
    /// </summary>
    private static readonly string[] FourCountedNodes = ["b5f2b156-e401-45cb-84f8-5968c93bbcb9", "01ea9cbe-10d2-4927-8bd6-2eec6955d4bf", "e3fae896-213f-432f-8873-c9d3d7876da3", "f486a33e-6d40-4cdc-9421-9735a8d2ce74"];

    /// <summary>
    /// Member order and spacing must match what the serializer writes, since tests compare this
    /// text whole with a saved record. Each visited id brings its own trailing comma and "other"
    /// closes the list, so the array stays valid JSON with no ids given: null yields ["other"].
    /// </summary>
    internal static string StoryJson(bool skipUnlocked = false, int counter = 0, IEnumerable<string>? visited = null, string chapter = "c1", string node = "n1", bool finished = false)
        => "{\"State\":{\"CurrentChapter\":\"" + chapter + "\",\"CurrentNode\":\"" + node + "\",\"Finished\":" + (finished ? "true" : "false")
           + ",\"Variables\":[{\"Id\":\"" + Counter + "\",\"BooleanValue\":false,\"NumberValue\":" + counter + ",\"StringValue\":null},"
           + "{\"Id\":\"Mood\",\"BooleanValue\":false,\"NumberValue\":0,\"StringValue\":\"calm\"}],"
           + "\"VisitedNodes\":[" + string.Concat((visited ?? []).Select(v => "\"" + v + "\",")) + "\"other\"]},"
           + "\"SkipUnlocked\":" + (skipUnlocked ? "true" : "false") + ",\"TutorialSeen\":true}";

    [Fact]
    public void A_first_start_without_files_has_the_default_options_and_nothing_to_continue()
    {
        using var game = new GameSaveHost();
        var raised = new List<OptionsData>();
        // Subscribed before LoadAll, because loading the options is what raises the event.
        game.Saves.OptionsDataChanged += raised.Add;
        Assert.False(game.Saves.CanContinueStory());
        game.LoadAll();

        var options = game.Saves.Options!;
        Assert.Same(options, Assert.Single(raised));
        // Comparing the whole text pins each option's name, order and default, so adding an option
        // or changing a default means changing this text too.
        Assert.Equal(
            "{\"Volume\":100,\"Language\":\"" + (LocalizationSystem.Instance?.GetInitialLanguage() ?? "") + "\",\"Subtitles\":true,\"SubtitleSize\":1,"
            + "\"SubtitleBackground\":2,\"SubtitleForeground\":0,\"Brightness\":0,\"StreamerMode\":false,\"Analytics\":true,"
            + "\"ChoicesWait\":false,\"SelfVoicing\":false,\"ReducedMotion\":false,\"Captions\":false,\"TextSize\":100,\"HighContrast\":false,"
            + "\"FlashWarningSeen\":false}",
            JsonRecords.ToJson(options));
        Assert.False(game.Saves.CanContinueStory());
        Assert.False(game.Saves.CanShowDirectory());
        // The defaults live in memory: neither record is written until a save is asked for, and neither missing
        // record is worth a warning on a first start.
        game.Settle();
        Assert.False(File.Exists(game.PathOf(SaveManager.OPTIONS_FILENAME + ".txt")));
        Assert.False(File.Exists(game.PathOf(SaveManager.STORY_FILENAME + ".txt")));
        Assert.DoesNotContain(game.Host.Engine.Log.Entries, e => e.Type is LogType.Warning or LogType.Error);

        // A repeated load raises no second event: the list still holds the one entry from LoadAll.
        game.Run(game.Saves.LoadOptionsData());
        Assert.Single(raised);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_storage_back_end_sees_one_load_of_each_record_and_no_write_until_one_is_asked_for(bool recordsExist)
    {
        var store = new RecordingSavePlatform();
        using var game = new GameSaveHost(addon: new RecordingAddon(store));
        if (recordsExist)
        {
            // Only the volume is given, so 40 can come only from the file and 100 only from the
            // default.
            game.WriteFile("OptionsData.txt", "{\"Volume\":40}");
            game.WriteFile("StoryData.txt", StoryJson());
        }
        game.LoadAll();
        // Two check intervals give a save queued by the loading itself time to show up in the
        // recorded calls.
        game.Host.StepSeconds(SaveManager.SAVE_CHECK_INTERVAL * 2);
        game.Settle();
        Assert.Equal(["LoadFromFile OptionsData", "LoadFromFile StoryData"], store.Calls);
        Assert.Equal(recordsExist ? 40 : 100, game.Saves.Options!.Volume);

        game.Saves.SaveOptionsData();
        game.Saves.SaveStoryDataNow();
        game.Settle();
        // Skip(2) drops the two loads checked above. The story is written even where no record
        // existed, since loading leaves a default record in memory.
        Assert.Equal(["SaveToFile OptionsData", "SaveToFile StoryData"], store.Calls.Skip(2));
    }

    // A saved brightness of -1e30 once reached the picture as it was and turned it black.
    [Theory]
    [InlineData("{\"Volume\":1e30,\"Brightness\":-1e30}", 100f, -50f, "Volume, Brightness")]
    [InlineData("{\"Volume\":-3,\"Brightness\":1e30}", 0f, 50f, "Volume, Brightness")]
    [InlineData("{\"Volume\":\"NaN\",\"Brightness\":\"-Infinity\"}", 100f, -50f, "Volume, Brightness")]
    [InlineData("{\"SubtitleSize\":9,\"SubtitleBackground\":-1,\"SubtitleForeground\":5,\"Language\":null}", 100f, 0f, "SubtitleSize, SubtitleBackground, SubtitleForeground, Language")]
    [InlineData("{\"Volume\":42,\"Brightness\":-50}", 42f, -50f, null)]
    public void Every_option_read_from_storage_is_brought_into_its_controls_range(string json, float volume, float brightness, string? clamped)
    {
        // Finite values go to the nearest bound: 1e30 becomes volume 100 and -1e30 brightness -50.
        // NaN has no nearest bound and comes back as 100, which is also the default volume. A
        // brightness of exactly -50 is in range and brings no warning.
        using var game = new GameSaveHost();
        game.WriteFile("OptionsData.txt", json);
        game.LoadAll();
        var options = game.Saves.Options!;
        Assert.Equal((volume, brightness), (options.Volume, options.Brightness));
        Assert.True(Enum.IsDefined(options.SubtitleSize) && Enum.IsDefined(options.SubtitleBackground) && Enum.IsDefined(options.SubtitleForeground));
        Assert.NotNull(options.Language);
        // One message names all the corrected options, in a fixed order and joined by commas, so
        // it is compared whole.
        var warning = "[SaveManager] OptionsData held values out of range, brought into range: " + clamped;
        if (clamped is null) Assert.DoesNotContain(game.Messages, m => m.Contains("out of range", StringComparison.Ordinal));
        else Assert.Contains(warning, game.Messages);
    }

    // A hand-edited or older record may hold a text size the menus do not offer; it takes the nearest offered one.
    [Theory]
    [InlineData("{\"TextSize\":150,\"HighContrast\":true}", 150, true, false)]
    [InlineData("{\"TextSize\":130}", 125, false, true)]
    [InlineData("{\"TextSize\":0}", 100, false, true)]
    [InlineData("{\"TextSize\":-2147483648}", 100, false, true)]
    [InlineData("{\"TextSize\":2147483647}", 200, false, true)]
    [InlineData("{}", 100, false, false)]
    public void A_stored_text_size_becomes_one_the_menus_offer(string json, int size, bool highContrast, bool warned)
    {
        // 130 falls to 125, and values beyond either end take the end, 100 or 200. The smallest
        // int would overflow a 32-bit subtraction in a search for the nearest size. A missing key
        // takes the default 100 and is not reported as out of range.
        using var game = new GameSaveHost();
        game.WriteFile("OptionsData.txt", json);
        game.LoadAll();
        Assert.Equal((size, highContrast), (game.Saves.Options!.TextSize, game.Saves.Options.HighContrast));
        Assert.Equal(warned, game.Messages.Contains("[SaveManager] OptionsData held values out of range, brought into range: TextSize"));
    }

    [Fact]
    public void Saved_records_come_back_in_the_next_run_and_keys_missing_from_a_file_keep_their_defaults()
    {
        // Declared before the hosts because using declarations are disposed in reverse order: the
        // second host goes first, then the folder with the files.
        using var folders = new TemporaryFolders();
        string options, story;
        using (var first = new GameSaveHost(folders.Folders))
        {
            // Brightness is left out on purpose; the loaded record must show its default of 0.
            first.WriteFile("OptionsData.txt", "{\"Volume\":35.5,\"Language\":\"fr\",\"Subtitles\":false,\"SubtitleSize\":2,\"SubtitleBackground\":0,\"SubtitleForeground\":3,\"StreamerMode\":true,\"Analytics\":false}");
            first.WriteFile("StoryData.txt", StoryJson());
            first.LoadAll();
            var loaded = first.Saves.Options!;
            Assert.Equal((35.5f, "fr", false, SubtitleTextSize.Large, SubtitleBackground.None, SubtitleForeground.Green, 0f, true, false),
                (loaded.Volume, loaded.Language, loaded.Subtitles, loaded.SubtitleSize, loaded.SubtitleBackground, loaded.SubtitleForeground, loaded.Brightness, loaded.StreamerMode, loaded.Analytics));
            Assert.True(first.Saves.CanContinueStory());

            // The save call takes no record, so the change is made on the loaded object that the
            // manager holds.
            loaded.Brightness = -20;
            first.Saves.SaveOptionsData();
            first.Saves.SaveStoryDataNow();
            // The writes must have ended before this block disposes the host, as the second run
            // reads those files.
            first.Settle();
            options = JsonRecords.ToJson(loaded);
            story = JsonRecords.ToJson(first.Saves.StoryData);
        }
        // Loading and saving adds, drops and reorders nothing in the story.
        Assert.Equal(StoryJson(), story);
        using var second = new GameSaveHost(folders.Folders);
        second.LoadAll();
        Assert.Equal(options, JsonRecords.ToJson(second.Saves.Options));
        Assert.Equal(story, JsonRecords.ToJson(second.Saves.StoryData));
        Assert.Equal("calm", second.Saves.StoryData!.State!.GetStringVariable("Mood", null));
    }

    [Theory]
    [InlineData(true, 1, 4)]
    [InlineData(true, 2, 2)]
    [InlineData(false, 1, 1)]
    public void Loading_a_finished_story_raises_the_found_documents_count_to_the_documents_seen(bool skipUnlocked, int counter, int expected)
    {
        // SkipUnlocked marks the finished story here, while the Finished flag stays false. With it
        // set, a count of 1 becomes 4, the number of counted nodes visited, but a count of 2 is
        // kept. Without it, 1 stays 1.
        using var game = new GameSaveHost();
        game.WriteFile("StoryData.txt", StoryJson(skipUnlocked, counter, FourCountedNodes));
        game.LoadAll();
        Assert.Equal(expected, game.Saves.StoryData!.State!.GetIntVariable(Counter, -1));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_new_game_keeps_unlocks_variables_and_visited_nodes_but_not_the_position(bool skipUnlocked)
    {
        using var game = new GameSaveHost();
        game.WriteFile("StoryData.txt", StoryJson(skipUnlocked, 2, FourCountedNodes));
        game.LoadAll();
        Assert.True(game.Saves.CanShowDirectory());

        game.Saves.ClearStoryData();
        // Fetched after the clear, so the checks look at the record the manager holds from then
        // on.
        var data = game.Saves.StoryData!;
        Assert.Equal((skipUnlocked, true), (data.SkipUnlocked, data.TutorialSeen));
        Assert.Equal(2, data.State!.GetIntVariable(Counter, -1));
        Assert.True(data.State.NodeVisited(FourCountedNodes[0]));
        Assert.False(game.Saves.CanContinueStory());
        // Visited nodes alone do not keep the directory available after a new game; SkipUnlocked
        // does.
        Assert.Equal(skipUnlocked, game.Saves.CanShowDirectory());
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Only_an_unfinished_story_with_a_position_can_be_continued(bool finished, bool canContinue)
    {
        // Both rows have the same chapter and node, so the Finished flag alone decides the result.
        // The directory is available either way.
        using var game = new GameSaveHost();
        game.WriteFile("StoryData.txt", StoryJson(finished: finished));
        game.LoadAll();
        Assert.Equal(canContinue, game.Saves.CanContinueStory());
        Assert.True(game.Saves.CanShowDirectory());
    }

    [Fact]
    public void Queued_story_saves_write_only_the_latest_one_at_the_next_tick_in_game_time()
    {
        using var game = new GameSaveHost();
        game.WriteFile("StoryData.txt", StoryJson(counter: 1));
        game.LoadAll();
        game.Host.Engine.Log.Clear();
        // Counts writes of the story file by the save system's log line, evaluated anew at each
        // call.
        var writes = () => game.Messages.Count(m => m == "[SaveSystem] SaveToFile - filename: StoryData");

        game.Saves.StoryData!.SkipUnlocked = true;
        game.Saves.SaveStoryData();
        game.Saves.StoryData.State!.SetIntVariable(Counter, 7);
        game.Saves.SaveStoryData();
        // With game time stopped, 25 seconds of steps write nothing, although 10 seconds are
        // enough once time runs again.
        Time.TimeScale = 0;
        game.Host.StepSeconds(25);
        Assert.Equal(0, writes());

        Time.TimeScale = 1;
        game.Host.StepSeconds(10);
        game.Settle();
        Assert.Equal(1, writes());
        // The file holds the counter value 7 set between the two requests, so the single write
        // carries the later state.
        Assert.Equal(StoryJson(skipUnlocked: true, counter: 7), File.ReadAllText(game.PathOf("StoryData.txt")));
        game.Host.StepSeconds(10);
        Assert.Equal(1, writes());
    }

    [Fact]
    public void Saving_before_the_records_are_loaded_writes_nothing()
    {
        using var game = new GameSaveHost();
        // Only the save system is started; neither record is loaded, so there is nothing in memory
        // to write.
        game.Run(game.Saves.WaitForInit());
        game.Saves.SaveStoryDataNow();
        game.Saves.SaveOptionsData();
        game.Settle();
        // Passes when the folder was never made as well as when it is empty.
        Assert.False(Directory.Exists(game.Folders.PersistentDataPath) && Directory.EnumerateFiles(game.Folders.PersistentDataPath).Any());
        Assert.Contains("[SaveManager] There is no story data to save; nothing was written", game.Messages);
    }

    [Fact]
    public void A_listener_that_throws_does_not_stop_the_others_or_the_loading()
    {
        using var game = new GameSaveHost();
        var heard = 0;
        // Registered first, so the counting listener is reached only if each listener is called
        // under its own guard; a plain event call would stop at the exception.
        game.Saves.OptionsDataChanged += _ => throw new InvalidOperationException("listener bug");
        game.Saves.OptionsDataChanged += _ => heard++;
        game.LoadAll();
        Assert.Equal(1, heard);
        // LoadAll loads the story after the options, so a story record here proves that loading
        // went on past the exception.
        Assert.NotNull(game.Saves.StoryData);
        Assert.Contains("[SaveManager] An exception occurred in the OptionsDataChanged callback", game.Messages);
    }
}
