/*
 * Checks which data folder a run uses and what it may do there, by starting the launcher and then
 * looking at the disk. A folder named with --data-dir survives the run, a folder locked by another
 * holder stops the run before it touches the save, and temporary run folders are cleared at a
 * start when their process has ended. Each test works under its own root, except the clean-up
 * test, whose folders must lie where the launcher itself looks for them.
 */
using System.Diagnostics;
using Halcyra.Engine;
using Xunit;

namespace Halcyra.Desktop.Tests;

/// <summary>Where headless runs and transcript plays keep the user's data: a temporary folder of their own, or the
/// --data-dir folder, which they keep and hold against a second copy.</summary>
[Collection(ProcessWide.NAME)]
public sealed class DataFolderTests : IDisposable
{
    private readonly string m_Root = Path.Combine(Path.GetTempPath(), "halcyra-datadir-" + Guid.NewGuid().ToString("N"));

    public DataFolderTests() => Directory.CreateDirectory(m_Root);

    public void Dispose() => Directory.Delete(m_Root, true);

    private static (int Code, string Out, string Err) Run(params string[] args) => LauncherRun.Run(args);

    [Fact]
    public void A_headless_run_with_a_data_folder_keeps_its_saves_there()
    {
        var data = Path.Combine(m_Root, "keep");
        var (code, stdout, _) = Run("--headless", "--scene", "Game", "--new", "--frames", "120", "--data-dir", data);
        Assert.Equal(0, code);
        Assert.EndsWith("ended because the frame count was reached", stdout.Trim(), StringComparison.Ordinal);
        // The game saved the story as it entered the first node, and the folder outlives the run.
        Assert.True(File.Exists(Path.Combine(data, "StoryData.txt")), string.Join(", ", Directory.GetFiles(data)));
    }

    [Theory]
    [InlineData("--headless", "--scene", "Placeholder", "--frames", "5")]
    [InlineData("--headless", "--play", "PLAY")]
    [InlineData("--scene", "Placeholder", "--frames", "5")]
    public void A_data_folder_in_use_by_another_copy_is_refused_with_three_and_left_alone(params string[] args)
    {
        // The third row opens a window, so the offscreen driver is chosen to let it run without a
        // display.
        SdlTestDrivers.Use();
        var data = Path.Combine(m_Root, "user");
        var transcript = Path.Combine(m_Root, "play.txt");
        File.WriteAllText(transcript, "@new\n");
        var save = Path.Combine(data, "StoryData.txt");
        // Taking the lock also creates the data folder; nothing before this line does, and the
        // save written below needs it.
        using (var held = InstanceLock.TryAcquire(data, out _))
        {
            Assert.NotNull(held);
            File.WriteAllText(save, "the other copy's save");
            // PLAY in a row is swapped for the transcript's path, which exists only at run time,
            // while attribute arguments must be constants.
            var (code, stdout, stderr) = Run([.. args.Select(a => a == "PLAY" ? transcript : a), "--data-dir", data]);
            Assert.Equal(WindowRunner.ALREADY_RUNNING, code);
            Assert.Equal("", stdout);
            Assert.StartsWith("Halcyra.Desktop: Halcyra is already running with the user data folder " + data, stderr, StringComparison.Ordinal);
            Assert.Equal("the other copy's save", File.ReadAllText(save));
        }
    }

    [Fact]
    public void A_start_removes_the_temporary_folders_of_runs_whose_process_is_gone()
    {
        // A process that has ended: its id names no running process (until the system hands it out again).
        using var ended = Process.Start(new ProcessStartInfo("true") { UseShellExecute = false })!;
        ended.WaitForExit();
        // A new path carries this process's id between hyphens, and swapping it makes the folder
        // look like one left by the ended process. The hyphens keep the match exact: for id 412,
        // "-412-" is replaced but "-4123-" is not.
        var stale = TemporaryRunFolders.NewPath(TemporaryRunFolders.HEADLESS_PREFIX).Replace("-" + Environment.ProcessId + "-", "-" + ended.Id + "-", StringComparison.Ordinal);
        var stalePlay = TemporaryRunFolders.NewPath(TemporaryRunFolders.PLAY_PREFIX).Replace("-" + Environment.ProcessId + "-", "-" + ended.Id + "-", StringComparison.Ordinal);
        // This one keeps the id of the running test process, so the clean-up has to spare it.
        var live = TemporaryRunFolders.NewPath(TemporaryRunFolders.PLAY_PREFIX);
        foreach (var folder in new[] { stale, stalePlay, live })
        {
            Directory.CreateDirectory(Path.Combine(folder, "data", "packs"));
            // A file three levels down makes sure that the removal has to be recursive.
            File.WriteAllBytes(Path.Combine(folder, "data", "packs", "Chapter2.zip"), new byte[4096]);
        }
        try
        {
            // A single headless start must clear the leftovers of both kinds, headless and play.
            Assert.Equal(0, Run("--headless", "--scene", "Placeholder", "--frames", "2").Code);
            Assert.False(Directory.Exists(stale));
            Assert.False(Directory.Exists(stalePlay));
            Assert.True(Directory.Exists(live));
        }
        finally
        {
            foreach (var folder in new[] { stale, stalePlay, live })
                if (Directory.Exists(folder)) Directory.Delete(folder, true);
        }
    }
}
