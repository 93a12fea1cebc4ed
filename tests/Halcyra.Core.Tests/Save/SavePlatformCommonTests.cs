/*
 * Tests the file store behind saving against real files in Application.PersistentDataPath. Each
 * store operation is handed to ServiceHost.Run and answers through a callback, so the tests
 * collect the answer in a local and assert once Run has returned. A store is told apart from
 * others in the same folder by its suffix alone, which is why many checks mix names of several
 * suffixes. The last test runs the interface's own MoveFile over a FakeSavePlatform that keeps its
 * files in memory.
 */
using System.Collections;
using System.Text;
using Halcyra.Core.Tests.Platform;
using Halcyra.Engine;
using Halcyra.Save.Internal;
using Xunit;

namespace Halcyra.Core.Tests.Save;

public class SavePlatformCommonTests
{
    /// <summary>
    /// Tests that put files in place themselves call this first, because writing a file into a
    /// missing directory throws. CreateDirectory does nothing when the folder exists, so repeated
    /// calls are harmless.
    /// </summary>
    private static string Folder()
    {
        Directory.CreateDirectory(Application.PersistentDataPath);
        return Application.PersistentDataPath;
    }

    /// <summary>
    /// The callback swaps in the store's own list. If it were never called, the empty starting list
    /// would come back and the caller's comparison would fail.
    /// </summary>
    private static List<string> List(ServiceHost services, ISaveSystemPlatform platform)
    {
        var names = new List<string>();
        services.Run(platform.GetFileList(n => names = n));
        return names;
    }

    [Fact]
    public void Each_store_lists_only_the_files_whose_suffix_is_exactly_its_own()
    {
        using var services = new ServiceHost();
        var folder = Folder();
        // For the ".txt" store only the first and third names count. "StoryData.local.txt" and
        // "A.b.txt" end in .txt but have another dot before it, "Shout.TXT" differs in case, and
        // the last is a temporary file.
        foreach (var name in new[] { "StoryData.txt", "StoryData.local.txt", "OptionsData.txt", "Shout.TXT", "A.b.txt", ".StoryData.txt.1.abcdef12.tmp" })
            File.WriteAllText(Path.Combine(folder, name), "{}");
        // A directory named like a save must not be listed as one.
        Directory.CreateDirectory(Path.Combine(folder, "Sub.txt"));

        // Sorted before comparing, so the test does not depend on the order in which the file
        // system returns names.
        Assert.Equal(["OptionsData", "StoryData"], List(services, new SavePlatformPersistentData(".txt")).Order());
        Assert.Equal(["StoryData"], List(services, new SavePlatformPersistentData(".local.txt")));
    }

    [Fact]
    public void Saving_replaces_the_whole_file_and_leaves_nothing_else_behind()
    {
        using var services = new ServiceHost();
        var platform = new SavePlatformPersistentData(".txt");
        var results = new List<bool>();
        services.Run(platform.SaveToFile("StoryData", "Story Data", Encoding.UTF8.GetBytes("a much longer first text"), results.Add));
        // The second text is shorter on purpose: writing over the old bytes without cutting the
        // file would leave "shorth longer first text".
        services.Run(platform.SaveToFile("StoryData", "Story Data", Encoding.UTF8.GetBytes("short"), results.Add));
        byte[]? loaded = null;
        services.Run(platform.LoadFromFile("StoryData", b => loaded = b));

        Assert.Equal([true, true], results);
        Assert.Equal("short", Encoding.UTF8.GetString(loaded!));
        // Compares the whole folder, so a temporary file left over from either save would fail
        // here as well.
        Assert.Equal(["StoryData.txt"], Directory.GetFiles(Folder()).Select(Path.GetFileName));
        Assert.Contains("[SavePlatformPersistentData] SaveToFile - filename: StoryData", services.Messages);
    }

    [Fact]
    public void Missing_files_load_as_nothing_with_a_note_and_delete_without_a_warning()
    {
        using var services = new ServiceHost();
        var platform = new SavePlatformPersistentData(".txt");
        // Starts as a non-null array, so the null asserted below can only have come from the
        // callback.
        byte[]? loaded = [1];
        var deleted = false;
        services.Run(platform.LoadFromFile("StoryData", b => loaded = b));
        // Deleting a file that is not there still calls back, so a caller waiting for the deletion
        // can go on.
        services.Run(platform.DeleteFile("StoryData", () => deleted = true));

        Assert.Null(loaded);
        Assert.True(deleted);
        // A file not written yet is every first start's case, so it is noted, not warned about.
        Assert.Contains(services.Entries, e => e.Type == LogType.Log && e.Message == "[SavePlatformPersistentData] File not found: " + Path.Combine(Application.PersistentDataPath, "StoryData.txt"));
        Assert.DoesNotContain(services.Entries, e => e.Type is LogType.Warning or LogType.Error or LogType.Exception);
    }

