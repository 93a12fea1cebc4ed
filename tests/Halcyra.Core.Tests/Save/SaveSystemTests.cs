/*
 * Checks the rules SaveSystem keeps between its callers and the stores: valid names and titles,
 * one operation at a time, and an answer even when a store or a callback fails. Most tests run on
 * SaveSystemHost with in-memory stores, read what reached them from Cloud.Calls or Local.Calls,
 * and read refusals from the log. Two ways of calling appear: methods returning a task, which the
 * test runs, and methods such as SaveToFile and DeleteFile that start the work themselves and need
 * only frames. The last test builds a ServiceHost directly, to watch the save system start
 * unaided.
 */
using Halcyra.Engine;
using Halcyra.Save;
using Xunit;

namespace Halcyra.Core.Tests.Save;

public class SaveSystemTests
{
    /// <summary>
    /// Two characters, 28 and one more make 31, the longest accepted length; Name32 is one over it.
    /// </summary>
    private static readonly string Name31 = "A-" + new string('b', 28) + "9";
    private static readonly string Name32 = Name31 + "x";

    public static TheoryData<string> RefusedNames => new() { "", Name32, "Story_Data", "Story.Data", "Story Data", "StoryData\n", "Stor\u212Aata", "../StoryData" };

    [Fact]
    public void A_31_character_name_of_letters_digits_and_dashes_is_accepted_in_any_case()
    {
        using var saves = new SaveSystemHost();
        Assert.Equal(31, Name31.Length);
        Assert.True(saves.Save(Name31, "{}"));
        Assert.True(saves.Save("storydata", "{}"));
        Assert.Equal("{}", saves.Load(Name31));
        Assert.Contains("[SaveSystem] SaveToFileAsync - filename: " + Name31, saves.Messages);
    }

    [Theory]
    [MemberData(nameof(RefusedNames))]
    public void Refused_names_report_the_failure_value_and_never_reach_the_platform(string name)
    {
        using var saves = new SaveSystemHost();
        Assert.False(saves.Save(name, "{}"));
        Assert.Null(saves.Load(name));
        var deleted = false;
        saves.Services.Run(saves.Saves.DeleteFileAsync(name, () => deleted = true));

        // Deleting has no failure value to report, so its callback runs even when the name was
        // refused.
        Assert.True(deleted);
        // One message for each of the three operations: save, load and delete.
        Assert.Equal(3, saves.Messages.Count(m => m == "[SaveSystem] Invalid filename: " + name));
        Assert.Empty(saves.Cloud.Calls);
    }

    [Theory]
    [InlineData("", "Title", "[SaveSystem] Data must be a non-empty string")]
    [InlineData("{}", "", "[SaveSystem] Invalid title: ")]
    public void Saves_without_data_or_with_a_bad_title_fail_before_the_platform(string data, string title, string message)
    {
        // Each row breaks one argument, and the saves below then probe the title's length limit:
        // 1024 characters are refused and 1023 accepted.
        using var saves = new SaveSystemHost();
        Assert.False(saves.Save("StoryData", data, title));
        Assert.False(saves.Save("StoryData", "{}", new string('t', 1024)));
        Assert.True(saves.Save("StoryData", "{}", new string('t', 1023)));
        Assert.Contains(message, saves.Messages);
        // Only the save with the 1023-character title got through; the two refused ones left no
        // trace in the store.
        Assert.Single(saves.Cloud.Calls);
    }

    [Fact]
    public void Operations_started_together_reach_the_platform_one_after_the_other()
    {
        using var saves = new SaveSystemHost();
        var results = new List<string>();
        // The three calls are made without a frame between them, so the later ones have to wait
        // for their turn inside the save system.
        saves.Saves.SaveToFile("OptionsData", "Options Data", "{\"Volume\":5}", null, ok => results.Add("options " + ok));
        saves.Saves.SaveToFile("StoryData", "Story Data", "{\"State\":null}", null, ok => results.Add("story " + ok));
        saves.Saves.DeleteFile("Other", () => results.Add("deleted"));
        Assert.True(saves.Saves.IsBusy);
        saves.Services.StepUntil(() => results.Count == 3);

        // The store takes two frames per operation, so operations run side by side would have
        // raised this to 2 or more.
        Assert.Equal(1, saves.Cloud.MostRunning);
        Assert.Equal(["options True", "story True", "deleted"], results);
        Assert.Equal(["SaveToFile OptionsData", "SaveToFile StoryData", "DeleteFile Other"], saves.Cloud.Calls);
        Assert.False(saves.Saves.IsBusy);
        Assert.Contains("[SaveSystem] DeleteFile succeeded", saves.Messages);
    }

