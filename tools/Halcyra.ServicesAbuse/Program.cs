using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Halcyra.PlatformServices.Contracts;
using Halcyra.ServicesAbuse;

// A scripted abuse run against the platform-services server, on loopback only, bounded in count and time: bad and
// missing tokens, other hosts, bad JSON of every kind, huge, cut and stalled bodies, concurrent commits of one saved
// game, bad ranges and names, and SIGTERM in the middle of commits. Ends with the answers by status, the number of
// 500s and of torn files (both must be 0), and how long the server took to stop; exit code 1 otherwise.
// usage: dotnet tools/Halcyra.ServicesAbuse/bin/Debug/net10.0/Halcyra.ServicesAbuse.dll [--rounds N]
var rounds = args.Length == 2 && args[0] == "--rounds" ? int.Parse(args[1], CultureInfo.InvariantCulture) : 3;
var server = FindServer() ?? throw new InvalidOperationException("build the solution first (dotnet build Halcyra.sln)");
var data = Path.Combine(Path.GetTempPath(), "halcyra-abuse-" + Environment.ProcessId + "-" + Guid.NewGuid().ToString("N")[..8]);
var token = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(32));
var statuses = new ConcurrentDictionary<string, ConcurrentDictionary<int, int>>();
var fiveHundreds = new ConcurrentQueue<string>();
var clock = Stopwatch.StartNew();

