/*
 * Checks that opening the log file moves the earlier one aside to a "-prev" name, by opening the
 * same path three times within one host as if three runs had followed each other.
 */
using Xunit;

namespace Halcyra.Engine.Tests.Kernel;

public sealed class LogFileTests
{
    // The log of a run that crashed or was killed used to be replaced by the next start before anyone could read it.
    [Fact]
    public void Opening_the_log_keeps_the_previous_runs_log_beside_it()
    {
        using var host = new HeadlessHost();
        var path = Path.Combine(host.Engine.Folders.PersistentDataPath, "Player.log");
        var previous = Path.Combine(host.Engine.Folders.PersistentDataPath, "Player-prev.log");
        Assert.Equal(previous, EngineLog.PreviousFilePath(path));

        host.Engine.Log.OpenFile(path);
        // Nothing was there to move on the first open, so no previous file may appear.
        Assert.False(File.Exists(previous));
        Debug.Log("first run");
        host.Engine.Log.OpenFile(path);
        Debug.Log("second run");
        // The third open replaces the previous file with the second run's log, so just one older
        // run is kept and the first is gone.
        host.Engine.Log.OpenFile(path);
        Debug.Log("third run");
        // Ends the third run's log before the file is read back.
        host.Engine.Log.Dispose();

        Assert.Contains("second run", File.ReadAllText(previous), StringComparison.Ordinal);
        Assert.DoesNotContain("first run", File.ReadAllText(previous), StringComparison.Ordinal);
        var current = File.ReadAllText(path);
        Assert.Contains("third run", current, StringComparison.Ordinal);
        Assert.DoesNotContain("second run", current, StringComparison.Ordinal);
    }
}
