/*
 * Checks how the engine's delivery client downloads, resumes, verifies and refuses asset packs,
 * against a real server and the built zip files. RetrievePack returns a request whose status and
 * byte count change in the background, so the tests poll it through the helpers of Services.
 * Faults come from ServerOptions when the server starts or from Faults.Apply while it runs. Tests
 * that abort the server start another on the same port, because the connection keeps its address.
 * The manifest and the range parser are checked without a server.
 */
using System.Net.Http.Json;
using System.Security.Cryptography;
using Halcyra.Engine.Services.Delivery;
using Halcyra.PlatformServices.Delivery;
using Xunit;

namespace Halcyra.PlatformServices.Tests;

public sealed class DeliveryTests
{
    /// <summary>
    /// Lower-case hex, the form the manifest stores, so the two can be compared as strings.
    /// </summary>
    private static string Sha(string path) => Convert.ToHexStringLower(SHA256.HashData(File.ReadAllBytes(path)));

    [Fact]
    public async Task Every_pack_downloads_whole_and_checked_and_the_install_time_pack_comes_with_the_installation()
    {
        await using var services = await Services.StartAsync();
        var delivery = services.Delivery("Videos");
        // Naming a pack in services.Delivery marks it as delivered with the installation: it
        // counts as downloaded before anything was requested, while Chapter2 does not.
        Assert.True(delivery.IsPackDownloaded("Videos"));
        Assert.False(delivery.IsPackDownloaded("Chapter2"));
        var size = delivery.GetDownloadSize("Epilogue");
        Services.WaitFor(() => size.IsDone);
        Assert.Equal(new FileInfo(Path.Combine(Services.Packs, "Epilogue.zip")).Length, size.Result);

        // ToList starts all four downloads at once. Left lazy, the query would start each one only
        // when the loop reached it, and the second loop would request them all again.
        var requests = new[] { "Chapter2", "Chapter3", "Epilogue", "Subtitles" }.Select(delivery.RetrievePack).ToList();
        foreach (var request in requests) Services.WaitFinished(request);
        foreach (var request in requests)
        {
            Assert.Equal(AssetPackStatus.Available, request.Status);
            Assert.Equal(1f, request.DownloadProgress);
            // Compares with the zip the server serves from, so a file that is complete in length
            // but wrong in content fails.
            Assert.Equal(Sha(Path.Combine(Services.Packs, request.Name + ".zip")), Sha(request.PackFilePath!));
            Assert.StartsWith(services.Install, request.PackFilePath, StringComparison.Ordinal);
        }
        // Partial downloads carry the .part ending, and none may remain once the packs are
        // finished.
        Assert.Empty(Directory.GetFiles(services.Install, "*.part"));
        // The install-time pack is handed out from the packs folder itself and not from the
        // install folder.
        Assert.Equal(Path.GetFullPath(Path.Combine(Services.Packs, "Videos.zip")), delivery.RetrievePack("Videos").PackFilePath);

        // A new run finds them installed and does not fetch them again.
        var again = services.Delivery("Videos");
        Assert.True(again.IsPackDownloaded("Chapter3"));
    }

