/*
 * Maps the games routes onto GamesStore and SessionRegistry and shapes their results as wire
 * replies. Sign-in gives out a session, the grouped routes pass SessionFilter before their handler
 * runs, and the achievements page is opened with a ticket that a signed-in call obtained. Handlers
 * that take a body read it first and return its refusal if there is one, then check names and
 * ranges, and only then touch the store. Those checks must stay ahead of the saved-game calls,
 * because the store throws on an invalid name.
 */
using System.Globalization;
using System.Net;
using System.Text;
using Halcyra.PlatformServices.Access;
using Halcyra.PlatformServices.Contracts;
using Halcyra.PlatformServices.Http;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.Logging;

namespace Halcyra.PlatformServices.Games;

/// <summary>Games services: sign-in, achievements (with a screen of their own) and saved games. Every answer is
/// JSON with a "status" naming the outcome as the phone's services do; all but sign-in need the session it gave.</summary>
internal static class GamesEndpoints
{
    public static void Map(IEndpointRouteBuilder app)
    {
        var games = app.MapGroup(Routes.GAMES);
        games.MapPost(Routes.SIGN_IN, SignIn);
        // Mapped outside the session group because the page is opened by its address alone; the
        // ticket in the query stands in for the session and the handler redeems it.
        games.MapGet(Routes.SCREEN, Screen).WithMetadata(new TicketedAttribute());

        // The empty prefix leaves the paths as they are; the group exists only to put the session
        // filter in front of the routes mapped on it.
        var signedIn = games.MapGroup("").AddEndpointFilter<SessionFilter>();
        // The operation name has to be one of FaultSettings.Operations, or a patch that tries to
        // make this route fail is refused.
        signedIn.MapGet(Routes.ACHIEVEMENTS, Achievements).WithMetadata(new OperationAttribute("achievements"));
        signedIn.MapPost(Routes.UNLOCK, Unlock).WithMetadata(new OperationAttribute("unlock"));
        signedIn.MapPost(Routes.STEPS, Steps).WithMetadata(new OperationAttribute("steps"));
        // Same path as the page above but a POST, and it shares the "achievements" name, so one
        // fault rule covers both the list and the new screen.
        signedIn.MapPost(Routes.SCREEN, NewScreen).WithMetadata(new OperationAttribute("achievements"));
        signedIn.MapGet(Routes.SAVES, Saves).WithMetadata(new OperationAttribute("fetch"));
        signedIn.MapPost(Routes.OPEN, Open).WithMetadata(new OperationAttribute("open"));
        signedIn.MapPost(Routes.READ, Read).WithMetadata(new OperationAttribute("read"));
        signedIn.MapPost(Routes.COMMIT, Commit).WithMetadata(new OperationAttribute("commit"));
        signedIn.MapPost(Routes.DELETE, Delete).WithMetadata(new OperationAttribute("delete"));
    }

    private static IResult SignIn(FaultSettings faults, SessionRegistry sessions, ServerOptions options, ILogger<SessionRegistry> log)
    {
        // Any failure rule for "signin" becomes InternalError whatever status it names, and it
        // outranks the configured outcome: a TimeoutError rule with SignIn set to Canceled still
        // answers internal error.
        var outcome = faults.FailureOf("signin") is not null ? SignInOutcome.InternalError : faults.SignIn;
        if (log.IsEnabled(LogLevel.Information)) log.LogInformation("Sign-in: {Outcome}", outcome);
        // A failed sign-in is told through the status in the body, and it returns before
        // NewSession, so no session is created for it.
        if (outcome != SignInOutcome.Success)
            return TypedResults.Json(new SignInReply(outcome == SignInOutcome.Canceled ? WireStatus.CANCELED : WireStatus.INTERNAL_ERROR), WireJson.Default.SignInReply);
        return TypedResults.Json(new SignInReply(WireStatus.SUCCESS, sessions.NewSession(), options.PlayerName, "local-player"), WireJson.Default.SignInReply);
    }

    /// <summary>
    /// The store hands back copies ordered by id, so building the reply needs no lock.
    /// </summary>
    private static IResult Achievements(GamesStore store)
        => TypedResults.Json(new AchievementsReply(WireStatus.SUCCESS, store.Achievements().Select(a => new AchievementWire(a.Id, a.Record.Unlocked, a.Record.Steps)).ToList()),
            WireJson.Default.AchievementsReply);

