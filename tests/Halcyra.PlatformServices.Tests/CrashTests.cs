/*
 * Checks that a commit interrupted by the death of either side leaves a saved game that was
 * written whole. Two tests run the server as a child process, commit in a background loop, end the
 * process by a kill or a signal, and start a second child over the same data folder to read back
 * what survived. The third keeps the server in the test process and sends half a request through a
 * raw socket. What is read back is compared with the payloads recorded in a list that the writer
 * and the test share under a lock.
 */
using System.Diagnostics;
using System.Net.Sockets;
using System.Text;
using Halcyra.Engine.Services.Online;
using Xunit;

namespace Halcyra.PlatformServices.Tests;

/// <summary>Commits cut by a kill, of the server or of the game, leave the previous saved game whole.</summary>
public sealed class CrashTests
{
    /// <summary>
    /// Packs the two arguments of a saved game callback into one tuple and blocks until it arrives,
    /// for at most 20 seconds.
    /// </summary>
    private static (SavedGameRequestStatus, T) Wait<T>(Action<Action<SavedGameRequestStatus, T>> call)
    {
        var done = new TaskCompletionSource<(SavedGameRequestStatus, T)>(TaskCreationOptions.RunContinuationsAsynchronously);
        call((s, v) => done.SetResult((s, v)));
        Assert.True(done.Task.Wait(TimeSpan.FromSeconds(20)), "no answer");
        return done.Task.Result;
    }

    /// <summary>
    /// Saved game calls need a signed-in client, so its SavedGames is handed out only after sign-in
    /// has reported success.
    /// </summary>
    private static SavedGamesClient SignIn(PlatformServicesConnection connection)
    {
        var client = new GamesServicesClient(connection);
        var done = new TaskCompletionSource<SignInStatus>();
        client.SignIn(done.SetResult);
        Assert.Equal(SignInStatus.Success, done.Task.Result);
        return client.SavedGames;
    }

    /// <summary>
    /// Payload(1) is {"n":1,"pad":"bbb…"} with 400,000 letters. The size gives a kill time to land
    /// inside a write. The number and the letter tell commits apart: 1 and 27 share the letter b
    /// but differ in n, and a mix of two neighbouring payloads equals neither.
    /// </summary>
    private static byte[] Payload(int n) => Encoding.UTF8.GetBytes("{\"n\":" + n + ",\"pad\":\"" + new string((char)('a' + n % 26), 400_000) + "\"}");

    /// <summary>
    /// Opens first to learn the current version, then commits on top of it. When the open yields no
    /// metadata, as it may once the server has been killed, the commit is skipped. The payload is
    /// returned either way, so the result does not prove that it was stored.
    /// </summary>
    private static byte[] Commit(SavedGamesClient saves, int n)
    {
        var (_, opened) = Wait<SavedGameMetadata?>(d => saves.OpenWithAutomaticConflictResolution("StoryData", DataSource.ReadNetworkOnly, ConflictResolutionStrategy.UseLastKnownGood, d));
        var data = Payload(n);
        if (opened is not null) Wait<SavedGameMetadata?>(d => saves.CommitUpdate(opened, "Story Data", data, d));
        return data;
    }

    /// <summary>
    /// Opens from the network only, so the metadata must come from the running server and not from
    /// a client's cache, and fails unless that open succeeds.
    /// </summary>
    private static byte[]? Read(SavedGamesClient saves)
    {
        var (status, opened) = Wait<SavedGameMetadata?>(d => saves.OpenWithAutomaticConflictResolution("StoryData", DataSource.ReadNetworkOnly, ConflictResolutionStrategy.UseLastKnownGood, d));
        Assert.Equal(SavedGameRequestStatus.Success, status);
        return Wait<byte[]?>(d => saves.ReadBinaryData(opened!, d)).Item2;
    }