try
{
    var (process, port) = Start(server, data, token);
    var http = new RawHttp(port);
    var host = "127.0.0.1:" + port;
    Dictionary<string, string?> Headers(string? auth = "", string? hostHeader = "", string? session = null, string? type = "application/json", string? range = null)
        => new()
        {
            ["Host"] = hostHeader == "" ? host : hostHeader,
            ["Authorization"] = auth == "" ? "Bearer " + token : auth,
            ["Content-Type"] = type,
            [Routes.SESSION_HEADER] = session,
            ["Range"] = range,
        };
    async Task<(int, string)> Send(string scenario, string method, string path, Dictionary<string, string?> headers, byte[]? body = null,
        long? declared = null, int? send = null, bool stall = false)
    {
        var (status, answer) = await http.SendAsync(method, path, headers, body, declared, send, stall);
        statuses.GetOrAdd(scenario, _ => new()).AddOrUpdate(status, 1, (_, n) => n + 1);
        if (status >= 500 && status != 504) fiveHundreds.Enqueue(scenario + ": " + method + " " + path + " -> " + status + " " + answer[..Math.Min(200, answer.Length)]);
        return (status, answer);
    }
    async Task<string> SignIn()
    {
        var (_, body) = await Send("sign-in", "POST", Routes.GAMES + Routes.SIGN_IN, Headers(), []);
        return JsonNode.Parse(body)!["session"]!.ToString();
    }

    var session = await SignIn();
    string[] paths = [Routes.DELIVERY + Routes.PACKS, Routes.CONTROL, Routes.GAMES + Routes.SIGN_IN, Routes.GAMES + Routes.SAVES, Routes.Fill(Routes.DELIVERY, Routes.PACK, "Subtitles"),
        Routes.Fill(Routes.GAMES, Routes.COMMIT, "StoryData")];
    for (var round = 0; round < rounds; round++)
    {
        // Tokens: none, wrong, of another scheme, padded, huge.
        foreach (var auth in new[] { null, "Bearer wrong", "Basic " + token, "Bearer  " + token, "bearer " + token, "Bearer " + token + "x", "Bearer " + new string('a', 70_000), "Bearer " })
            foreach (var path in paths)
                await Send("bad tokens", path.Contains("signin") || path.Contains("commit") ? "POST" : "GET", path, Headers(auth: auth), path.Contains("commit") ? "{}"u8.ToArray() : null);
        // Hosts: another name, no port, another port, another loopback address, none, IPv6.
        foreach (var h in new[] { "evil.example", "evil.example:" + port, "127.0.0.1", "127.0.0.1:1", "127.0.0.2:" + port, "[::1]:" + port, null, "localhost:" + port + "@evil" })
            foreach (var path in paths)
                await Send("bad hosts", "GET", path, Headers(hostHeader: h));
        // A web page's plain-text POST to the control route, without the token and with another host.
        await Send("bad hosts", "POST", Routes.CONTROL, Headers(auth: null, hostHeader: "evil.example", type: "text/plain"), """{"network":"none"}"""u8.ToArray());

        // Bad JSON on every route that takes a body.
        string[] bodies =
        [
            """{"rate":1,"rate":2}""", """{"version":0,"version":1,"description":"d","data":"AQ=="}""", """{"steps":1,"steps":2}""",
            """{"version":0,"description":"\ud800","data":"AQ=="}""", """{"version":0,"description":"d","data":"!!!"}""", """{"version":"0","description":"d","data":"AQ=="}""",
            """{"version":-1,"description":"d","data":"AQ=="}""", """{"version":99999999999999999999,"description":"d","data":"AQ=="}""", "[1,2,3]", "null", "\"text\"", "{",
            "{\"a\":" + new string('[', 5000) + new string(']', 5000) + "}", """{"rate":12345,"bogus":1}""", """{"fail":{"commit":"Maybe"}}""", """{"network":null,"signIn":7}""",
            """{"steps":1e400}""", """{"policy":"Newest"}""", "\uFEFF{}", "{} {}",
        ];
        string[] routes = [Routes.CONTROL, Routes.Fill(Routes.GAMES, Routes.COMMIT, "StoryData"), Routes.Fill(Routes.GAMES, Routes.STEPS, "merrow_achievement_02"),
            Routes.Fill(Routes.GAMES, Routes.OPEN, "StoryData"), Routes.Fill(Routes.GAMES, Routes.READ, "StoryData")];
        foreach (var route in routes)
        {
            foreach (var body in bodies) await Send("bad JSON", "POST", route, Headers(session: session), Encoding.UTF8.GetBytes(body));
            await Send("bad JSON", "POST", route, Headers(session: session), [(byte)'{', (byte)'"', 0xC3, 0x28, (byte)'"', (byte)':', (byte)'1', (byte)'}']);
            await Send("bad JSON", "POST", route, Headers(session: session), Encoding.UTF8.GetBytes("{\"description\":\"caf").Concat(new byte[] { 0xFF, 0xFE }).Concat("\"}"u8.ToArray()).ToArray());
        }
        // Control state must not have changed through any of that.
        var (_, state) = await Send("bad JSON", "GET", Routes.CONTROL, Headers());
        if (JsonNode.Parse(state)!["rate"]!.GetValue<long>() != 0 || JsonNode.Parse(state)!["network"]!.ToString() != "wifi")
            fiveHundreds.Enqueue("a refused control patch changed the faults: " + state);

        // Huge bodies: over the limit declared, over the limit sent, and a large valid one.
        var big = new byte[9 * 1024 * 1024];
        Array.Fill(big, (byte)'a');
        await Send("huge bodies", "POST", Routes.Fill(Routes.GAMES, Routes.COMMIT, "StoryData"), Headers(session: session), big);
        await Send("huge bodies", "POST", Routes.CONTROL, Headers(), big, declared: 100L * 1024 * 1024, send: 64 * 1024, stall: true);
        var payload = Convert.ToBase64String(new byte[3 * 1024 * 1024 + 1]);
        await Send("huge bodies", "POST", Routes.Fill(Routes.GAMES, Routes.COMMIT, "Big"), Headers(session: session),
            Encoding.UTF8.GetBytes("{\"version\":0,\"description\":\"d\",\"data\":\"" + payload + "\"}"));

        // Half-sent bodies: the client dies part way, or stalls and says nothing more.
        var commit = Encoding.UTF8.GetBytes("{\"version\":0,\"description\":\"cut\",\"data\":\"" + Convert.ToBase64String(new byte[200_000]) + "\"}");
        for (var i = 0; i < 5; i++) await Send("half-sent bodies", "POST", Routes.Fill(Routes.GAMES, Routes.COMMIT, "StoryData"), Headers(session: session), commit, send: commit.Length / 2);
        await Send("half-sent bodies", "POST", Routes.Fill(Routes.GAMES, Routes.COMMIT, "StoryData"), Headers(session: session), commit, send: commit.Length / 3, stall: true);
        await Send("half-sent bodies", "POST", Routes.CONTROL, Headers(), "{\"rate\":1"u8.ToArray(), declared: 50, send: 9, stall: true);

        // Ranges and names that are not the server's.
        foreach (var range in new[] { "bytes=abc", "bytes=999999999999-", "bytes=-5", "bytes=5-1", "bytes=0-1,4-5", "items=0-1", "bytes=99999999999999999999-", "bytes=0-0", "bytes=10-", "bytes= 1-2", "bytes=-0" })
            await Send("bad ranges", "GET", Routes.Fill(Routes.DELIVERY, Routes.PACK, "Subtitles"), Headers(range: range));
        foreach (var name in new[] { "..%2F..%2FPacks.json", "%00", new string('x', 5000), "Subtitles%2F..", "Sub titles", "%C3%28" })
        {
            await Send("bad names", "GET", Routes.DELIVERY + "/packs/" + name, Headers());
            await Send("bad names", "POST", Routes.GAMES + "/saves/" + name + "/open", Headers(session: session), "{}"u8.ToArray());
            await Send("bad names", "POST", Routes.GAMES + "/achievements/" + name + "/unlock", Headers(session: session), []);
        }
        await Send("bad names", "GET", Routes.GAMES + Routes.SCREEN + "?ticket=guess", Headers(auth: null));
        await Send("bad names", "POST", Routes.Fill(Routes.GAMES, Routes.OPEN, "StoryData"), Headers(session: "made-up"), "{}"u8.ToArray());

        // Concurrent commits of one saved game: one wins each version, the others are told it moved on.
        for (var burst = 0; burst < 10; burst++)
        {
            var (_, opened) = await Send("concurrent commits", "POST", Routes.Fill(Routes.GAMES, Routes.OPEN, "Shared"), Headers(session: session), "{}"u8.ToArray());
            var version = JsonNode.Parse(opened)!["metadata"]!["version"]!.GetValue<long>();
            var results = await Task.WhenAll(Enumerable.Range(0, 16).Select(n => Send("concurrent commits", "POST", Routes.Fill(Routes.GAMES, Routes.COMMIT, "Shared"), Headers(session: session),
                Encoding.UTF8.GetBytes("{\"version\":" + version + ",\"description\":\"w" + n + "\",\"data\":\"" + Convert.ToBase64String(Encoding.UTF8.GetBytes("writer " + n + " burst " + burst)) + "\"}"))));
            if (results.Count(r => r.Item1 == 200) != 1) fiveHundreds.Enqueue("concurrent commits: " + results.Count(r => r.Item1 == 200) + " of 16 commits from one version succeeded");
        }
    }
    var torn = TornFiles(data);

    // SIGTERM in the middle of commits: it stops at once, and every saved game is one whole commit.
    var committed = new ConcurrentBag<string>();
    using var stop = new CancellationTokenSource();
    var writers = Enumerable.Range(0, 8).Select(w => Task.Run(async () =>
    {
        for (var n = 0; !stop.IsCancellationRequested; n++)
        {
            var (_, opened) = await http.SendAsync("POST", Routes.Fill(Routes.GAMES, Routes.OPEN, "Term"), Headers(session: session), "{}"u8.ToArray());
            if (JsonNode.Parse(opened.Length > 0 ? opened : "{}")?["metadata"]?["version"]?.GetValue<long>() is not { } version) continue;
            var text = "writer " + w + " commit " + n + " " + new string('p', 300_000);
            committed.Add(text);
            await http.SendAsync("POST", Routes.Fill(Routes.GAMES, Routes.COMMIT, "Term"), Headers(session: session),
                Encoding.UTF8.GetBytes("{\"version\":" + version + ",\"description\":\"t\",\"data\":\"" + Convert.ToBase64String(Encoding.UTF8.GetBytes(text)) + "\"}"));
        }
    })).ToArray();
    await Task.Delay(1500);
    var signalled = Stopwatch.StartNew();
    using (var kill = Process.Start("kill", ["-TERM", process.Id.ToString(CultureInfo.InvariantCulture)])) await kill.WaitForExitAsync();
    var exited = process.WaitForExit(30_000);
    var stopMs = signalled.Elapsed.TotalMilliseconds;
    var exitCode = exited ? process.ExitCode : -1;
    stop.Cancel();
    await Task.WhenAll(writers);
    if (!exited) process.Kill();
    process.Dispose();
    torn += TornFiles(data);
    var (again, port2) = Start(server, data, token);
    var http2 = new RawHttp(port2);
    var h2 = new Dictionary<string, string?> { ["Host"] = "127.0.0.1:" + port2, ["Authorization"] = "Bearer " + token, ["Content-Type"] = "application/json" };
    var (_, signIn) = await http2.SendAsync("POST", Routes.GAMES + Routes.SIGN_IN, h2, []);
    h2[Routes.SESSION_HEADER] = JsonNode.Parse(signIn)!["session"]!.ToString();
    var (_, read) = await http2.SendAsync("POST", Routes.Fill(Routes.GAMES, Routes.READ, "Term"), h2, "{}"u8.ToArray());
    var stored = Encoding.UTF8.GetString(Convert.FromBase64String(JsonNode.Parse(read)!["data"]!.ToString()));
    var whole = stored.Length == 0 || committed.Contains(stored);
    again.StandardInput.Close();
    if (!again.WaitForExit(10_000)) again.Kill();
    again.Dispose();

    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"abuse run against the platform-services server, {rounds} round(s), {clock.Elapsed.TotalSeconds:0.0} s"));
    Console.WriteLine("scenario              answers by HTTP status (0: none, the client had gone or was cut off)");
    foreach (var (scenario, counts) in statuses.OrderBy(s => s.Key, StringComparer.Ordinal))
        Console.WriteLine($"{scenario,-21} " + string.Join("  ", counts.OrderBy(c => c.Key).Select(c => c.Key + ": " + c.Value)));
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"SIGTERM mid-commit: stopped in {stopMs:0} ms with exit code {exitCode}; the saved game after it is {(whole ? "one whole commit" : "NOT a commit that was made")}"));
    foreach (var problem in fiveHundreds.Take(10)) Console.WriteLine("  " + problem);
    Console.WriteLine($"responses of 500: {fiveHundreds.Count}, torn files: {torn + (whole ? 0 : 1)}");
    return fiveHundreds.IsEmpty && torn == 0 && whole && exitCode == 0 && stopMs < 2000 ? 0 : 1;
}
finally
{
    try { Directory.Delete(data, true); } catch (IOException) { }
}

