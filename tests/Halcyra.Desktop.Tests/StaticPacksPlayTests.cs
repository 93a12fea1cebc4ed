using System.Diagnostics;
using System.Text.Json.Nodes;
using Halcyra.Engine;
using Halcyra.PlatformServices;
using Halcyra.PlatformServices.Tests;
using Xunit;
using Xunit.Abstractions;

namespace Halcyra.Desktop.Tests;

/// <summary>The game with the phone's services where the chapter packs come from a plain web server (nginx over the
/// built packs folder) and the rest from our own service, which has no packs at all: chapter two
/// waits for its pack from nginx (slowed down until the download panel is up) and plays on once it has arrived.</summary>
[Collection(ProcessWide.NAME)]
public sealed class StaticPacksPlayTests(ITestOutputHelper output) : IDisposable
{
    private readonly string m_Root = Path.Combine(Path.GetTempPath(), "halcyra-static-play-" + Guid.NewGuid().ToString("N")[..8]);

    public void Dispose()
    {
        try { Directory.Delete(m_Root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    [NginxFact]
    public async Task Packs_come_from_a_plain_web_server_while_the_other_services_stay_on_ours()
    {
        var content = AppFolders.FindContent(AppContext.BaseDirectory)!;
        var transcript = Path.Combine(Path.GetDirectoryName(content)!, "tests", "transcripts", "services", "slow-download.txt");
        var serverLog = new System.Collections.Concurrent.ConcurrentQueue<string>();
        var empty = Directory.CreateDirectory(Path.Combine(m_Root, "no-packs")).FullName;
        await using var server = await PlatformServer.StartAsync(new ServerOptions { PacksFolder = empty, DataFolder = Path.Combine(m_Root, "server") }, log: serverLog.Enqueue);
        // Chapter two's pack trickles until the panel is up, whatever the machine's speed: 16 KB/s is over 15 minutes.
        using var packs = NginxFolder.Start(PlatformServer.DefaultPacksFolder()!, slowFile: "Chapter2.zip", slowRate: 16 << 10);

        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Halcyra.Desktop.dll"), "--headless", "--services", "phone", "--services-url", server.Url.ToString(),
                     "--packs-url", packs.Url.ToString(), "--data-dir", Path.Combine(m_Root, "data"), "--play", transcript })
            start.ArgumentList.Add(a);
        start.Environment[PlatformServer.TOKEN_VARIABLE] = server.Token;
        using var game = Process.Start(start)!;
        var stderr = game.StandardError.ReadToEndAsync();
        var lines = new List<string>();
        using (var limit = new CancellationTokenSource(TimeSpan.FromMinutes(5)))
        {
            try
            {
                while (await game.StandardOutput.ReadLineAsync(limit.Token) is { } line)
                {
                    lines.Add(line.Trim());
                    if (line.Trim().StartsWith("download panel: ", StringComparison.Ordinal)) packs.LiftLimits();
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
        Assert.Contains(lines, l => l.StartsWith("download panel: ", StringComparison.Ordinal));
        Assert.Contains("continued: The tidal station", lines);
        Assert.Contains("transcript complete", lines);

        // The packs came from nginx, the cut one resumed where it was.
        var requests = packs.Requests();
        Assert.Contains(requests, r => r.Uri == "/packs/Packs.json" && r.Status == 200);
        Assert.Contains(requests, r => r.Uri == "/packs/Chapter2.zip" && r.Status == 206 && r.Range.StartsWith("bytes=", StringComparison.Ordinal));
        var installed = Path.Combine(m_Root, "data", "packs", "Chapter2.zip");
        Assert.Equal(File.ReadAllBytes(Path.Combine(PlatformServer.DefaultPacksFolder()!, "Chapter2.zip")), File.ReadAllBytes(installed));
        // Our service has no packs: nothing it could not give was asked of it (a play signs in, as the game does).
        Assert.DoesNotContain(serverLog, l => !l.StartsWith("No pack manifest", StringComparison.Ordinal) && !l.StartsWith("Sign-in: ", StringComparison.Ordinal));
    }
}