    [Fact]
    public void The_content_build_writes_every_pack_with_its_size_and_SHA_256()
    {
        var manifest = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(Services.Packs, "Packs.json")))!;
        var packs = manifest["Packs"]!.AsArray();
        // The full list of packs is pinned here, so adding or renaming one means changing this
        // line.
        Assert.Equal(["Chapter2", "Chapter3", "Epilogue", "Subtitles", "Videos"], packs.Select(p => p!["Name"]!.ToString()).Order());
        foreach (var pack in packs)
        {
            var file = Path.Combine(Services.Packs, pack!["Name"] + ".zip");
            // Size and hash are recomputed from the zip on disk, so a manifest left over from an
            // earlier build fails.
            Assert.Equal(new FileInfo(file).Length, pack["Size"]!.GetValue<long>());
            Assert.Equal(Sha(file), pack["Sha256"]!.ToString());
        }
    }

    [Fact]
    public async Task A_dropped_connection_resumes_where_the_partial_file_ends()
    {
        // The server cuts the connection after 1,000,000 bytes, so a larger pack needs several:
        // one of 2,500,000 bytes would take three, starting at 0, 1,000,000 and 2,000,000. The
        // hash at the end shows that the pieces were joined without a gap or overlap.
        await using var services = await Services.StartAsync(new ServerOptions { DropAfterBytes = 1_000_000 });
        var delivery = services.Delivery();
        var request = delivery.RetrievePack("Chapter3");
        Services.WaitFinished(request, 60);
        Assert.Equal(AssetPackStatus.Available, request.Status);
        Assert.Equal(Sha(Path.Combine(Services.Packs, "Chapter3.zip")), Sha(request.PackFilePath!));
    }

    [Fact]
    public async Task A_held_pack_stops_short_of_its_last_byte_until_released_and_then_arrives_whole()
    {
        await using var services = await Services.StartAsync();
        // Set before the pack is requested, so the download cannot slip past the hold. A null
        // result means the change was accepted.
        Assert.Null(services.Server.Faults.Apply(new() { ["hold"] = "Epilogue" }));
        var delivery = services.Delivery();
        var held = delivery.RetrievePack("Epilogue");
        var other = delivery.RetrievePack("Subtitles");
        var size = new FileInfo(Path.Combine(Services.Packs, "Epilogue.zip")).Length;
        // Size minus one is where a held pack stands: all but its last byte has arrived, so it
        // cannot be complete.
        Services.WaitFor(() => held.BytesDownloaded == size - 1);
        // Letting another pack run to its end shows that the hold applies to the named pack alone,
        // and gives the held one time to finish wrongly.
        Services.WaitFinished(other);
        // However long it stands there, it is not done: what ends the hold is the release, not the clock.
        Assert.Equal(AssetPackStatus.Available, other.Status);
        Assert.Equal(size - 1, held.BytesDownloaded);
        Assert.NotEqual(AssetPackStatus.Available, held.Status);
        Assert.Equal(["Epilogue"], services.Server.Faults.ToState().Held);

        Assert.Null(services.Server.Faults.Apply(new() { ["release"] = "Epilogue" }));
        Services.WaitFinished(held);
        Assert.Equal(AssetPackStatus.Available, held.Status);
        Assert.Equal(Sha(Path.Combine(Services.Packs, "Epilogue.zip")), Sha(held.PackFilePath!));
    }

    [Fact]
    public async Task A_pack_whose_bytes_do_not_match_the_manifest_is_discarded_and_fetched_again()
    {
        await using var services = await Services.StartAsync();
        // Spoils one delivery of the pack, so the second fetch can succeed.
        services.Server.Faults.Apply(new() { ["corruptNext"] = "Epilogue" });
        var messages = new List<string>();
        // Built directly and not through services.Delivery, to pass a callback that collects the
        // messages. The callback may run on another thread, hence the lock.
        var delivery = new Halcyra.Engine.Services.Online.OnlineAssetDelivery(services.Connection, services.Install, Services.Packs, [], m => { lock (messages) messages.Add(m); });
        var request = delivery.RetrievePack("Epilogue");
        Services.WaitFinished(request);
        // Disposed before the messages are read below without the lock.
        delivery.Dispose();
        Assert.Equal(AssetPackStatus.Available, request.Status);
        Assert.Equal(Sha(Path.Combine(Services.Packs, "Epilogue.zip")), Sha(request.PackFilePath!));
        Assert.Contains("Pack Epilogue did not match its manifest; discarded and fetched again", messages);
    }

    [Fact]
    public async Task An_installed_pack_whose_bytes_changed_is_found_at_its_first_open_in_a_run_and_fetched_again_or_refused()
    {
        await using var services = await Services.StartAsync();
        var first = services.Delivery();
        var request = first.RetrievePack("Epilogue");
        Services.WaitFinished(request);
        var installed = request.PackFilePath!;
        // Changes the middle byte and leaves the length alone, so a check of size cannot notice.
        // XOR with 0x5A always gives another value, for example 0x00 becomes 0x5A. Reading moves
        // the position on, so it is set back before the write. The second use comes after the pack
        // was fetched anew, so it does not undo the first.
        void Tamper()
        {
            using var file = new FileStream(installed, FileMode.Open, FileAccess.ReadWrite);
            file.Position = file.Length / 2;
            var b = file.ReadByte();
            file.Position = file.Length / 2;
            file.WriteByte((byte)(b ^ 0x5A));
        }
        Tamper();

        // The next run: same size, same record beside it, other bytes.
        var messages = new List<string>();
        var again = new Halcyra.Engine.Services.Online.OnlineAssetDelivery(services.Connection, services.Install, Services.Packs, [], m => { lock (messages) messages.Add(m); });
        // Still true for the changed file: this answer does not rest on its hash. The change comes
        // to light when the pack is retrieved.
        Assert.True(again.IsPackDownloaded("Epilogue"));
        var reopened = again.RetrievePack("Epilogue");
        Services.WaitFinished(reopened);
        again.Dispose();
        Assert.Equal(AssetPackStatus.Available, reopened.Status);
        Assert.Equal(Sha(Path.Combine(Services.Packs, "Epilogue.zip")), Sha(reopened.PackFilePath!));
        Assert.Contains("Pack Epilogue changed since it was installed (its SHA-256 differs); removed and fetched again", messages);

        // Changed again with the server gone: the pack is refused, never handed out as it is.
        Tamper();
        // With no server to fetch from, the client can only refuse the changed file. The path must
        // stay null so that a caller cannot open it by mistake.
        await services.Server.AbortAsync();
        var offline = services.Delivery();
        var refused = offline.RetrievePack("Epilogue");
        Services.WaitFinished(refused, 60);
        Assert.Equal(AssetPackStatus.Failed, refused.Status);
        Assert.Null(refused.PackFilePath);
        await services.StartServerAsync(new ServerOptions { Port = services.Server.Url.Port });
    }

    [Fact]
    public async Task On_cellular_a_pack_waits_for_wifi_until_the_player_accepts_and_without_network_it_waits_for_one()
    {
        await using var services = await Services.StartAsync(new ServerOptions { Network = NetworkType.Cellular });
        var delivery = services.Delivery();
        var request = delivery.RetrievePack("Subtitles");
        // The request is accepted but stands still, since on cellular it needs either wifi or the
        // player's consent.
        Services.WaitFor(() => request.Status == AssetPackStatus.WaitingForWifi);

        Action<CellularDataConfirmation>? answer = null;
        // Keeps the callback it is given, so the test can check the open question first and then
        // answer it as the player would.
        delivery.ConfirmationPrompt = a => answer = a;
        var question = delivery.ShowCellularDataConfirmation();
        Assert.True(delivery.IsOverlayOpen);
        Assert.False(question.IsDone);
        answer!(CellularDataConfirmation.Accepted);
        // Checked without waiting: the answer must complete the question and close the overlay
        // before the callback returns.
        Assert.True(question.IsDone);
        Assert.Equal(CellularDataConfirmation.Accepted, question.Result);
        Assert.False(delivery.IsOverlayOpen);
        Services.WaitFinished(request);
        Assert.Equal(AssetPackStatus.Available, request.Status);

        services.Server.Faults.Apply(new() { ["network"] = "none" });
        var later = delivery.RetrievePack("Epilogue");
        // Nothing signals that a download has not begun, so the test allows 1.5 seconds for a
        // wrong start before it checks the status.
        Thread.Sleep(1500);
        Assert.Equal(AssetPackStatus.Pending, later.Status);
        services.Server.Faults.Apply(new() { ["network"] = "wifi" });
        Services.WaitFinished(later);
        Assert.Equal(AssetPackStatus.Available, later.Status);
    }

    [Fact]
    public async Task A_server_gone_mid_download_fails_the_pack_with_a_network_error_and_a_retry_resumes_once_it_is_back()
    {
        // At 2,000,000 bytes per second the first million takes about half a second, which leaves
        // the download still under way when the server is aborted.
        await using var services = await Services.StartAsync(new ServerOptions { RateBytesPerSecond = 2_000_000 });
        var port = services.Server.Url.Port;
        var delivery = services.Delivery();
        var request = delivery.RetrievePack("Chapter3");
        Services.WaitFor(() => request.BytesDownloaded > 1_000_000);
        await services.Server.AbortAsync();
        Services.WaitFinished(request, 30);
        Assert.Equal(AssetPackStatus.Failed, request.Status);
        Assert.Equal(AssetPackErrorCode.NetworkError, request.Error);
        // The bytes already on disk, against which the retry is measured.
        var kept = request.BytesDownloaded;

        await services.StartServerAsync(new ServerOptions { Port = port });
        var retry = delivery.RetrievePack("Chapter3");
        // A failed request stays failed, so retrying means calling RetrievePack again and using
        // the new request it returns.
        Assert.NotSame(request, retry);
        Services.WaitFor(() => retry.BytesDownloaded > 0 || retry.Status == AssetPackStatus.Available);
        // The first count the retry shows already includes the partial file. A download begun
        // again from zero would show a smaller one here.
        Assert.True(retry.BytesDownloaded >= kept, "the retry starts from the partial file");
        Services.WaitFinished(retry);
        Assert.Equal(AssetPackStatus.Available, retry.Status);
        Assert.Equal(Sha(Path.Combine(Services.Packs, "Chapter3.zip")), Sha(retry.PackFilePath!));
    }

    [Fact]
    public async Task Unknown_and_unusable_pack_names_are_unavailable_and_never_reach_the_file_system()
    {
        await using var services = await Services.StartAsync();
        var delivery = services.Delivery();
        // An unknown name, a step up the folder tree, an empty name and a path with separators
        // must all end in the same error, so callers need only one case.
        foreach (var name in new[] { "NoSuchPack", "../Videos", "", "Chapter2/../../x" })
        {
            var request = delivery.RetrievePack(name);
            Services.WaitFinished(request);
            Assert.Equal(AssetPackStatus.Failed, request.Status);
            Assert.Equal(AssetPackErrorCode.BundleUnavailable, request.Error);
        }
        var http = services.Http();
        // Asks the server directly, without the client's own handling of names. The encoded slash
        // keeps the name in one path segment, and the answer must still be not found.
        Assert.Equal(System.Net.HttpStatusCode.NotFound, (await http.GetAsync("/delivery/packs/..%2FPacks.json")).StatusCode);
    }

    /// <summary>
    /// The end is inclusive, so 100 bytes run from 0 to 99. No header asks for the whole file, and
    /// an end past the file is cut back, so 10-500 becomes 10 to 99. A start at 100 lies beyond the
    /// last byte. Suffix ranges, several ranges and other units are not served.
    /// </summary>
    [Theory]
    [InlineData("", 100, true, 0, 99)]
    [InlineData("bytes=10-", 100, true, 10, 99)]
    [InlineData("bytes=10-19", 100, true, 10, 19)]
    [InlineData("bytes=10-500", 100, true, 10, 99)]
    [InlineData("bytes=100-", 100, false, 0, 0)]
    [InlineData("bytes=-10", 100, false, 0, 0)]
    [InlineData("bytes=0-1,5-6", 100, false, 0, 0)]
    [InlineData("items=0-1", 100, false, 0, 0)]
    public void Range_requests(string header, long size, bool served, long start, long end)
    {
        Assert.Equal(served, DeliveryEndpoints.TryParseRange(header, size, out var s, out var e));
        // The parsed values count only when the range is served; the zeros in the refused rows are
        // not compared.
        if (served) Assert.Equal((start, end), (s, e));
    }

    [Fact]
    public async Task With_a_token_every_request_must_carry_it()
    {
        // Both a missing and a wrong token must be refused, on the delivery route and on the
        // control route alike. The delivery client then succeeds against the same server because
        // its connection carries the token.
        await using var services = await Services.StartAsync(token: "secret-token");
        using var anonymous = new HttpClient { BaseAddress = services.Server.Url };
        Assert.Equal(System.Net.HttpStatusCode.Unauthorized, (await anonymous.GetAsync("/delivery/packs")).StatusCode);
        anonymous.DefaultRequestHeaders.Authorization = new("Bearer", "wrong");
        Assert.Equal(System.Net.HttpStatusCode.Unauthorized, (await anonymous.PostAsync("/control", JsonContent.Create(new { network = "none" }))).StatusCode);
        var delivery = services.Delivery();
        var request = delivery.RetrievePack("Subtitles");
        Services.WaitFinished(request);
        Assert.Equal(AssetPackStatus.Available, request.Status);
    }
}