    /// <summary>
    /// Repeating an unlock is harmless: the flag is set again, the steps are kept and the answer is
    /// the same success.
    /// </summary>
    private static IResult Unlock(string id, GamesStore store)
    {
        if (!GamesStore.IsValidAchievementId(id)) return Replies.Status(WireStatus.BAD_INPUT_ERROR, "not an achievement id");
        store.Unlock(id);
        return Replies.Success();
    }

    /// <summary>
    /// Sets a floor for the count and does not add to it. The reply carries the stored number,
    /// which may exceed the one sent: with 50 stored, sending 30 answers 50.
    /// </summary>
    private static async Task<IResult> Steps(string id, HttpContext context, GamesStore store, ILogger<GamesStore> log)
    {
        var body = await WireBody.ReadAsync(context, WireJson.Default.StepsRequest, log).ConfigureAwait(false);
        if (body.Refusal is not null) return body.Refusal;
        if (!GamesStore.IsValidAchievementId(id) || body.Value!.Steps < 0) return Replies.Status(WireStatus.BAD_INPUT_ERROR, "steps need an achievement id and a count of 0 or more");
        return TypedResults.Json(new StepsReply(WireStatus.SUCCESS, store.SetStepsAtLeast(id, body.Value.Steps)), WireJson.Default.StepsReply);
    }

    /// <summary>
    /// Builds the address from the same route constants that Map uses, so link and route change
    /// together. It has no host, so the caller must resolve it against the server's address.
    /// </summary>
    private static IResult NewScreen(SessionRegistry sessions)
        => TypedResults.Json(new ScreenReply(WireStatus.SUCCESS, Routes.GAMES + Routes.SCREEN + "?" + Routes.TICKET_QUERY + "=" + sessions.NewTicket()), WireJson.Default.ScreenReply);

    private static IResult Screen(HttpContext context, SessionRegistry sessions, GamesStore store, ServerOptions options)
    {
        // Redeemed before any data is read; a refused ticket gets plain text instead of JSON,
        // since a person sees this page.
        if (!sessions.Redeem(context.Request.Query[Routes.TICKET_QUERY].ToString()))
            return TypedResults.Text("This achievements screen has expired; open it again from the game.", "text/plain", Encoding.UTF8, StatusCodes.Status403Forbidden);
        var rows = new StringBuilder();
        // Ids are encoded although new ones are checked on the way in, because those loaded from
        // the achievements file are not checked again.
        foreach (var (id, record) in store.Achievements())
            rows.Append("<tr><td>").Append(WebUtility.HtmlEncode(id)).Append("</td><td>").Append(record.Unlocked ? "unlocked" : "locked")
                .Append("</td><td>").Append(record.Steps).Append("</td></tr>");
        var html = "<!doctype html><html><head><meta charset=\"utf-8\"><title>Achievements</title></head><body><h1>Achievements of "
                   + WebUtility.HtmlEncode(options.PlayerName) + "</h1><table><tr><th>Achievement</th><th>State</th><th>Steps</th></tr>" + rows + "</table></body></html>";
        return TypedResults.Content(html, "text/html", Encoding.UTF8);
    }

    /// <summary>
    /// Only files that could be read are listed, which is why exists is simply true here.
    /// </summary>
    private static IResult Saves(GamesStore store)
        => TypedResults.Json(new SavesReply(WireStatus.SUCCESS, store.All().Select(s => Metadata(s.Name, s.Record, true)).ToList()), WireJson.Default.SavesReply);