    private static (Process, Uri) StartChild(string data)
    {
        var server = typeof(PlatformServer).Assembly.Location;
        // A test run started in the background inherits SIGINT ignored, as a shell leaves it for background jobs; the
        // server is started with both signals at their defaults, as from a terminal (env then runs it in its place).
        var start = new ProcessStartInfo("env") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardInput = true };
        // Port 0 lets the system pick a free port. With --stop-with-input, closing the child's
        // standard input is how the tests later ask it to stop, which is why that stream is
        // redirected.
        foreach (var a in new[] { "--default-signal=INT,TERM", "dotnet", server, "--port", "0", "--data", data, "--packs", Services.Packs, "--stop-with-input" })
            start.ArgumentList.Add(a);
        var process = Process.Start(start)!;
        // Blocks until the server reports its address, so callers can connect as soon as this
        // returns. A child that exits early gives null, which the next check turns into a failure.
        var line = process.StandardOutput.ReadLine();
        Assert.StartsWith("Listening on ", line, StringComparison.Ordinal);
        return (process, new Uri(line!["Listening on ".Length..]));
    }

    [Fact]
    public async Task A_server_killed_mid_commit_keeps_a_whole_saved_game_and_clears_its_leftovers_at_the_next_start()
    {
        var root = Path.Combine(Path.GetTempPath(), "halcyra-crash-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            // Three rounds over one folder, killed after 300, 470 and 640 ms so that the kill
            // lands at different points of a commit. Later rounds start from the saved game the
            // round before left behind.
            for (var round = 0; round < 3; round++)
            {
                var (process, url) = StartChild(root);
                var committed = new List<byte[]>();
                // The token is read from the data folder the child was given, and only after that
                // child has reported that it listens.
                using (var connection = new PlatformServicesConnection(url, Halcyra.PlatformServices.Contracts.ServerFiles.ReadToken(root)))
                {
                    var saves = SignIn(connection);
                    // One commit is finished before the writer starts, so there is a whole saved
                    // game to fall back on even if no later commit gets through.
                    committed.Add(Commit(saves, 0));
                    using var stop = new CancellationTokenSource();
                    var writer = Task.Run(() =>
                    {
                        for (var n = 1; !stop.IsCancellationRequested; n++)
                        {
                            var data = Payload(n);
                            // Recorded before it is sent: the kill may come after the server has
                            // stored the bytes but before it answers, and the stored payload must
                            // be in the list then too.
                            lock (committed) committed.Add(data);
                            Commit(saves, n);
                        }
                    });
                    Thread.Sleep(300 + round * 170);
                    // On Unix this is SIGKILL, which a process cannot catch, so the server gets no
                    // chance to tidy up. The writer is told to stop only afterwards, so it is
                    // still committing when the kill lands.
                    process.Kill();
                    process.WaitForExit();
                    stop.Cancel();
                    // The writer has to end before its connection is disposed and before the list
                    // is read below without a lock.
                    await writer.WaitAsync(TimeSpan.FromSeconds(30));
                }
                process.Dispose();

                var (again, url2) = StartChild(root);
                try
                {
                    using var connection = new PlatformServicesConnection(url2, Halcyra.PlatformServices.Contracts.ServerFiles.ReadToken(root));
                    var stored = Read(SignIn(connection));
                    Assert.NotNull(stored);
                    // Which commit was the last to be stored depends on timing, so a match with
                    // one recorded payload is enough. A partly written file would match none.
                    Assert.Contains(committed, c => c.AsSpan().SequenceEqual(stored));
                    // Looked for after the second start, because a killed server may leave such a
                    // file and the next start has to remove it.
                    Assert.Empty(Directory.GetFiles(root, "*.writing", SearchOption.AllDirectories));
                }
                finally
                {
                    // Asks the child to stop through its input and kills it only if it is still
                    // running after 10 seconds.
                    again.StandardInput.Close();
                    if (!again.WaitForExit(10_000)) again.Kill();
                    again.Dispose();
                }
            }
        }
        finally
        {
            // A folder that cannot be deleted must not replace the test's own result.
            try { Directory.Delete(root, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Same set-up as the kill test, but a signal can be handled, so more is demanded: a prompt
    /// exit, exit code 0, and no leftovers even before the next start.
    /// </summary>
    [Theory]
    [InlineData("TERM")]
    [InlineData("INT")]
    public async Task A_signal_stops_the_server_mid_commit_at_once_and_cleanly(string signal)
    {
        var root = Path.Combine(Path.GetTempPath(), "halcyra-signal-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            var (process, url) = StartChild(root);
            var committed = new List<byte[]>();
            using (var connection = new PlatformServicesConnection(url, Halcyra.PlatformServices.Contracts.ServerFiles.ReadToken(root)))
            {
                var saves = SignIn(connection);
                committed.Add(Commit(saves, 0));
                using var stop = new CancellationTokenSource();
                var writer = Task.Run(() =>
                {
                    for (var n = 1; !stop.IsCancellationRequested; n++)
                    {
                        lock (committed) committed.Add(Payload(n));
                        Commit(saves, n);
                    }
                });
                Thread.Sleep(400);
                // Process.Kill cannot send a chosen signal, so the kill command does. The id
                // belongs to the server itself, because env replaces itself with the program it
                // starts.
                using (var kill = Process.Start("kill", ["-" + signal, process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])) kill.WaitForExit();
                // Before, SIGTERM was ignored until the 30 s of a stop's fallback ran out.
                Assert.True(process.WaitForExit(10_000), "the server did not stop on SIG" + signal);
                // A process that dies of an unhandled signal reports 128 plus its number, 143 for
                // TERM and 130 for INT. Zero shows that the server ended by its own shutdown.
                Assert.Equal(0, process.ExitCode);
                stop.Cancel();
                await writer.WaitAsync(TimeSpan.FromSeconds(30));
            }
            process.Dispose();
            // Checked before the second child starts, since a start clears such files and would
            // hide one left here.
            Assert.Empty(Directory.GetFiles(root, "*.writing", SearchOption.AllDirectories));
            var (again, url2) = StartChild(root);
            try
            {
                using var connection = new PlatformServicesConnection(url2, Halcyra.PlatformServices.Contracts.ServerFiles.ReadToken(root));
                var stored = Read(SignIn(connection));
                Assert.NotNull(stored);
                Assert.Contains(committed, c => c.AsSpan().SequenceEqual(stored));
            }
            finally
            {
                again.StandardInput.Close();
                if (!again.WaitForExit(10_000)) again.Kill();
                again.Dispose();
            }
        }
        finally
        {
            try { Directory.Delete(root, true); } catch (IOException) { }
        }
    }

    [Fact]
    public async Task A_commit_cut_off_by_the_game_dying_leaves_the_previous_saved_game()
    {
        await using var services = await Services.StartAsync();
        var saves = SignIn(services.Connection);
        var before = Commit(saves, 1);
        var http = services.Http();
        // The hand-written requests below need a session for their X-Session header, so they sign
        // in on their own.
        var session = System.Text.Json.Nodes.JsonNode.Parse(await (await http.PostAsync("/games/signin", null)).Content.ReadAsStringAsync())!["session"]!.ToString();
        // A game killed mid-request: the body stops part way and the connection closes.
        using (var socket = new TcpClient())
        {
            await socket.ConnectAsync("127.0.0.1", services.Server.Url.Port);
            var stream = socket.GetStream();
            // Version 1 is what the commit above produced. Any other number could get the request
            // refused as stale, and the cut would prove nothing.
            var body = "{\"version\":1,\"description\":\"cut\",\"data\":\"" + Convert.ToBase64String(Payload(2)) + "\"}";
            var head = "POST /games/saves/StoryData/commit HTTP/1.1\r\nHost: 127.0.0.1:" + services.Server.Url.Port + "\r\nAuthorization: Bearer " + services.Server.Token
                       + "\r\nContent-Type: application/json\r\nX-Session: " + session + "\r\nContent-Length: " + body.Length + "\r\n\r\n";
            // Content-Length announces the whole body but only half is sent, so the server is
            // still waiting for the rest when the socket closes. The body is pure ASCII, so its
            // length in characters is its length in bytes.
            await stream.WriteAsync(Encoding.ASCII.GetBytes(head + body[..(body.Length / 2)]));
            await stream.FlushAsync();
        }
        // Gives the server time to notice the closed connection and finish with the request before
        // the saved game is read.
        Thread.Sleep(300);
        Assert.Equal(before, Read(saves));
        // The same request whole does commit (so the cut one was refused for being cut, not for being wrong).
        var whole = "{\"version\":1,\"description\":\"whole\",\"data\":\"" + Convert.ToBase64String(Payload(3)) + "\"}";
        // It commits from version 1 again, so its success also shows that the cut request did not
        // advance the version.
        using var request = new HttpRequestMessage(HttpMethod.Post, "/games/saves/StoryData/commit") { Content = new StringContent(whole, Encoding.UTF8, "application/json") };
        request.Headers.Add("X-Session", session);
        Assert.True((await http.SendAsync(request)).IsSuccessStatusCode);
        Assert.Equal(Payload(3), Read(saves));
    }
}
