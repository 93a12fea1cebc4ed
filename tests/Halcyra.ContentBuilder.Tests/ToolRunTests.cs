/*
 * Runs real bash processes to check how a failed tool is reported and how a running one is
 * measured, so it needs bash, head and tr on the machine.
 */
using System.Diagnostics;
using Halcyra.ContentBuilder.Film;
using Halcyra.ContentBuilder.Voice;
using Xunit;

namespace Halcyra.ContentBuilder.Tests;

public sealed class ToolRunTests
{
    /// <summary>
    /// An exit code above 128 stands for a signal: 137 is 128 + 9.
    /// </summary>
    [Theory]
    [InlineData("kill -9 $$", 137, true, "killed by signal 9")]
    [InlineData("echo 'Invalid data found' >&2; exit 1", 1, false, "exit code 1): Invalid data found")]
    public async Task A_program_that_is_killed_or_fails_is_told_apart(string script, int code, bool killed, string message)
    {
        var e = await Assert.ThrowsAsync<ToolFailedException>(() => Tools.RunAsync("bash", ["-c", script]));
        Assert.Equal((code, killed), (e.ExitCode, e.Killed));
        Assert.Contains(message, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_watch_reads_a_process_peak_memory_and_processor_time()
    {
        // The shell holds a 40 MB string, says so, and waits for its input to close.
        var info = new ProcessStartInfo("bash", ["-c", "x=$(head -c 40000000 /dev/zero | tr '\\0' a); echo ready; read -r _"])
            { RedirectStandardInput = true, RedirectStandardOutput = true, UseShellExecute = false };
        using var process = Process.Start(info)!;
        try
        {
            // Waiting for this line makes sure the string is in memory before the sample is taken.
            Assert.Equal("ready", process.StandardOutput.ReadLine());
            var watch = new ProcessWatch();
            Assert.True(watch.Sample(process.Id));
            Assert.InRange(watch.PeakBytes, 40_000_000, 2_000_000_000);
            Assert.True(watch.CpuSeconds >= 0);
        }
        finally
        {
            // The shell's read ends when its input closes, so the wait below can finish.
            process.StandardInput.Close();
            process.WaitForExit();
        }
        // The process has exited, so a fresh watch finds nothing to sample under its id.
        Assert.False(new ProcessWatch().Sample(process.Id));
    }
}