    [Theory]
    [InlineData("../Escape")]
    [InlineData("Sub/File")]
    [InlineData("Dotted.name")]
    [InlineData("")]
    public void Names_outside_the_rule_never_reach_the_file_system(string name)
    {
        using var services = new ServiceHost();
        var platform = new SavePlatformPersistentData(".txt");
        // Starts as null because Assert.False also fails on null: the test passes only if the
        // callback really reported false.
        bool? saved = null;
        services.Run(platform.SaveToFile(name, "t", [1, 2, 3], ok => saved = ok));
        Assert.False(saved);
        Assert.Contains("[SavePlatformPersistentData] Invalid filename: " + name, services.Messages);
        // The folder may not exist at all here, since this test never creates it. Checking that
        // first keeps the enumeration from throwing.
        Assert.False(Directory.Exists(Application.PersistentDataPath) && Directory.EnumerateFileSystemEntries(Application.PersistentDataPath).Any());
        // "../Escape" joined to the folder and suffix would land as Escape.txt one level up,
        // outside the folder checked above.
        Assert.False(File.Exists(Path.Combine(Path.GetDirectoryName(Application.PersistentDataPath)!, "Escape.txt")));
    }

    [Fact]
    public void Moving_a_file_aside_keeps_its_bytes_and_never_replaces_another()
    {
        using var services = new ServiceHost();
        var folder = Folder();
        // 0xFF is never valid in UTF-8, so a move that passed the content through text would
        // change these bytes.
        File.WriteAllBytes(Path.Combine(folder, "StoryData.txt"), [0xFF, 0x00, 0x7B]);
        File.WriteAllText(Path.Combine(folder, "Taken.txt"), "keep me");
        ISaveSystemPlatform platform = new SavePlatformPersistentData(".txt");
        var results = new List<bool>();
        // The target exists, so this move must fail and leave the source in place. The next move
        // depends on that, as it takes the same source to a free name.
        services.Run(platform.MoveFile("StoryData", "Taken", results.Add));
        services.Run(platform.MoveFile("StoryData", "Aside", results.Add));

        Assert.Equal([false, true], results);
        Assert.Equal("keep me", File.ReadAllText(Path.Combine(folder, "Taken.txt")));
        Assert.Equal([0xFF, 0x00, 0x7B], File.ReadAllBytes(Path.Combine(folder, "Aside.txt")));
        Assert.False(File.Exists(Path.Combine(folder, "StoryData.txt")));
    }

    [Fact]
    public void Initialisation_removes_what_killed_writers_left_and_spares_running_ones()
    {
        using var services = new ServiceHost();
        var folder = Folder();
        // So close to the largest int that no running process is expected to have it, which makes
        // its temporary files count as abandoned.
        const int deadPid = int.MaxValue - 7;
        string[] ours = [$".StoryData.txt.{deadPid}.0a1b2c3d.tmp", $".OptionsData.txt.{deadPid}.0a1b2c3d.tmp"];
        // Three reasons to be spared: the file belongs to the ".local.txt" store, its writer is
        // this very process and still runs, or it is a finished save.
        string[] spared = [$".StoryData.local.txt.{deadPid}.0a1b2c3d.tmp", $".StoryData.txt.{Environment.ProcessId}.0a1b2c3d.tmp", "StoryData.txt"];
        foreach (var name in ours.Concat(spared)) File.WriteAllText(Path.Combine(folder, name), "x");

        services.Run(new SavePlatformPersistentData(".txt").Initialize());

        // Comparing the complete listing proves both halves at once: the two abandoned files are
        // gone and the three others remain.
        Assert.Equal(spared.Order(), Directory.GetFiles(folder).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void The_default_move_copies_through_the_store_and_refuses_a_taken_name()
    {
        using var services = new ServiceHost();
        var store = new FakeSavePlatform { Files = { ["A"] = [1], ["B"] = [2] } };
        var results = new List<bool>();
        // The cast is needed because a default interface method can be called only through the
        // interface, not through the class.
        services.Run(((ISaveSystemPlatform)store).MoveFile("A", "B", results.Add));
        services.Run(((ISaveSystemPlatform)store).MoveFile("A", "C", results.Add));
        Assert.Equal([false, true], results);
        // "A" is gone after the second move, so the default copies to the new name and then
        // removes the old one.
        Assert.Equal(["B", "C"], store.Files.Keys.Order());
        Assert.Equal([1], store.Files["C"]);
    }
}
