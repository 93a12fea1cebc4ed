/*
 * Turns HTTP requests into calls on GamesStore, and results, refusals and injected faults back
 * into JSON. Map registers the routes; SignIn hands out a random session, and the other JSON
 * routes pass through Guarded, which checks that session before it runs the route's own work.
 * Routes that need a body read it first, because Guarded runs a synchronous delegate. The
 * achievements page works differently: a signed-in POST issues a short-lived ticket, and Screen
 * accepts that ticket in the URL in place of the session header. Sessions and tickets live in
 * memory, so a restarted server knows none of them.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Halcyra.PlatformServices.Games;

/// <summary>Games services: sign-in, achievements (with a screen of their own) and saved games. Every answer is
/// JSON with a "status" naming the outcome as the phone's services do; all but sign-in need the session it gave.</summary>
internal sealed class GamesEndpoints(GamesStore store, FaultSettings faults, string playerName, Action<string> log)
{
    public const string SESSION_HEADER = "X-Session";

    /// <summary>
    /// Used as a set that concurrent requests can share: Guarded looks only at whether the session
    /// is a key, not at the value.
    /// </summary>
    private readonly ConcurrentDictionary<string, bool> m_Sessions = new(StringComparer.Ordinal);
    /// <summary>
    /// The value is the ticket's expiry in UTC, because Screen compares it with DateTime.UtcNow.
    /// </summary>
    private readonly ConcurrentDictionary<string, DateTime> m_ScreenTickets = new(StringComparer.Ordinal);

    public void Map(IEndpointRouteBuilder app)
    {
        app.MapPost("/games/signin", SignIn);
        app.MapGet("/games/achievements", (HttpContext c) => Guarded(c, "achievements", () =>
            Ok(new JsonObject
            {
                ["achievements"] = new JsonArray(store.Achievements().Select(a => (JsonNode)new JsonObject
                {
                    ["id"] = a.Id, ["completed"] = a.Record.Unlocked, ["steps"] = a.Record.Steps,
                }).ToArray()),
            })));
        app.MapPost("/games/achievements/{id}/unlock", (HttpContext c, string id) => Guarded(c, "unlock", () =>
        {
            // Checked before the store is touched, so a malformed id becomes a 400 and leaves no
            // achievement behind.
            if (!GamesStore.IsValidAchievementId(id)) return Status("BadInputError");
            store.Unlock(id);
            return Ok();
        }));
        app.MapPost("/games/achievements/{id}/steps", async (HttpContext c, string id) =>
        {
            var body = await ReadBody(c).ConfigureAwait(false);
            return Guarded(c, "steps", () =>
            {
                var steps = Int(body?["steps"]);
                // Int gives null for a missing, fractional, quoted or too large number: 12 passes,
                // while 3.5, "12" and 3000000000 are refused. A body that was not valid JSON ends
                // here too, as null steps.
                if (!GamesStore.IsValidAchievementId(id) || steps is null or < 0) return Status("BadInputError");
                // Answers with the stored count, which can exceed the one sent: with 7 stored,
                // sending 5 returns 7.
                return Ok(new JsonObject { ["steps"] = store.SetStepsAtLeast(id, steps.Value) });
            });
        });
        app.MapPost("/games/achievements/screen", (HttpContext c) => Guarded(c, "achievements", () =>
        {
            // Sixteen random bytes give 32 hex digits, which need no escaping in the query string.
            var ticket = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
            m_ScreenTickets[ticket] = DateTime.UtcNow.AddMinutes(5);
            return Ok(new JsonObject { ["path"] = "/games/achievements/screen?ticket=" + ticket });
        }));
        app.MapGet("/games/achievements/screen", Screen);

        app.MapGet("/games/saves", (HttpContext c) => Guarded(c, "fetch", () =>
            Ok(new JsonObject { ["saves"] = new JsonArray(store.All().Select(s => (JsonNode)Metadata(s.Name, s.Record, true)).ToArray()) })));
        app.MapPost("/games/saves/{name}/open", async (HttpContext c, string name) =>
        {
            var body = await ReadBody(c).ConfigureAwait(false);
            return Guarded(c, "open", () =>
            {
                // LastKnownGood is the one policy accepted and also the default, so an absent or
                // malformed body still opens the game; a different policy is refused.
                if (!GamesStore.IsValidSaveName(name) || body?["policy"]?.ToString() is not ("LastKnownGood" or null)) return Status("BadInputError");
                var record = store.Open(name);
                // Open returns a version 0 record for a name with no saved game, so the version
                // decides what exists says.
                return Ok(new JsonObject { ["metadata"] = Metadata(name, record, record.Version > 0) });
            });
        });
        app.MapPost("/games/saves/{name}/read", (HttpContext c, string name) => Guarded(c, "read", () =>
        {
            if (!GamesStore.IsValidSaveName(name)) return Status("BadInputError");
            var record = store.Read(name);
            // A missing saved game is answered as Success with empty data, not as an error.
            return Ok(new JsonObject { ["data"] = Convert.ToBase64String(record?.Data ?? []) });
        }));
        app.MapPost("/games/saves/{name}/commit", async (HttpContext c, string name) =>
        {
            var body = await ReadBody(c).ConfigureAwait(false);
            return Guarded(c, "commit", () =>
            {
                var version = Long(body?["version"]);
                var description = body?["description"]?.ToString() ?? "";
                byte[] data;
                try
                {
                    // Text that is not base64 throws FormatException. It is caught here because
                    // Guarded handles only disk and access errors.
                    data = Convert.FromBase64String(body?["data"]?.ToString() ?? "");
                }
                catch (FormatException)
                {
                    return Status("BadInputError");
                }
                // The size limit applies to the decoded bytes: 3145728 of them take 4194304 base64
                // characters, which fits the server's 8 MiB request limit with room for the other
                // fields.
                if (!GamesStore.IsValidSaveName(name) || version is null or < 0 || description.Length > GamesStore.MAX_DESCRIPTION || data.Length > GamesStore.MAX_DATA)
                    return Status("BadInputError");
                var record = store.Commit(name, version.Value, description, data);
                // A conflicting commit also answers Success, with the metadata of the version the
                // store kept: committing from version 2 against a stored version 3 returns version
                // 3.
                return Ok(new JsonObject { ["metadata"] = Metadata(name, record, true) });
            });
        });
        app.MapPost("/games/saves/{name}/delete", (HttpContext c, string name) => Guarded(c, "delete", () =>
        {
            if (!GamesStore.IsValidSaveName(name)) return Status("BadInputError");
            // The result is ignored, so deleting a saved game that is not there succeeds as well.
            store.Delete(name);
            return Ok();
        }));
    }

    private IResult SignIn(HttpContext context)
    {
        var failure = faults.FailureOf("signin");
        // A configured signin failure is reported as InternalError whatever its own status, and it
        // overrides the configured outcome.
        var outcome = failure is not null ? SignInOutcome.InternalError : faults.SignIn;
        log("Sign-in: " + outcome);
        // A failed sign-in goes out with HTTP 200 and names the outcome only in the body, unlike
        // Status, which also sets an error code.
        if (outcome != SignInOutcome.Success)
            return Results.Json(new JsonObject { ["status"] = outcome == SignInOutcome.Canceled ? "Canceled" : "InternalError" });
        var session = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        m_Sessions[session] = true;
        return Results.Json(new JsonObject { ["status"] = "Success", ["session"] = session, ["displayName"] = playerName, ["playerId"] = "local-player" });
    }

    private IResult Screen(HttpContext context)
    {
        var ticket = context.Request.Query["ticket"].ToString();
        // Looking a ticket up does not consume it, so the page can be reloaded until the expiry
        // passes.
        if (!m_ScreenTickets.TryGetValue(ticket, out var until) || until < DateTime.UtcNow)
            return Results.Text("This achievements screen has expired; open it again from the game.", "text/plain", Encoding.UTF8, StatusCodes.Status403Forbidden);
        var rows = new StringBuilder();
        foreach (var (id, record) in store.Achievements())
            rows.Append("<tr><td>").Append(WebUtility.HtmlEncode(id)).Append("</td><td>").Append(record.Unlocked ? "unlocked" : "locked")
                .Append("</td><td>").Append(record.Steps).Append("</td></tr>");
        // The player name is free text from the options, so it is encoded before it enters the
        // markup.
        var html = "<!doctype html><html><head><meta charset=\"utf-8\"><title>Achievements</title></head><body><h1>Achievements of "
                   + WebUtility.HtmlEncode(playerName) + "</h1><table><tr><th>Achievement</th><th>State</th><th>Steps</th></tr>" + rows + "</table></body></html>";
        return Results.Content(html, "text/html", Encoding.UTF8);
    }

    /// <summary>
    /// The order matters: an unknown session is refused before an injected failure is considered,
    /// so a client sees the fault only after signing in. An injected failure returns without
    /// calling run, which leaves the store unchanged. Disk and access errors from run become
    /// InternalError; other exceptions pass through.
    /// </summary>
    private IResult Guarded(HttpContext context, string operation, Func<IResult> run)
    {
        var session = context.Request.Headers[SESSION_HEADER].ToString();
        if (string.IsNullOrEmpty(session) || !m_Sessions.ContainsKey(session)) return Status("AuthenticationError");
        if (faults.FailureOf(operation) is { } failure) return Status(failure);
        try
        {
            return run();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log(operation + " failed: " + e.Message);
            return Status("InternalError");
        }
    }

    /// <summary>
    /// Malformed JSON becomes null for the route to judge, while a request the client aborts still
    /// ends in an exception.
    /// </summary>
    private static async Task<JsonObject?> ReadBody(HttpContext context)
    {
        try
        {
            return await System.Text.Json.JsonSerializer.DeserializeAsync<JsonObject>(context.Request.Body, cancellationToken: context.RequestAborted).ConfigureAwait(false);
        }
        catch (System.Text.Json.JsonException)
        {
            return null;
        }
    }

    /// <summary>
    /// The caller passes exists because the record does not carry it. The bytes are described by
    /// their length alone; the read route delivers them.
    /// </summary>
    private static JsonObject Metadata(string name, SavedGameRecord record, bool exists) => new()
    {
        ["name"] = name,
        ["description"] = record.Description,
        ["version"] = record.Version,
        ["length"] = record.Data.Length,
        ["modified"] = record.ModifiedUtc.ToString("O", System.Globalization.CultureInfo.InvariantCulture),
        ["exists"] = exists,
    };

    /// <summary>
    /// Writes the status into the caller's own object, so pass one built for this answer.
    /// </summary>
    private static IResult Ok(JsonObject? body = null)
    {
        body ??= new JsonObject();
        body["status"] = "Success";
        return Results.Json(body);
    }

    /// <summary>
    /// Also receives statuses configured as faults. A name not listed, such as InternalError,
    /// becomes a 500.
    /// </summary>
    private static IResult Status(string status) => Results.Json(new JsonObject { ["status"] = status }, statusCode: status switch
    {
        "AuthenticationError" => StatusCodes.Status401Unauthorized,
        "BadInputError" => StatusCodes.Status400BadRequest,
        "TimeoutError" => StatusCodes.Status504GatewayTimeout,
        _ => StatusCodes.Status500InternalServerError,
    });

    private static long? Long(JsonNode? node) => node is JsonValue v && v.TryGetValue<long>(out var n) ? n : null;

    private static int? Int(JsonNode? node) => node is JsonValue v && v.TryGetValue<int>(out var n) ? n : null;
}