// Saved games and the achievements file that are not whole JSON, and writes left half-way.
static int TornFiles(string data)
{
    var torn = Directory.Exists(data) ? Directory.GetFiles(data, "*.writing", SearchOption.AllDirectories).Length : 0;
    foreach (var file in Directory.Exists(data) ? Directory.GetFiles(data, "*.json", SearchOption.AllDirectories) : [])
    {
        try
        {
            using var _ = JsonDocument.Parse(File.ReadAllBytes(file));
        }
        catch (JsonException)
        {
            torn++;
        }
    }
    return torn;
}

static (Process, int) Start(string server, string data, string token)
{
    var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardInput = true, RedirectStandardError = true };
    foreach (var a in new[] { server, "--port", "0", "--data", data, "--stop-with-input" }) start.ArgumentList.Add(a);
    start.Environment[Routes.TOKEN_VARIABLE] = token;
    var process = Process.Start(start)!;
    process.ErrorDataReceived += (_, _) => { };
    process.BeginErrorReadLine();
    var line = process.StandardOutput.ReadLine() ?? throw new InvalidOperationException("the server did not start");
    return (process, new Uri(line["Listening on ".Length..]).Port);
}

static string? FindServer()
{
    for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
    {
        var bin = Path.Combine(dir.FullName, "src", "Halcyra.PlatformServices", "bin");
        if (Directory.Exists(bin))
            return Directory.EnumerateFiles(bin, "Halcyra.PlatformServices.dll", SearchOption.AllDirectories)
                .Where(f => File.Exists(Path.ChangeExtension(f, ".runtimeconfig.json"))).OrderByDescending(File.GetLastWriteTimeUtc).FirstOrDefault();
    }
    return null;
}
