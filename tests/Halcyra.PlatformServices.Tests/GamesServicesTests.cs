/*
 * Checks sign-in, saved games and achievements through the engine's client against a real server.
 * The client answers through callbacks, which the Wait helpers turn into return values so that
 * steps run in order. SignedIn comes before the saved game and achievement calls, which need a
 * session. Saved games follow a chain: open gives metadata with a version, commit and read take
 * that metadata, and a commit from an old version is refused. Several tests abort the server to
 * tell what comes from the client's cache from what needs the network.
 */
using System.Text;
using Halcyra.Engine.Services.Online;
using Xunit;

namespace Halcyra.PlatformServices.Tests;

public sealed class GamesServicesTests
{
    /// <summary>
    /// Blocks until the callback delivers its value and fails after 20 seconds without one. The
    /// callback may come only once, since setting the result a second time throws.
    /// </summary>
    private static T Wait<T>(Action<Action<T>> call)
    {
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        call(done.SetResult);
        Assert.True(done.Task.Wait(TimeSpan.FromSeconds(20)), "no answer");
        return done.Task.Result;
    }

    /// <summary>
    /// For callbacks with a status and a value: joins both into a tuple and leaves the waiting to
    /// the overload above.
    /// </summary>
    private static (SavedGameRequestStatus, TValue) Wait<TValue>(Action<Action<SavedGameRequestStatus, TValue>> call)
        => Wait<(SavedGameRequestStatus, TValue)>(done => call((s, v) => done((s, v))));

    private static GamesServicesClient SignedIn(Services services)
    {
        var client = new GamesServicesClient(services.Connection);
        Assert.Equal(SignInStatus.Success, Wait<SignInStatus>(client.SignIn));
        return client;
    }

    /// <summary>
    /// The server is told how sign-in ends, and each outcome must reach the client as the matching
    /// status.
    /// </summary>
    [Theory]
    [InlineData(SignInOutcome.Success, SignInStatus.Success, true)]
    [InlineData(SignInOutcome.Canceled, SignInStatus.Canceled, false)]
    [InlineData(SignInOutcome.InternalError, SignInStatus.InternalError, false)]
    public async Task Sign_in_ends_as_the_server_is_told(SignInOutcome outcome, SignInStatus status, bool authenticated)
    {
        await using var services = await Services.StartAsync(new ServerOptions { SignIn = outcome, PlayerName = "Ada" });
        var client = new GamesServicesClient(services.Connection);
        Assert.Equal(status, Wait<SignInStatus>(client.SignIn));
        Assert.Equal(authenticated, client.IsAuthenticated);
        Assert.Equal(authenticated ? "Ada" : "", client.UserDisplayName);
        // Without a session a saved game request must report an authentication error, not an empty
        // list that would look like a player without saves.
        if (!authenticated)
            Assert.Equal(SavedGameRequestStatus.AuthenticationError, Wait<List<SavedGameMetadata>>(done => client.SavedGames.FetchAllSavedGames(DataSource.ReadNetworkOnly, done)).Item1);
    }

    [Fact]
    public async Task A_saved_game_opens_empty_commits_reads_back_lists_and_deletes()
    {
        await using var services = await Services.StartAsync();
        var saves = SignedIn(services).SavedGames;
        var (status, opened) = Wait<SavedGameMetadata?>(d => saves.OpenWithAutomaticConflictResolution("StoryData", DataSource.ReadCacheOrNetwork, ConflictResolutionStrategy.UseLastKnownGood, d));
        Assert.Equal(SavedGameRequestStatus.Success, status);
        // Opening a name that was never saved is a success, not an error. Exists tells the
        // difference, and reading such a game gives an empty array and not null.
        Assert.False(opened!.Exists);
        Assert.Empty(Wait<byte[]?>(d => saves.ReadBinaryData(opened, d)).Item2!);

        var data = Encoding.UTF8.GetBytes("{\"m_State\":1}");
        var (committed, updated) = Wait<SavedGameMetadata?>(d => saves.CommitUpdate(opened, "Story Data", data, d));
        Assert.Equal(SavedGameRequestStatus.Success, committed);
        // The first commit takes the version from 0 to 1, and the length is that of the bytes
        // sent, 13 for this text.
        Assert.Equal(("Story Data", 1L, (long)data.Length), (updated!.Description, updated.Version, updated.Length));

        // Opened again from the network, so that the read follows what the server reports and not
        // the metadata the commit returned.
        var (_, reopened) = Wait<SavedGameMetadata?>(d => saves.OpenWithAutomaticConflictResolution("StoryData", DataSource.ReadNetworkOnly, ConflictResolutionStrategy.UseLastKnownGood, d));
        Assert.Equal(data, Wait<byte[]?>(d => saves.ReadBinaryData(reopened!, d)).Item2);
        var (_, list) = Wait<List<SavedGameMetadata>>(d => saves.FetchAllSavedGames(DataSource.ReadNetworkOnly, d));
        Assert.Equal(["StoryData"], list.Select(m => m.Name));

        saves.Delete(reopened!);
        // Delete has no callback, so the list is fetched again until the game is gone from it.
        Services.WaitFor(() => Wait<List<SavedGameMetadata>>(d => saves.FetchAllSavedGames(DataSource.ReadNetworkOnly, d)).Item2.Count == 0);
    }

