/*
 * Checks that a user data folder admits one holder at a time, first on the lock itself and then
 * through the launcher. The lock is a disposable: TryAcquire returns it, or null with a message,
 * and disposing it frees the folder. The launcher test holds the lock itself, so a refused start
 * can be seen within one process. The driver helper at the end is shared with other tests that
 * open a window.
 */
using Halcyra.Engine;
using Xunit;

namespace Halcyra.Desktop.Tests;

[Collection(ProcessWide.NAME)]
public sealed class InstanceLockTests : IDisposable
{
    private readonly string m_Root = Path.Combine(Path.GetTempPath(), "halcyra-lock-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // No constructor creates the root here, so a test that fails early may leave none, and
        // deleting a missing folder throws.
        if (Directory.Exists(m_Root)) Directory.Delete(m_Root, true);
    }

    [Fact]
    public void One_copy_per_user_data_folder_and_free_again_once_released()
    {
        var folder = Path.Combine(m_Root, "data", "Halcyra");
        using (var first = InstanceLock.TryAcquire(folder, out var error))
        {
            Assert.NotNull(first);
            Assert.Null(error);
            // The lock is refused even to the process that already holds it, so no second process
            // is needed to test it.
            Assert.Null(InstanceLock.TryAcquire(folder, out error));
            Assert.Contains("already running", error, StringComparison.Ordinal);
            Assert.Contains(folder, error, StringComparison.Ordinal);
            // Another user data folder (another player, another test) is not held by it.
            using var other = InstanceLock.TryAcquire(Path.Combine(m_Root, "other", "Halcyra"), out error);
            Assert.NotNull(other);
        }
        using var again = InstanceLock.TryAcquire(folder, out _);
        Assert.NotNull(again);
    }

    [Fact]
    public void A_second_copy_exits_with_three_and_leaves_the_log_and_saves_alone()
    {
        SdlTestDrivers.Use();
        var folders = AppFolders.ForTemporaryUser(m_Root);
        Directory.CreateDirectory(folders.PersistentDataPath);
        var log = Path.Combine(folders.PersistentDataPath, WindowRunner.LOG_FILE);
        var save = Path.Combine(folders.PersistentDataPath, "StoryData.txt");
        File.WriteAllText(log, "the first copy's log\n");
        File.WriteAllText(save, "{\"the first copy's\":\"save\"}");
        // The write times are kept as well as the texts, so rewriting a file with the same content
        // would also be noticed.
        var before = (File.GetLastWriteTimeUtc(log), File.GetLastWriteTimeUtc(save));

        var oldErr = Console.Error;
        using var stderr = new StringWriter();
        Console.SetError(stderr);
        int code;
        // The lock covers the whole refused run and is released at the closing brace, which the
        // last run of this test relies on.
        using (InstanceLock.TryAcquire(folders.PersistentDataPath, out _))
        {
            try
            {
                code = DesktopLauncher.Run(["--scene", "Placeholder", "--frames", "5"], folders);
            }
            finally
            {
                Console.SetError(oldErr);
            }
        }
        Assert.Equal(WindowRunner.ALREADY_RUNNING, code);
        Assert.Contains("Halcyra is already running", stderr.ToString(), StringComparison.Ordinal);
        Assert.Equal("the first copy's log\n", File.ReadAllText(log));
        Assert.Equal("{\"the first copy's\":\"save\"}", File.ReadAllText(save));
        Assert.Equal(before, (File.GetLastWriteTimeUtc(log), File.GetLastWriteTimeUtc(save)));

        // With the folder free, the same run goes ahead and writes its log there.
        Assert.Equal(0, DesktopLauncher.Run(["--scene", "Placeholder", "--frames", "5"], folders));
    }
}

internal static class SdlTestDrivers
{
    /// <summary>
    /// The offscreen video driver and the dummy audio driver need neither a display nor a sound
    /// device. The choice holds for the process, so a test calls this before it starts a windowed
    /// run.
    /// </summary>
    public static void Use() => Halcyra.Engine.Sdl.SdlRuntime.UseDrivers("offscreen", "dummy");
}
