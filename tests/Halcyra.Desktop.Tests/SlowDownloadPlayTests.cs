using System.Diagnostics;
using Halcyra.Engine;
using Xunit;
using Xunit.Abstractions;

namespace Halcyra.Desktop.Tests;

/// <summary>The game with the phone's services, started as a player starts it, at a slow delivery rate: the first node
/// of chapter two waits with the download panel and plays on once its pack has arrived.</summary>
public sealed class SlowDownloadPlayTests(ITestOutputHelper output) : IDisposable
{
    private readonly string m_Root = Path.Combine(Path.GetTempPath(), "halcyra-slow-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(m_Root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    [Fact]
    public async Task Chapter_two_waits_with_the_download_panel_then_plays_on()
    {
        var content = AppFolders.FindContent(AppContext.BaseDirectory)!;
        var transcript = Path.Combine(Path.GetDirectoryName(content)!, "tests", "transcripts", "services", "slow-download.txt");
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Halcyra.Desktop.dll"), "--headless", "--services", "phone", "--services-rate", "2M", "--play", transcript })
            start.ArgumentList.Add(a);
        // The game and the server it starts keep everything in folders of this test's own.
        start.Environment["XDG_DATA_HOME"] = Path.Combine(m_Root, "data");
        start.Environment["XDG_CONFIG_HOME"] = Path.Combine(m_Root, "config");
        using var game = Process.Start(start)!;
        var stdout = game.StandardOutput.ReadToEndAsync();
        var stderr = game.StandardError.ReadToEndAsync();
        using (var limit = new CancellationTokenSource(TimeSpan.FromMinutes(5)))
        {
            try { await game.WaitForExitAsync(limit.Token); }
            catch (OperationCanceledException) { game.Kill(true); }
        }
        await game.WaitForExitAsync();
        var (text, errors) = (await stdout, await stderr);
        output.WriteLine(text);
        output.WriteLine(errors);
        Assert.Equal(0, game.ExitCode);
        var lines = text.Split('\n').Select(l => l.Trim()).ToList();
        var panel = lines.FindIndex(l => l.StartsWith("download panel: ", StringComparison.Ordinal));
        Assert.True(panel > 0, "the download panel never came up");
        Assert.Equal("node: The tidal station", lines.Take(panel).Last(l => l.StartsWith("node: ", StringComparison.Ordinal)));
        Assert.Contains("continued: The tidal station", lines);
        Assert.Contains("node: The tide charts", lines);
        Assert.Contains("transcript complete", lines);
    }
}
