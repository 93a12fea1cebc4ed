/*
 * Sends a running server malformed bodies, requests without its token and requests with a foreign
 * Host header, and checks both the refusal and that nothing changed behind it. The tests that need
 * a server start their own through Services and dispose of it, so faults, saved games and log
 * lines are not shared between them. Session signs in and Post sends exact bytes, and most of
 * these tests build on one or both. The last two tests need no server: they drive SessionRegistry
 * with a hand-moved clock and GamesStore on a temporary folder.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json.Nodes;
using Halcyra.PlatformServices.Access;
using Halcyra.PlatformServices.Games;
using Xunit;

namespace Halcyra.PlatformServices.Tests;

/// <summary>What someone else on this machine (or a web page in the player's browser) may send the server: requests
/// without the token or for another host, and bodies that are not the JSON the routes take.</summary>
public sealed class HardeningTests
{
    /// <summary>
    /// Needs a client that already carries the token, since sign-in is refused without it. A reply
    /// without a session member fails the calling test here, before its own request goes out.
    /// </summary>
    private static async Task<string> Session(HttpClient http)
        => JsonNode.Parse(await (await http.PostAsync("/games/signin", null)).Content.ReadAsStringAsync())!["session"]!.ToString();

    /// <summary>
    /// Takes bytes rather than a string so that a test can send what no string encoder would
    /// produce. The path is relative, so the client must have a base address. The answer's text is
    /// read before the response is disposed.
    /// </summary>
    private static async Task<(HttpStatusCode Code, string Body)> Post(HttpClient http, string path, byte[] body, string? session = null)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = new ByteArrayContent(body) };
        request.Content.Headers.ContentType = new("application/json");
        if (session is not null) request.Headers.Add("X-Session", session);
        using var response = await http.SendAsync(request);
        return (response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    public static TheoryData<string, string> BadBodies => new()
    {
        // route, body (\u00ff stands for a byte that is not UTF-8)
        { "/control", """{"rate":1,"rate":2}""" },
        { "/control", "{\"network\":\"wi\u00ffxi\"}" },
        { "/games/saves/StoryData/commit", """{"version":0,"version":1,"description":"d","data":"AQ=="}""" },
        { "/games/saves/StoryData/commit", "{\"version\":0,\"description\":\"caf\u00ff\",\"data\":\"AQ==\"}" },
        { "/games/saves/StoryData/commit", """{"version":0,"description":"\ud800","data":"AQ=="}""" },
        { "/games/saves/StoryData/commit", """{"version":0,"description":"d","data":"not base64!"}""" },
        { "/games/saves/StoryData/commit", """{"version":0,"description":"d","data":"AQ==","data":"Ag=="}""" },
        { "/games/achievements/merrow_achievement_02/steps", """{"steps":1,"steps":2}""" },
        { "/games/achievements/merrow_achievement_02/steps", "[1,2" },
    };

    [Theory]
    [MemberData(nameof(BadBodies))]
    public async Task A_body_with_a_key_twice_or_text_that_is_not_UTF_8_is_refused_with_its_reason_and_logged(string path, string body)
    {
        await using var services = await Services.StartAsync();
        var http = services.Http();
        var session = await Session(http);
        var bytes = body.Select(c => c == '\u00ff' ? (byte)0xFF : (byte)c).ToArray();
        var (code, answer) = await Post(http, path, bytes, session);
        Assert.Equal(HttpStatusCode.BadRequest, code);
        var reply = JsonNode.Parse(answer)!;
        // The routes differ in which member carries the explanation, so either will do; the whole
        // answer is shown if both are missing.
        Assert.False(string.IsNullOrEmpty((reply["reason"] ?? reply["error"])?.ToString()), answer);
        Assert.Contains(services.LogLines, l => l.StartsWith("Refused POST " + path + ": ", StringComparison.Ordinal));
        // Nothing of it took effect.
        Assert.Equal(0, services.Server.Faults.RateBytesPerSecond);
        // GetFiles throws when the folder is missing, so this also relies on the server having
        // made the saves folder before any commit succeeded.
        Assert.Empty(Directory.GetFiles(Path.Combine(services.Data, "saves")));
    }

    /// <summary>
    /// In the first three rows a valid rate comes before the bad part. A server that applied
    /// members as it read them would answer 400 and still be left with 12345.
    /// </summary>
    [Theory]
    [InlineData("""{"rate":12345,"bogus":1}""", "not understood: bogus")]
    [InlineData("""{"rate":12345,"network":"moon"}""", "network must be wifi, cellular or none")]
    [InlineData("""{"rate":12345,"fail":{"commit":"Sometimes"}}""", "fail: not understood: commit=Sometimes")]
    [InlineData("""{"rate":-1}""", "rate must be 0 or more")]
    public async Task A_control_patch_is_applied_whole_or_not_at_all(string patch, string reason)
    {
        await using var services = await Services.StartAsync();
        var (code, answer) = await Post(services.Http(), "/control", Encoding.UTF8.GetBytes(patch));
        Assert.Equal(HttpStatusCode.BadRequest, code);
        Assert.Equal(reason, JsonNode.Parse(answer)!["error"]!.ToString());
        Assert.Equal(0, services.Server.Faults.RateBytesPerSecond);
        Assert.Equal(NetworkType.Wifi, services.Server.Faults.Network);
        Assert.Null(services.Server.Faults.FailureOf("commit"));

        // The same rate with a valid network is accepted, which shows that the refusals above came
        // from the other members and not from 12345.
        var (ok, state) = await Post(services.Http(), "/control", """{"rate":12345,"network":"cellular"}"""u8.ToArray());
        Assert.Equal(HttpStatusCode.OK, ok);
        Assert.Equal((12345L, "cellular"), (JsonNode.Parse(state)!["rate"]!.GetValue<long>(), JsonNode.Parse(state)!["network"]!.ToString()));
    }

    [Fact]
    public async Task A_server_started_without_a_token_makes_one_and_every_request_needs_it()
    {
        await using var services = await Services.StartAsync();
        Assert.Equal(64, services.Server.Token.Length);
        using var anonymous = new HttpClient { BaseAddress = services.Server.Url };
        Assert.Equal(HttpStatusCode.Unauthorized, (await anonymous.GetAsync("/delivery/packs")).StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, (await anonymous.PostAsync("/games/signin", null)).StatusCode);
        // What a web page could send: a plain-text POST, no token.
        Assert.Equal(HttpStatusCode.Unauthorized, (await anonymous.PostAsync("/control", new StringContent("{\"network\":\"none\"}", Encoding.UTF8, "text/plain"))).StatusCode);
        // The refused body asked for none, so Wifi shows that the token is checked before the
        // patch is applied.
        Assert.Equal(NetworkType.Wifi, services.Server.Faults.Network);
        // The same route answers once the client carries the token, so the 401 above was not about
        // the path.
        Assert.Equal(HttpStatusCode.OK, (await services.Http().GetAsync("/delivery/packs")).StatusCode);
    }

    [Theory]
    [InlineData("evil.example", false)]
    [InlineData("evil.example:{port}", false)]
    [InlineData("127.0.0.1", false)]
    [InlineData("127.0.0.1:1", false)]
    [InlineData("127.0.0.2:{port}", false)]
    [InlineData("127.0.0.1:{port}", true)]
    [InlineData("localhost:{port}", true)]
    public async Task Only_requests_that_name_this_server_as_it_listens_are_served(string host, bool served)
    {
        await using var services = await Services.StartAsync();
        var port = services.Server.Url.Port;
        // A plain socket connects to loopback whatever the Host header says, and sends that header
        // exactly as the row gives it.
        using var socket = new TcpClient();
        await socket.ConnectAsync(IPAddress.Loopback, port);
        var stream = socket.GetStream();
        // The token is valid in every row, so only Host can decide the outcome. Content-Length
        // must equal the body's 18 bytes: change the body and this number together. Connection:
        // close makes the server end the stream, without which ReadToEndAsync would keep waiting.
        var head = "POST /control HTTP/1.1\r\nHost: " + host.Replace("{port}", port.ToString(), StringComparison.Ordinal) + "\r\nAuthorization: Bearer " + services.Server.Token
                   + "\r\nContent-Type: text/plain\r\nContent-Length: 18\r\nConnection: close\r\n\r\n{\"network\":\"none\"}";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head));
        var answer = await new StreamReader(stream).ReadToEndAsync();
        Assert.StartsWith(served ? "HTTP/1.1 200" : "HTTP/1.1 421", answer, StringComparison.Ordinal);
        // The state is checked as well as the status: a 421 must leave Wifi in place, and a served
        // request must really have switched the network to None.
        Assert.Equal(served ? NetworkType.None : NetworkType.Wifi, services.Server.Faults.Network);
    }

    [Fact]
    public async Task An_achievements_screen_ticket_opens_the_screen_once()
    {
        await using var services = await Services.StartAsync();
        var http = services.Http();
        var session = await Session(http);
        var (_, screen) = await Post(http, "/games/achievements/screen", [], session);
        var page = new Uri(services.Server.Url, JsonNode.Parse(screen)!["path"]!.ToString());
        // This client has neither token nor session header, like a browser given a link, so the
        // address alone must open the page. The first GET uses the ticket up and the second gets
        // 403.
        using var browser = new HttpClient();
        Assert.Equal(HttpStatusCode.OK, (await browser.GetAsync(page)).StatusCode);
        Assert.Equal(HttpStatusCode.Forbidden, (await browser.GetAsync(page)).StatusCode);
    }

    /// <summary>
    /// Time stands still unless a test moves Now, so expiry can be checked without waiting.
    /// </summary>
    private sealed class ManualClock : TimeProvider
    {
        public DateTimeOffset Now = new(2030, 1, 1, 0, 0, 0, TimeSpan.Zero);
        public override DateTimeOffset GetUtcNow() => Now;
    }

    [Fact]
    public void Sessions_expire_when_idle_and_tickets_once_used_or_old_and_both_are_bounded()
    {
        var clock = new ManualClock();
        var registry = new SessionRegistry(clock);
        var session = registry.NewSession();
        clock.Now += SessionRegistry.SESSION_IDLE / 2;
        Assert.True(registry.Touch(session));
        // By now the session is one minute older than SESSION_IDLE, but only half of it plus a
        // minute has passed since the last Touch. It survives only if Touch restarts the idle
        // time.
        clock.Now += SessionRegistry.SESSION_IDLE / 2 + TimeSpan.FromMinutes(1);
        Assert.True(registry.Touch(session), "using a session keeps it alive");
        clock.Now += SessionRegistry.SESSION_IDLE + TimeSpan.FromSeconds(1);
        Assert.False(registry.Touch(session));
        Assert.False(registry.Touch("made-up"));

        var ticket = registry.NewTicket();
        Assert.True(registry.Redeem(ticket));
        Assert.False(registry.Redeem(ticket));
        var old = registry.NewTicket();
        clock.Now += SessionRegistry.TICKET_LIFETIME + TimeSpan.FromSeconds(1);
        Assert.False(registry.Redeem(old));

        // Twenty thousand sign-ins keep at most the bound, and the newest ones are live.
        var last = "";
        // The clock does not move during these loops, so nothing can expire by age and only the
        // count limits can hold the numbers down. Both loops must run past their limits for the
        // exact counts below to hold.
        for (var i = 0; i < 20_000; i++) last = registry.NewSession();
        for (var i = 0; i < 1_000; i++) registry.NewTicket();
        Assert.Equal(SessionRegistry.MAX_SESSIONS, registry.SessionCount);
        Assert.Equal(SessionRegistry.MAX_TICKETS, registry.TicketCount);
        Assert.True(registry.Touch(last));
    }

    [Fact]
    public void An_unreadable_saved_game_set_aside_twice_in_one_second_keeps_both_copies()
    {
        var folder = Path.Combine(Path.GetTempPath(), "halcyra-aside-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            // The constructor has to create the saves folder, since the test writes into it before
            // calling anything else on the store.
            var store = new GamesStore(folder, Microsoft.Extensions.Logging.Abstractions.NullLogger<GamesStore>.Instance);
            var file = Path.Combine(folder, "saves", "StoryData.json");
            File.WriteAllText(file, "{torn");
            Assert.Null(store.Read("StoryData"));
            // Written straight after the first read, so both copies are normally set aside within
            // one second and a name made from the second alone would clash.
            File.WriteAllText(file, "{torn again");
            Assert.Null(store.Read("StoryData"));
            Assert.False(File.Exists(file));
            // Directory listings come in no guaranteed order, so the contents are sorted; "{torn"
            // sorts first as the prefix of the other.
            var aside = Directory.GetFiles(Path.Combine(folder, "saves"), "StoryData.json.unreadable-*").Select(File.ReadAllText).Order().ToArray();
            Assert.Equal(["{torn", "{torn again"], aside);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}