    [Fact]
    public void Work_asked_for_before_initialisation_fails_at_once()
    {
        using var saves = new SaveSystemHost(initialize: false);
        string? loaded = "(not called)";
        bool? saved = null;
        List<string>? files = null;
        // No frame is stepped after these calls, so the answers checked below must arrive while
        // StartTask is still running.
        saves.Services.Runner.StartTask(saves.Saves.LoadFromFile("StoryData", t => loaded = t));
        saves.Services.Runner.StartTask(saves.Saves.SaveToFileAsync("StoryData", "Story Data", "{}", ok => saved = ok));
        saves.Services.Runner.StartTask(saves.Saves.GetFileList(f => files = f));

        Assert.Null(loaded);
        Assert.False(saved);
        // A file list asked for too early comes back empty, not null.
        Assert.Empty(files!);
        Assert.Contains("[SaveSystem] LoadFromFile called before Initialize", saves.Messages);
        Assert.Contains("[SaveSystem] SaveToFile called before Initialize", saves.Messages);
        Assert.Contains("[SaveSystem] GetFileList called before Initialize", saves.Messages);
        Assert.Empty(saves.Cloud.Calls);
    }

    [Theory]
    [InlineData("call")]
    [InlineData("task")]
    [InlineData("silent")]
    public void A_failing_platform_gives_the_failure_value_and_the_next_operation_runs(string failure)
    {
        using var saves = new SaveSystemHost();
        // The three kinds break at different points: before a task exists, in the middle of the
        // task, or by ending without an answer.
        saves.Cloud.Failure = failure;
        Assert.False(saves.Save("StoryData", "{}"));
        Assert.Null(saves.Load("StoryData"));
        // A silent store throws nothing, so the save system has to notice for itself that the task
        // ended with no result.
        if (failure == "silent") Assert.Contains("[SaveSystem] SaveToFile ended without a result", saves.Messages);
        else
        {
            Assert.Contains("[SaveSystem] An exception occurred inside SaveToFile", saves.Messages);
            Assert.Contains("[SaveSystem] An exception occurred inside LoadFromFile", saves.Messages);
            Assert.Contains(saves.Services.Entries, e => e.Type == LogType.Exception && e.Exception is IOException);
        }

        // The same host carries on, so these calls would hang or fail if the broken operations had
        // left the save system busy.
        saves.Cloud.Failure = null;
        Assert.True(saves.Save("StoryData", "{}"));
        Assert.Equal("{}", saves.Load("StoryData"));
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_the_save_system_stays_usable()
    {
        using var saves = new SaveSystemHost();
        // The store has already taken the data when the callback throws, which is why the final
        // load still finds it.
        saves.Services.Run(saves.Saves.SaveToFileAsync("StoryData", "Story Data", "{}", _ => throw new InvalidOperationException("caller bug")));
        saves.Services.Run(saves.Saves.LoadFromFile("StoryData", _ => throw new InvalidOperationException("caller bug")));

        Assert.False(saves.Saves.IsBusy);
        Assert.Contains("[SaveSystem] An exception occurred in the SaveToFile callback", saves.Messages);
        Assert.Contains("[SaveSystem] An exception occurred in the LoadFromFile callback", saves.Messages);
        Assert.Equal("{}", saves.Load("StoryData"));
    }

    [Fact]
    public void An_operation_whose_caller_goes_away_still_finishes_and_frees_the_platform()
    {
        using var saves = new SaveSystemHost();
        // Ten frames make the operation long enough to be caught in the middle by the single step
        // below.
        saves.Cloud.Frames = 10;
        // A component of its own is needed: destroying the host's Runner would also take away what
        // later runs on it.
        var caller = new SceneObject("Caller").AddComponent<Platform.TaskRunnerComponent>();
        bool? result = null;
        caller.StartTask(saves.Saves.SaveToFileAsync("StoryData", "Story Data", "{}", ok => result = ok));
        saves.Services.Host.Step();
        // This ends the caller's task, so from here on the operation can finish only if the save
        // system runs it elsewhere.
        EngineObject.DestroyImmediate(caller.SceneObject);

        saves.Services.StepUntil(() => !saves.Saves.IsBusy);
        // The callback still runs although the object that asked for the save is gone.
        Assert.True(result);
        Assert.True(saves.Save("OptionsData", "{}"));
    }

    [Fact]
    public void Missing_callbacks_are_refused_where_an_answer_is_owed()
    {
        using var saves = new SaveSystemHost();
        saves.Services.Run(saves.Saves.LoadFromFile("StoryData", null!));
        saves.Services.Run(saves.Saves.SaveToFileAsync("StoryData", "Story Data", "{}", null!));
        // Here a null callback is allowed, because a caller of this form may not care about the
        // result; it is the one call that reaches the store.
        saves.Saves.SaveToFile("StoryData", "Story Data", "{}", null, null);
        saves.Services.StepUntil(() => !saves.Saves.IsBusy);

        Assert.Equal(2, saves.Messages.Count(m => m == "[SaveSystem] Callback must not be null"));
        Assert.Equal(["SaveToFile StoryData"], saves.Cloud.Calls);
    }

    [Fact]
    public void Local_operations_use_the_local_store_or_report_that_there_is_none()
    {
        using (var saves = new SaveSystemHost())
        {
            bool? saved = null;
            saves.Services.Run(saves.Saves.SaveToLocalFileAsync("StoryData", "{}", ok => saved = ok));
            Assert.True(saved);
            Assert.True(saves.Saves.IsLocalSaveSupported);
            Assert.Equal(["SaveToFile StoryData"], saves.Local.Calls);
            // The same name exists for both stores, so this shows that the local save did not go
            // to the cloud store.
            Assert.Empty(saves.Cloud.Calls);
        }
        using (var saves = new SaveSystemHost(hasLocal: false))
        {
            bool? saved = null;
            string? loaded = "(not called)";
            var deleted = false;
            // The save and delete here are not followed by a step of their own; without a local
            // store there is nothing to wait for.
            saves.Saves.SaveToLocalFile("StoryData", "{}", null, ok => saved = ok);
            saves.Services.Run(saves.Saves.LoadFromLocalFile("StoryData", t => loaded = t));
            saves.Saves.DeleteLocalFile("StoryData", () => deleted = true);
            // An unsupported store gives the usual failure values: false for a save, null for a
            // load, and a callback for a delete.
            Assert.Equal((false, null, true), (saved, loaded, deleted));
            Assert.Equal(3, saves.Messages.Count(m => m == "[SaveSystem] Local save system not supported."));
        }
    }

    [Fact]
    public void A_keyed_text_round_trips_and_a_tampered_or_too_short_one_loads_as_nothing()
    {
        using var saves = new SaveSystemHost();
        const string key = "k3y";
        Assert.True(saves.Save("StoryData", "{\"Text\":\"héllo ☃\"}", key: key));
        var stored = System.Text.Encoding.UTF8.GetString(saves.Cloud.Files["StoryData"]);
        // With a key given, even the property name must not be readable in the stored text.
        Assert.DoesNotContain("Text", stored);
        Assert.Equal("{\"Text\":\"héllo ☃\"}", saves.Load("StoryData", key));

        // The first 32 characters, the same length as SaveScrambler.Hash returns, are overwritten
        // and the rest is kept, so the load must notice that the two no longer match.
        saves.Cloud.Files["StoryData"] = System.Text.Encoding.UTF8.GetBytes(new string('0', 32) + stored[32..]);
        Assert.Null(saves.Load("StoryData", key));
        // Only the 32 leading characters remain, with no content after them; this must fail with a
        // message and not with an exception.
        saves.Cloud.Files["StoryData"] = System.Text.Encoding.UTF8.GetBytes(stored[..32]);
        Assert.Null(saves.Load("StoryData", key));
        Assert.Equal(2, saves.Messages.Count(m => m == "[SaveSystem] Save data decryption failed"));
    }

    [Fact]
    public void The_scrambled_form_follows_its_byte_rule()
    {
        // The key repeats over the data: the third byte meets 'a' again, giving 3 ^ 0x61 = 0x62.
        Assert.Equal(new byte[] { 1 ^ (byte)'a', 2 ^ (byte)'b', 3 ^ (byte)'a' }, SaveScrambler.XORCipher([1, 2, 3], "ab"));
        // The key character is 0x263A, of which only 0x3A is used, so the result is 0x41 ^ 0x3A =
        // 0x7B.
        Assert.Equal(0x41 ^ 0x3A, SaveScrambler.XORCipher([0x41], "\u263A")[0]); // the key's low 8 bits
        Assert.Equal(32, SaveScrambler.Hash("x").Length);
    }

    [Fact]
    public void The_save_system_initialises_itself_once_sign_in_has_finished()
    {
        // The test never calls Initialize. Twenty frames of sign-in place the first check, after
        // 10 frames, before its end, and the second, after 25, behind it.
        var platform = new Platform.FakePlatform { InitializeFrames = 20 };
        using var services = new Platform.ServiceHost(new FakeAddon(platform));
        var saves = SaveSystem.Instance!;
        services.Host.StepFrames(10);
        Assert.False(saves.Initialized);
        services.Host.StepFrames(15);
        Assert.True(Halcyra.Core.PlatformManager.Instance!.Initialized);
        Assert.True(saves.Initialized);
    }
}