    [Fact]
    public async Task A_commit_from_a_version_the_service_has_moved_past_is_refused_and_the_client_keeps_what_the_service_holds()
    {
        await using var services = await Services.StartAsync();
        var saves = SignedIn(services).SavedGames;
        // This metadata stays at version 0 for the whole test, which makes each later commit from
        // it stale after the first has succeeded.
        var (_, first) = Wait<SavedGameMetadata?>(d => saves.OpenWithAutomaticConflictResolution("OptionsData", DataSource.ReadCacheOrNetwork, ConflictResolutionStrategy.UseLastKnownGood, d));
        Assert.Equal(SavedGameRequestStatus.Success, Wait<SavedGameMetadata?>(d => saves.CommitUpdate(first!, "a", [1], d)).Item1);
        // Another device committed from the same version meanwhile: this one is stale.
        var (stale, refused) = Wait<SavedGameMetadata?>(d => saves.CommitUpdate(first!, "b", [2], d));
        Assert.Equal(SavedGameRequestStatus.BadInputError, stale);
        Assert.Null(refused);
        // The server's log gives the reason, which tells this refusal apart from other causes of
        // BadInputError.
        Assert.Contains(services.LogLines, l => l.Contains("commit from version 0 refused, the service holds version 1", StringComparison.Ordinal));

        var (_, held) = Wait<SavedGameMetadata?>(d => saves.OpenWithAutomaticConflictResolution("OptionsData", DataSource.ReadNetworkOnly, ConflictResolutionStrategy.UseLastKnownGood, d));
        // Description, version and bytes must all be those of the first commit: a refused one may
        // not change even a part of them.
        Assert.Equal(("a", 1L), (held!.Description, held.Version));
        Assert.Equal(new byte[] { 1 }, Wait<byte[]?>(d => saves.ReadBinaryData(held, d)).Item2);

        // With the server out of reach, the client's cache answers with what the service held, never the refused bytes.
        Assert.Equal(SavedGameRequestStatus.BadInputError, Wait<SavedGameMetadata?>(d => saves.CommitUpdate(first!, "c", [3], d)).Item1);
        // The refused commit just before this is the last thing the client sent. Had it put those
        // bytes in its cache, the reads below would show 3 instead of 1.
        await services.Server.AbortAsync();
        var (_, cached) = Wait<SavedGameMetadata?>(d => saves.OpenWithAutomaticConflictResolution("OptionsData", DataSource.ReadCacheOrNetwork, ConflictResolutionStrategy.UseLastKnownGood, d));
        Assert.Equal(("a", 1L), (cached!.Description, cached.Version));
        Assert.Equal(new byte[] { 1 }, Wait<byte[]?>(d => saves.ReadBinaryData(cached, d)).Item2);
        await services.StartServerAsync(new ServerOptions { Port = services.Server.Url.Port });
    }

    [Theory]
    [InlineData("commit", "TimeoutError", SavedGameRequestStatus.TimeoutError)]
    [InlineData("commit", "AuthenticationError", SavedGameRequestStatus.AuthenticationError)]
    [InlineData("open", "InternalError", SavedGameRequestStatus.InternalError)]
    [InlineData("open", "BadInputError", SavedGameRequestStatus.BadInputError)]
    public async Task An_operation_told_to_fail_reports_that_status(string operation, string failure, SavedGameRequestStatus expected)
    {
        await using var services = await Services.StartAsync();
        var saves = SignedIn(services).SavedGames;
        // Opened before the failure is set, so the commit cases have valid metadata and can fail
        // only because they were told to.
        var (_, opened) = Wait<SavedGameMetadata?>(d => saves.OpenWithAutomaticConflictResolution("StoryData", DataSource.ReadNetworkOnly, ConflictResolutionStrategy.UseLastKnownGood, d));
        // Builds a change such as {"fail":{"commit":"TimeoutError"}}, with the operation as the
        // key and the status to report as the value.
        services.Server.Faults.Apply(new() { ["fail"] = new System.Text.Json.Nodes.JsonObject { [operation] = failure } });
        var status = operation == "commit"
            ? Wait<SavedGameMetadata?>(d => saves.CommitUpdate(opened!, "x", [1], d)).Item1
            : Wait<SavedGameMetadata?>(d => saves.OpenWithAutomaticConflictResolution("StoryData", DataSource.ReadNetworkOnly, ConflictResolutionStrategy.UseLastKnownGood, d)).Item1;
        Assert.Equal(expected, status);
    }

