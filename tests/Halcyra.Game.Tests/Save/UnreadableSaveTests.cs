/*
 * Feeds the loader damaged record files and checks that the game starts with default values while
 * the damaged text survives under another name. A row's text is written as the record's file,
 * LoadAll reads it, and a later save must not touch the copy.
 */
using Xunit;

namespace Halcyra.Game.Tests.Save;

/// <summary>Records that cannot be read start the game with defaults and are kept aside, never overwritten.</summary>
public class UnreadableSaveTests
{
    /// <summary>
    /// The rows cover blank text, cut-off JSON, a wrong root kind, a field of the wrong type and an
    /// object without a known key; a new row needs the file name without its extension.
    /// </summary>
    public static TheoryData<string, string> BadTexts => new()
    {
        { "OptionsData", "" },
        { "OptionsData", "   " },
        { "OptionsData", "{\"Volume\":100,\"Langu" },
        { "OptionsData", "not json at all" },
        { "OptionsData", "[1,2,3]" },
        { "OptionsData", "null" },
        { "OptionsData", "{\"Volume\":\"loud\"}" },
        { "OptionsData", "{\"Something\":\"else\"}" },
        { "StoryData", SaveManagerTests.StoryJson()[..40] },
        { "StoryData", "{\"State\":[1],\"SkipUnlocked\":true}" },
        { "StoryData", "{\"State\":{\"Variables\":{}}}" },
    };

    [Theory]
    [MemberData(nameof(BadTexts))]
    public void An_unreadable_record_gives_defaults_and_is_kept_aside_under_a_name_that_says_so(string record, string text)
    {
        using var game = new GameSaveHost();
        game.WriteFile(record + ".txt", text);
        game.LoadAll();

        Assert.Equal(100, game.Saves.Options!.Volume);
        Assert.False(game.Saves.StoryData!.SkipUnlocked);
        Assert.Null(game.Saves.StoryData.State);
        Assert.Equal(text, File.ReadAllText(game.PathOf(record + "-unreadable.txt")));
        Assert.False(File.Exists(game.PathOf(record + ".txt")));
        Assert.Contains(game.Messages, m => m.StartsWith("[SaveManager] " + record + " "));
        Assert.Contains("[SaveSystem] The unreadable file " + record + " was kept as " + record + "-unreadable", game.Messages);

        game.Saves.SaveOptionsData();
        game.Saves.SaveStoryDataNow();
        game.Settle();
        Assert.Equal(text, File.ReadAllText(game.PathOf(record + "-unreadable.txt")));
        Assert.True(File.Exists(game.PathOf(record + ".txt")));
    }

    [Fact]
    public void A_wrong_value_changes_nothing_rather_than_half_the_record()
    {
        using var game = new GameSaveHost();
        // Volume 12 is valid and stands first, yet the wrong Subtitles value rejects the record
        // whole, so Volume reads 100.
        game.WriteFile("OptionsData.txt", "{\"Volume\":12,\"Subtitles\":\"yes\"}");
        game.LoadAll();
        Assert.Equal(100, game.Saves.Options!.Volume);
    }
}
