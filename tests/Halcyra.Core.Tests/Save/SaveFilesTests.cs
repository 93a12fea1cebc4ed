/*
 * Saves and loads through a SaveSystemHost with real file stores and compares the results with the
 * files on disk. Some tests write the files directly first, to give the save system content it
 * would not write itself. Unreadable content is expected to be moved to a new name rather than
 * lost, and a listener learns that name.
 */
using System.Text;
using Halcyra.Engine;
using Xunit;

namespace Halcyra.Core.Tests.Save;

/// <summary>The save system over the fallback add-on's real file stores.</summary>
public class SaveFilesTests
{
    private static string PathOf(string file) => Path.Combine(Application.PersistentDataPath, file);

    [Fact]
    public void A_missing_file_loads_as_nothing()
    {
        using var saves = new SaveSystemHost(fileStores: true);
        Assert.Null(saves.Load("StoryData"));
        Assert.Contains(saves.Messages, m => m.StartsWith("[SavePlatformPersistentData] File not found: "));
    }

    [Fact]
    public void Cloud_and_local_stores_share_the_folder_and_keep_to_their_suffix()
    {
        using var saves = new SaveSystemHost(fileStores: true);
        Assert.True(saves.Save("StoryData", "{\"cloud\":1}"));
        // Stays null until the callback runs, so a callback that never comes fails the check as
        // well.
        bool? local = null;
        saves.Services.Run(saves.Saves.SaveToLocalFileAsync("StoryData", "{\"local\":1}", ok => local = ok));
        Assert.True(local);
        Assert.Equal("{\"cloud\":1}", File.ReadAllText(PathOf("StoryData.txt")));
        Assert.Equal("{\"local\":1}", File.ReadAllText(PathOf("StoryData.local.txt")));
    }

    /// <summary>
    /// The bytes FF and FE occur nowhere in valid UTF-8, so the first case fails in decoding; the
    /// second is a file of no bytes, which has its own message.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0x7B, 0xFF, 0xFE, 0x7D }, "Save data is not UTF-8 text: StoryData")]
    [InlineData(new byte[0], "Empty save file: StoryData")]
    public void Bytes_that_are_not_a_text_are_kept_aside_under_a_free_name_that_says_so(byte[] garbage, string reason)
    {
        using var saves = new SaveSystemHost(fileStores: true);
        Directory.CreateDirectory(Application.PersistentDataPath);
        // Takes the first name the save system would choose, so it has to go on to "-unreadable-2"
        // and leave this file alone.
        File.WriteAllText(PathOf("StoryData-unreadable.txt"), "an earlier one");
        File.WriteAllBytes(PathOf("StoryData.txt"), garbage);
        var setAside = new List<(string, string?)>();
        saves.Saves.FileSetAside += (name, keptAs) => setAside.Add((name, keptAs));

        Assert.Null(saves.Load("StoryData"));
        Assert.Equal(garbage, File.ReadAllBytes(PathOf("StoryData-unreadable-2.txt")));
        Assert.Equal("an earlier one", File.ReadAllText(PathOf("StoryData-unreadable.txt")));
        Assert.False(File.Exists(PathOf("StoryData.txt")));
        Assert.Contains("[SaveSystem] " + reason, saves.Messages);
        Assert.Contains("[SaveSystem] The unreadable file StoryData was kept as StoryData-unreadable-2", saves.Messages);
        // A reader that only got no text can tell this from a file that was never written.
        Assert.Equal([("StoryData", "StoryData-unreadable-2")], setAside);
        Assert.Null(saves.Load("Missing"));
        // The missing file also loaded as null but raised no event, so the count is still one.
        Assert.Single(setAside);
    }

    [Fact]
    public void A_caller_can_set_aside_a_text_it_could_not_understand()
    {
        using var saves = new SaveSystemHost(fileStores: true);
        // The kept name uses the first 20 characters and the 11 of "-unreadable", which makes 31
        // again, as long as the name it started from.
        var name = new string('N', 31);
        Assert.True(saves.Save(name, "not json"));
        string? kept = null;
        saves.Services.Run(saves.Saves.SetAsideFile(name, n => kept = n));
        Assert.Equal(new string('N', 20) + "-unreadable", kept);
        Assert.Equal("not json", File.ReadAllText(PathOf(kept + ".txt")));
    }

    [Fact]
    public void A_text_with_a_byte_order_mark_reads_as_the_text()
    {
        using var saves = new SaveSystemHost(fileStores: true);
        Directory.CreateDirectory(Application.PersistentDataPath);
        // This encoding writes a byte order mark before the text, and the loaded string must come
        // back without it.
        File.WriteAllText(PathOf("OptionsData.txt"), "{\"Volume\":3}", new UTF8Encoding(true));
        Assert.Equal("{\"Volume\":3}", saves.Load("OptionsData"));
    }

    [Fact]
    public void Quitting_right_after_a_save_still_leaves_the_saved_record_on_disk()
    {
        using var saves = new SaveSystemHost(fileStores: true);
        // Nothing waits for this save and no frame is stepped, so the write has to be finished by
        // the time Quit returns.
        saves.Saves.SaveToFile("OptionsData", "Options Data", "{\"Volume\":1}", null, null);
        saves.Services.Engine.Quit();
        Assert.Equal("{\"Volume\":1}", File.ReadAllText(PathOf("OptionsData.txt")));
    }
}
