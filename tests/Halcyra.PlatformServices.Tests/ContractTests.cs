/*
 * Runs the real server and the engine's client against each other and holds their traffic to one
 * table of routes and records. The first test compares sets of routes without sending a request.
 * The second starts a server with a recording callback, drives the client through its operations,
 * and passes the recorded bodies through Strict once the server has been disposed. The queue of
 * recorded exchanges is the state both sides share: the callback fills it while the test thread is
 * still making calls. A new route therefore needs an entry in s_Bodies and a request in the second
 * test.
 */
using System.Collections.Concurrent;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Halcyra.Engine.Services.Delivery;
using Halcyra.Engine.Services.Online;
using Halcyra.PlatformServices.Contracts;
using Xunit;

namespace Halcyra.PlatformServices.Tests;

/// <summary>Client and server against one contract: the server maps exactly the routes of <see cref="Routes"/>, every
/// request the client makes lands on one of them, and every JSON body either side sends is its route's record with
/// no field missing and none extra.</summary>
public sealed class ContractTests
{
    // The records each route takes and answers (null: no JSON body that way).
    private static readonly Dictionary<(string, string), (Type? Request, Type Reply)> s_Bodies = new()
    {
        [("GET", Routes.DELIVERY + Routes.PACKS)] = (null, typeof(PacksReply)),
        [("GET", Routes.DELIVERY + Routes.NETWORK)] = (null, typeof(NetworkReply)),
        [("GET", Routes.DELIVERY + Routes.PACK)] = (null, typeof(ErrorReply)),
        [("POST", Routes.GAMES + Routes.SIGN_IN)] = (null, typeof(SignInReply)),
        [("GET", Routes.GAMES + Routes.ACHIEVEMENTS)] = (null, typeof(AchievementsReply)),
        [("POST", Routes.GAMES + Routes.UNLOCK)] = (null, typeof(StatusReply)),
        [("POST", Routes.GAMES + Routes.STEPS)] = (typeof(StepsRequest), typeof(StepsReply)),
        [("POST", Routes.GAMES + Routes.SCREEN)] = (null, typeof(ScreenReply)),
        [("GET", Routes.GAMES + Routes.SCREEN)] = (null, typeof(StatusReply)),
        [("GET", Routes.GAMES + Routes.SAVES)] = (null, typeof(SavesReply)),
        [("POST", Routes.GAMES + Routes.OPEN)] = (typeof(OpenRequest), typeof(MetadataReply)),
        [("POST", Routes.GAMES + Routes.READ)] = (typeof(ReadRequest), typeof(ReadReply)),
        [("POST", Routes.GAMES + Routes.COMMIT)] = (typeof(CommitRequest), typeof(MetadataReply)),
        [("POST", Routes.GAMES + Routes.DELETE)] = (null, typeof(StatusReply)),
        [("GET", Routes.CONTROL)] = (null, typeof(ControlState)),
        [("POST", Routes.CONTROL)] = (typeof(ControlPatch), typeof(ControlState)),
    };

    /// <summary>
    /// Copies the options both sides use and makes reading stricter: a JSON member the record lacks
    /// throws, and so does a constructor parameter without a default that the JSON leaves out.
    /// Metadata comes from WireJson alone, so a record that is not registered there makes
    /// GetTypeInfo throw instead of falling back to reflection.
    /// </summary>
    private static readonly JsonSerializerOptions s_Strict = new(WireJson.Default.Options)
    {
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        RespectRequiredConstructorParameters = true,
        TypeInfoResolver = WireJson.Default,
    };

    [Fact]
    public async Task The_server_maps_the_contract_s_routes_and_nothing_else()
    {
        await using var services = await Services.StartAsync();
        // Both sides are sorted because mapping order is not part of the contract. Duplicates stay
        // in, so a route mapped twice fails as well.
        Assert.Equal(Routes.All.Order(), services.Server.MappedRoutes().Order());
        // Keeps the table complete, so that a route without an entry fails here by name and not as
        // a missing key in the other test.
        Assert.Equal(Routes.All.Order(), s_Bodies.Keys.Order());
    }

