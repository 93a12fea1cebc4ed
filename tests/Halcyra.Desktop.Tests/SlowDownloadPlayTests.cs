using System.Diagnostics;
using System.Text.Json.Nodes;
using Halcyra.Engine;
using Halcyra.PlatformServices;
using Xunit;
using Xunit.Abstractions;

namespace Halcyra.Desktop.Tests;

/// <summary>The game with the phone's services, started as a player starts it, while chapter two's pack is still on its
/// way: the first node of chapter two waits with the download panel and plays on once its pack has arrived. The server
/// holds back the last byte of chapter two's pack until the download panel is up, so how fast the machine runs decides nothing.</summary>
[Collection(ProcessWide.NAME)]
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
        await using var server = await PlatformServer.StartAsync(new ServerOptions
        {
            PacksFolder = PlatformServer.DefaultPacksFolder(),
            DataFolder = Path.Combine(m_Root, "server"),
            RateBytesPerSecond = 2_000_000,
        });
        Assert.Null(server.Faults.Apply(new JsonObject { ["hold"] = "Chapter2" }));

        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Halcyra.Desktop.dll"), "--headless", "--services", "phone", "--services-url", server.Url.ToString(), "--play", transcript })
            start.ArgumentList.Add(a);
        // The game keeps everything in folders of this test's own, and carries the server's token.
        start.Environment["XDG_DATA_HOME"] = Path.Combine(m_Root, "data");
        start.Environment["XDG_CONFIG_HOME"] = Path.Combine(m_Root, "config");
        start.Environment[PlatformServer.TOKEN_VARIABLE] = server.Token;
        using var game = Process.Start(start)!;
        var stderr = game.StandardError.ReadToEndAsync();
        var lines = new List<string>();
        var heldAtPanel = false;
        using (var limit = new CancellationTokenSource(TimeSpan.FromMinutes(5)))
        {
            try
            {
                while (await game.StandardOutput.ReadLineAsync(limit.Token) is { } line)
                {
                    lines.Add(line.Trim());
                    if (!line.Trim().StartsWith("download panel: ", StringComparison.Ordinal)) continue;
                    heldAtPanel = server.Faults.IsHeld("Chapter2");
                    server.Faults.Apply(new JsonObject { ["release"] = "Chapter2" });
                }
                await game.WaitForExitAsync(limit.Token);
            }
            catch (OperationCanceledException)
            {
                game.Kill(true);
            }
        }
        await game.WaitForExitAsync();
        output.WriteLine(string.Join('\n', lines));
        output.WriteLine(await stderr);
        Assert.Equal(0, game.ExitCode);
        var panel = lines.FindIndex(l => l.StartsWith("download panel: ", StringComparison.Ordinal));
        Assert.True(panel > 0, "the download panel never came up");
        Assert.True(heldAtPanel);
        Assert.Equal("node: The tidal station", lines.Take(panel).Last(l => l.StartsWith("node: ", StringComparison.Ordinal)));
        Assert.Contains("continued: The tidal station", lines);
        Assert.Contains("node: The tide charts", lines);
        Assert.Contains("transcript complete", lines);
    }
}