    private static async Task<IResult> Open(string name, HttpContext context, GamesStore store, ILogger<GamesStore> log)
    {
        var body = await WireBody.ReadAsync(context, WireJson.Default.OpenRequest, log, () => new OpenRequest()).ConfigureAwait(false);
        if (body.Refusal is not null) return body.Refusal;
        if (!GamesStore.IsValidSaveName(name)) return Replies.Status(WireStatus.BAD_INPUT_ERROR, "not a saved-game name");
        // A missing policy counts as LastKnownGood, the rule that the store's Open applies when a
        // conflict is waiting.
        if (body.Value!.Policy is not ("LastKnownGood" or null)) return Replies.Status(WireStatus.BAD_INPUT_ERROR, "the only conflict policy is LastKnownGood");
        // An unknown name yields an empty record at version 0 and writes no file, so version above
        // 0 serves as the exists flag. The first commit must then be made from version 0. Opening
        // can write too: a waiting conflict is dropped and the record saved.
        var record = store.Open(name);
        return TypedResults.Json(new MetadataReply(WireStatus.SUCCESS, Metadata(name, record, record.Version > 0)), WireJson.Default.MetadataReply);
    }

    private static async Task<IResult> Read(string name, HttpContext context, GamesStore store, ILogger<GamesStore> log)
    {
        var body = await WireBody.ReadAsync(context, WireJson.Default.ReadRequest, log, () => new ReadRequest(0)).ConfigureAwait(false);
        if (body.Refusal is not null) return body.Refusal;
        if (!GamesStore.IsValidSaveName(name)) return Replies.Status(WireStatus.BAD_INPUT_ERROR, "not a saved-game name");
        // A name with nothing stored answers success with no bytes, just like a save whose data is
        // empty; use open to tell them apart. Unlike open, this leaves a waiting conflict in
        // place.
        return TypedResults.Json(new ReadReply(WireStatus.SUCCESS, store.Read(name)?.Data ?? []), WireJson.Default.ReadReply);
    }

    private static async Task<IResult> Commit(string name, HttpContext context, GamesStore store, ILogger<GamesStore> log)
    {
        var body = await WireBody.ReadAsync(context, WireJson.Default.CommitRequest, log).ConfigureAwait(false);
        if (body.Refusal is not null) return body.Refusal;
        var commit = body.Value!;
        // The limits are inclusive: 1023 UTF-16 characters of description and 3 * 1024 * 1024 =
        // 3145728 bytes of data still pass. Empty values pass too; only null is refused.
        if (!GamesStore.IsValidSaveName(name) || commit.Version < 0 || commit.Description is null || commit.Data is null
            || commit.Description.Length > GamesStore.MAX_DESCRIPTION || commit.Data.Length > GamesStore.MAX_DATA)
            return Replies.Status(WireStatus.BAD_INPUT_ERROR, "a commit needs a saved-game name, a version, a description and data within their limits");
        // The version sent must equal the stored one. With version 4 stored, a commit from 4 is
        // kept as version 5, while one from 3 gets a 409 carrying the metadata of version 4.
        var (committed, record) = store.Commit(name, commit.Version, commit.Description, commit.Data);
        if (!committed)
        {
            // The saved game moved on since it was opened: nothing changed, and the answer says what is held now.
            return TypedResults.Json(new MetadataReply(WireStatus.BAD_INPUT_ERROR, Metadata(name, record, record.Version > 0), WireStatus.CONFLICT_REASON),
                WireJson.Default.MetadataReply, statusCode: StatusCodes.Status409Conflict);
        }
        return TypedResults.Json(new MetadataReply(WireStatus.SUCCESS, Metadata(name, record, true)), WireJson.Default.MetadataReply);
    }

    /// <summary>
    /// The store's result is ignored, so deleting a name that does not exist also answers success.
    /// Versions start again from 0 if the name is used later.
    /// </summary>
    private static IResult Delete(string name, GamesStore store)
    {
        if (!GamesStore.IsValidSaveName(name)) return Replies.Status(WireStatus.BAD_INPUT_ERROR, "not a saved-game name");
        store.Delete(name);
        return Replies.Success();
    }

    /// <summary>
    /// Sends the data's length, not the data, which has to be fetched through read. The caller
    /// passes exists because the record does not hold it; a record never committed shows the
    /// default time, year 0001. The "O" format with the invariant culture keeps the time text the
    /// same under every server locale.
    /// </summary>
    private static SavedGameWire Metadata(string name, SavedGameRecord record, bool exists)
        => new(name, record.Description, record.Version, record.Data.Length, record.ModifiedUtc.ToString("O", CultureInfo.InvariantCulture), exists);
}