    [Fact]
    public async Task Names_that_are_not_plain_are_refused_as_bad_input()
    {
        await using var services = await Services.StartAsync();
        var saves = SignedIn(services).SavedGames;
        // A path upwards, a space, a name of 101 letters and a dot: each breaks the rule for names
        // in a different way.
        foreach (var name in new[] { "../escape", "a b", new string('x', 101), "dot.ted" })
            Assert.Equal(SavedGameRequestStatus.BadInputError,
                Wait<SavedGameMetadata?>(d => saves.OpenWithAutomaticConflictResolution(name, DataSource.ReadNetworkOnly, ConflictResolutionStrategy.UseLastKnownGood, d)).Item1);
        // The data folder must hold no file at all, so a refused name may not leave one behind,
        // even an empty one.
        Assert.Empty(Directory.GetFiles(services.Data, "*", SearchOption.AllDirectories));
    }

    [Fact]
    public async Task A_server_out_of_reach_answers_cache_or_network_reads_from_what_was_last_seen()
    {
        await using var services = await Services.StartAsync();
        var saves = SignedIn(services).SavedGames;
        var (_, opened) = Wait<SavedGameMetadata?>(d => saves.OpenWithAutomaticConflictResolution("StoryData", DataSource.ReadCacheOrNetwork, ConflictResolutionStrategy.UseLastKnownGood, d));
        // Nothing is read between this commit and the loss of the server, so the bytes 7, 7 found
        // below were cached by the commit itself.
        var (_, updated) = Wait<SavedGameMetadata?>(d => saves.CommitUpdate(opened!, "t", [7, 7], d));
        await services.Server.AbortAsync();
        var (status, cached) = Wait<SavedGameMetadata?>(d => saves.OpenWithAutomaticConflictResolution("StoryData", DataSource.ReadCacheOrNetwork, ConflictResolutionStrategy.UseLastKnownGood, d));
        Assert.Equal(SavedGameRequestStatus.Success, status);
        Assert.Equal(new byte[] { 7, 7 }, Wait<byte[]?>(d => saves.ReadBinaryData(cached!, d)).Item2);
        // ReadNetworkOnly may not fall back on the cache, although the same game is available
        // there.
        Assert.NotEqual(SavedGameRequestStatus.Success,
            Wait<SavedGameMetadata?>(d => saves.OpenWithAutomaticConflictResolution("StoryData", DataSource.ReadNetworkOnly, ConflictResolutionStrategy.UseLastKnownGood, d)).Item1);
        // A commit needs the server. It must report a failure and not succeed against the cache
        // alone, or the player would believe the game was saved.
        Assert.NotEqual(SavedGameRequestStatus.Success, Wait<SavedGameMetadata?>(d => saves.CommitUpdate(updated!, "t", [8], d)).Item1);
        await services.StartServerAsync(new ServerOptions { Port = services.Server.Url.Port });
    }

    [Fact]
    public async Task Achievements_unlock_steps_only_rise_and_the_service_screen_lists_them()
    {
        // The name contains markup so that the screen's HTML can be checked for escaping.
        await using var services = await Services.StartAsync(new ServerOptions { PlayerName = "Ada <b>" });
        var client = SignedIn(services);
        Assert.True(Wait<bool>(d => client.UnlockAchievement("merrow_achievement_01", d)));
        Assert.True(Wait<bool>(d => client.SetStepsAtLeast("merrow_achievement_02", 5, d)));
        // Asking for fewer steps than already recorded still succeeds but changes nothing: after 5
        // and then 3, the list below shows 5.
        Assert.True(Wait<bool>(d => client.SetStepsAtLeast("merrow_achievement_02", 3, d)));
        Assert.False(Wait<bool>(d => client.UnlockAchievement("bad id/..", d)));
        var list = Wait<IReadOnlyList<ServiceAchievement>>(client.LoadAchievements);
        // Compares whole records in order. An unlock leaves the steps at 0, and steps alone do not
        // complete an achievement.
        Assert.Equal([new ServiceAchievement("merrow_achievement_01", true, 0), new ServiceAchievement("merrow_achievement_02", false, 5)], list);

        Uri? opened = null;
        // Takes the place of a browser: it keeps the address it is given and reports that the page
        // was opened.
        client.OpenPage = page => { opened = page; return true; };
        client.ShowAchievementsUI();
        Services.WaitFor(() => opened is not null);
        // This client sends no bearer token, so the link by itself has to open the page. The last
        // check asks for the same page with a made-up ticket and must be refused.
        using var browser = new HttpClient();
        var html = await browser.GetStringAsync(opened);
        Assert.Contains("merrow_achievement_01</td><td>unlocked", html, StringComparison.Ordinal);
        Assert.Contains("Ada &lt;b&gt;", html, StringComparison.Ordinal);
        Assert.Equal(System.Net.HttpStatusCode.Forbidden, (await browser.GetAsync(new Uri(services.Server.Url, "/games/achievements/screen?ticket=guess"))).StatusCode);
    }
}