    [Fact]
    public async Task Every_request_of_the_client_lands_on_a_route_and_every_body_is_the_route_s_record()
    {
        // The server calls back while the test thread polls the queue, hence a concurrent one.
        // Route is null when a request matched nothing the server maps.
        var seen = new ConcurrentQueue<(string Method, string? Route, int Status, byte[] Request, byte[] Response)>();
        var root = Path.Combine(Path.GetTempPath(), "halcyra-contract-" + Guid.NewGuid().ToString("N")[..8]);
        var server = await PlatformServer.StartAsync(new ServerOptions { PacksFolder = Services.Packs, DataFolder = Path.Combine(root, "server") }, null, null, null,
            (method, route, status, request, response) => seen.Enqueue((method, route, status, request, response)));
        try
        {
            // Declared inside the try, so the connection is disposed before the finally block
            // takes the server down.
            using var connection = new PlatformServicesConnection(server.Url, server.Token);
            var games = new GamesServicesClient(connection) { OpenPage = _ => true };
            // Turns a callback into a blocking call: the callback completes the task, and a client
            // that never answers fails after 20 seconds instead of hanging the run. Continuations
            // run asynchronously so that completing the task does not run waiting code on the
            // client's callback thread.
            T Wait<T>(Action<Action<T>> call)
            {
                var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
                call(done.SetResult);
                Assert.True(done.Task.Wait(TimeSpan.FromSeconds(20)), "no answer");
                return done.Task.Result;
            }

            // Every operation of the client once, a refused commit included.
            Assert.Equal(SignInStatus.Success, Wait<SignInStatus>(games.SignIn));
            Assert.True(Wait<bool>(d => games.UnlockAchievement("merrow_achievement_01", d)));
            Assert.True(Wait<bool>(d => games.SetStepsAtLeast("merrow_achievement_02", 2, d)));
            Assert.Single(Wait<IReadOnlyList<ServiceAchievement>>(games.LoadAchievements), a => a.Completed);
            games.ShowAchievementsUI();
            // OpenPage only returns true here, so no page is fetched by itself. The test waits for
            // the link to be recorded and then requests it as a browser would, which covers the
            // screen's GET route.
            Services.WaitFor(() => games.LastAchievementsScreen is not null);
            using (var browser = new HttpClient()) await browser.GetAsync(games.LastAchievementsScreen);
            var saves = games.SavedGames;
            var opened = Wait<(SavedGameRequestStatus, SavedGameMetadata?)>(d => saves.OpenWithAutomaticConflictResolution("StoryData", DataSource.ReadCacheOrNetwork,
                ConflictResolutionStrategy.UseLastKnownGood, (s, m) => d((s, m)))).Item2!;
            // This commit moves the saved game from version 0 to 1. The next line commits from the
            // same metadata, which is stale by then and must be refused.
            Assert.Equal(SavedGameRequestStatus.Success, Wait<(SavedGameRequestStatus, SavedGameMetadata?)>(d => saves.CommitUpdate(opened, "Story Data", [1, 2], (s, m) => d((s, m)))).Item1);
            Assert.Equal(SavedGameRequestStatus.BadInputError, Wait<(SavedGameRequestStatus, SavedGameMetadata?)>(d => saves.CommitUpdate(opened, "Stale", [3], (s, m) => d((s, m)))).Item1);
            // The opened metadata still says version 0, so a copy with version 1 is used to ask
            // for the bytes just committed.
            Assert.Equal([1, 2], Wait<(SavedGameRequestStatus, byte[]?)>(d => saves.ReadBinaryData(opened with { Version = 1 }, (s, b) => d((s, b)))).Item2);
            Assert.Single(Wait<(SavedGameRequestStatus, List<SavedGameMetadata>)>(d => saves.FetchAllSavedGames(DataSource.ReadNetworkOnly, (s, l) => d((s, l)))).Item2);
            saves.Delete(opened);
            // Delete takes no callback, so its arrival is read from the server's record.
            Services.WaitFor(() => seen.Any(r => r.Route == Routes.GAMES + Routes.DELETE));
            using var delivery = new OnlineAssetDelivery(connection, Path.Combine(root, "install"), Services.Packs, []);
            var pack = delivery.RetrievePack("Subtitles");
            Services.WaitFinished(pack);
            Assert.Equal(AssetPackStatus.Available, pack.Status);
            // A plain HttpClient makes the remaining requests directly, so that the coverage check
            // below sees these routes whatever the client has asked for. The switch to cellular
            // comes after the pack has finished, since a pack on cellular waits for wifi.
            var control = new HttpClient { BaseAddress = server.Url };
            control.DefaultRequestHeaders.Authorization = new("Bearer", server.Token);
            using (control)
            {
                await control.GetAsync(Routes.DELIVERY + Routes.NETWORK);
                await control.GetAsync(Routes.CONTROL);
                await control.PostAsync(Routes.CONTROL, new StringContent("""{"network":"cellular","fail":{}}""", System.Text.Encoding.UTF8, "application/json"));
                await control.GetAsync(Routes.Fill(Routes.DELIVERY, Routes.PACK, "Chapter2"));
            }
        }
        finally
        {
            // The server goes first: its data folder lies under the root deleted next, and the
            // checks below need the record complete.
            await server.DisposeAsync();
            Directory.Delete(root, true);
        }

        // Comes before the checks that use the route as a non-null key, and names the method of a
        // stray request.
        Assert.All(seen, r => Assert.True(r.Route is not null, r.Method + " of the client matched no route of the server"));
        // Coverage: a route nobody requested fails here, so its bodies cannot go unchecked
        // unnoticed.
        Assert.Equal(Routes.All.Order(), seen.Select(r => (r.Method, r.Route!)).Distinct().Order());
        foreach (var (method, route, status, request, response) in seen)
        {
            var (requestType, replyType) = s_Bodies[(method, route!)];
            if (requestType is not null && request.Length > 0) Strict(requestType, request, method + " " + route + " request");
            // A 400 or 401 answers with a StatusReply in place of the route's usual record, so
            // such an answer on the commit route is not read as a MetadataReply. Routes listed
            // with ErrorReply keep it for these statuses too. Empty bodies are skipped.
            if (response.Length > 0) Strict(status is 401 or 400 && replyType != typeof(ErrorReply) ? typeof(StatusReply) : replyType, response, method + " " + route + " " + status);
        }
    }

    private static void Strict(Type type, byte[] json, string what)
    {
        try
        {
            // The JSON literal null deserializes without an exception, so the result is checked as
            // well.
            Assert.NotNull(JsonSerializer.Deserialize(json, s_Strict.GetTypeInfo(type)));
        }
        catch (JsonException e)
        {
            // Rethrown as a test failure that carries the route and the body, which the bare
            // exception would not show.
            Assert.Fail(what + " is not its record: " + e.Message + " in " + System.Text.Encoding.UTF8.GetString(json));
        }
    }
}
