/*
 * Drives AnalyticsManager from a headless ServiceHost and looks at what reaches its client. Most
 * tests put in a CountingClient, which keeps the events and counts deletion requests in memory;
 * the tests about files use the real LocalAnalyticsClient with a fixed clock and read back its day
 * file. The order is the same throughout: create the host, set the client, initialise the manager,
 * switch consent, send events. Start covers the first steps and can leave the initialisation to
 * the test.
 */
using System.Text.Json;
using Halcyra.Analytics;
using Halcyra.Core.Tests.Platform;
using Halcyra.Engine;
using Halcyra.Engine.Services.Analytics;
using Xunit;

namespace Halcyra.Core.Tests.Analytics;

public class AnalyticsManagerTests
{
    /// <summary>A client that counts what it is asked, can fail to start and can refuse parameters by key.</summary>
    private sealed class CountingClient(bool failStart = false, params string[] refusedKeys) : IAnalyticsClient
    {
        /// <summary>
        /// A public field, so a test can set the consent the client starts with and read what the
        /// manager wrote to it.
        /// </summary>
        public ConsentState Consent;
        public int Deletions;
        public List<ICustomEvent> Events { get; } = new();

        /// <summary>
        /// The failure comes as a faulted task and not as a direct throw, so it surfaces where the
        /// manager looks at the task's outcome.
        /// </summary>
        public Task InitializeAsync() => failStart ? Task.FromException(new IOException("no service here")) : Task.CompletedTask;
        public ConsentState GetConsentState() => Consent;
        public void SetConsentState(ConsentState state) => Consent = state;
        /// <summary>
        /// Wraps the real CustomEvent, so the engine's own parameter rules still hold beneath the
        /// refused keys.
        /// </summary>
        public ICustomEvent CreateEvent(string name) => new PickyEvent(new CustomEvent(name), refusedKeys);
        public void RecordEvent(ICustomEvent customEvent) => Events.Add(customEvent);
        public void RequestDataDeletion() => Deletions++;
        public IReadOnlyList<string> TakeProblems() => [];
        public void Dispose() { }
    }

    /// <summary>An event of a client with stricter rules than ours: some keys it does not take at all.</summary>
    private sealed class PickyEvent(CustomEvent inner, string[] refusedKeys) : ICustomEvent
    {
        public string Name => inner.Name;
        public IReadOnlyList<KeyValuePair<string, object>> Parameters => inner.Parameters;

        public void Add(string key, object? value)
        {
            // Refused keys throw before the inner event is touched, so they never show up in
            // Parameters.
            if (refusedKeys.Contains(key)) throw new ArgumentException("This client takes no parameter " + key, nameof(key));
            inner.Add(key, value);
        }
    }

    /// <summary>
    /// Fixes the clock of the local client, which decides both the day file's name and the time
    /// written with each event.
    /// </summary>
    private static readonly DateTimeOffset Noon = new(2026, 12, 24, 12, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// The client has to be in place before Initialize runs, because that is when it is started.
    /// The log is cleared last, so the entries a test counts come from its own calls and not from
    /// the setup. The caller disposes of the host.
    /// </summary>
    private static (ServiceHost Services, AnalyticsManager Manager) Start(IAnalyticsClient? client = null, bool initialize = true)
    {
        var services = new ServiceHost();
        var manager = AnalyticsManager.Instance!;
        if (client is not null) manager.Client = client;
        if (initialize) services.Run(manager.Initialize());
        services.Engine.Log.Clear();
        return (services, manager);
    }

    /// <summary>
    /// Steps frames until the client's flush task has completed, within ServiceHost's ten-second
    /// limit. Without it a test could read the folder before the events sent so far are written.
    /// </summary>
    private static void Flush(ServiceHost services, LocalAnalyticsClient client)
    {
        var flushed = client.FlushAsync();
        services.StepUntil(() => flushed.IsCompleted);
    }

    /// <summary>
    /// Each line of the day file is a JSON document of its own. Clone detaches the element from its
    /// JsonDocument, so it stays valid when the document is gone.
    /// </summary>
    private static List<JsonElement> Lines(string file)
        => File.ReadAllLines(file).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();

    [Fact]
    public void Before_initialisation_nothing_is_sent()
    {
        var client = new CountingClient();
        var (services, manager) = Start(client, initialize: false);
        using var _ = services;
        // Consent is on, so the missing initialisation alone accounts for the empty event list.
        manager.Enabled = true;
        manager.SendEvent("StartGame", null, true);
        Assert.Contains("[AnalyticsManager] SendEvent called before Initialize", services.Messages);
        Assert.Empty(client.Events);
    }

    [Fact]
    public void With_consent_events_land_in_the_day_file_in_order_with_the_standard_parameters()
    {
        // The client needs a folder that is known once the host exists, so the initialisation
        // waits until the client has been built and set.
        var (services, manager) = Start(initialize: false);
        using var _ = services;
        var folder = Path.Combine(services.Engine.Folders.PersistentDataPath, LocalAnalyticsClient.FOLDER_NAME);
        var client = new LocalAnalyticsClient(folder, () => Noon);
        manager.Client = client;
        services.Run(manager.Initialize());
        manager.Enabled = true;
        Assert.Equal(ConsentStatus.Granted, client.GetConsentState().AnalyticsIntent);

        // The caller's own languageId competes with the standard one, which is "en" on this host.
        var caller = new Dictionary<string, object?> { ["languageId"] = "fr", ["achievementName"] = "Static" };
        manager.SendEvent("StartGame", null, true);
        manager.SendEvent("Achievement", caller, true);
        // The last argument asks for the standard parameters; with false and no dictionary the
        // event goes out with no parameters.
        manager.SendEvent("Chapter2_Reached", null, false);
        Flush(services, client);

        var file = Path.Combine(folder, "events-2026-12-24.jsonl");
        Assert.Equal(file, client.FileFor(Noon));
        var lines = Lines(file);
        Assert.Equal(["StartGame", "Achievement", "Chapter2_Reached"], lines.Select(l => l.GetProperty("name").GetString()));
        Assert.Equal([1L, 2L, 3L], lines.Select(l => l.GetProperty("sequence").GetInt64()));
        Assert.Equal("2026-12-24T12:00:00.000Z", lines[0].GetProperty("time").GetString());
        var first = lines[0].GetProperty("parameters");
        Assert.Equal(("en", "Headless"), (first.GetProperty("languageId").GetString(), first.GetProperty("runtimePlatform").GetString()));
        var second = lines[1].GetProperty("parameters");
        // The caller's "fr" keeps its value and its first place, and only runtimePlatform is
        // appended.
        Assert.Equal(["languageId", "achievementName", "runtimePlatform"], second.EnumerateObject().Select(p => p.Name));
        Assert.Equal("fr", second.GetProperty("languageId").GetString());
        // The standard parameters are added to the dictionary the caller passed in, so the caller
        // sees them afterwards.
        Assert.Equal("Headless", caller["runtimePlatform"]);
        Assert.Empty(lines[2].GetProperty("parameters").EnumerateObject());
    }

    [Fact]
    public void Without_consent_nothing_is_written_and_withdrawing_it_deletes_what_was_collected()
    {
        var (services, manager) = Start(initialize: false);
        using var _ = services;
        var folder = Path.Combine(services.Engine.Folders.PersistentDataPath, LocalAnalyticsClient.FOLDER_NAME);
        Directory.CreateDirectory(folder);
        var earlier = Path.Combine(folder, "events-2026-12-23.jsonl");
        // A file from the day before shows which steps touch data that this run did not write.
        File.WriteAllText(earlier, "{\"name\":\"from an earlier run\"}\n");
        var client = new LocalAnalyticsClient(folder, () => Noon);
        manager.Client = client;
        services.Run(manager.Initialize());
        // A start with consent off sends nothing, a deletion request included; the front end's "off" changes nothing.
        manager.Enabled = false;
        manager.SendEvent("StartGame", null, true);
        Flush(services, client);
        // Consent was not on before, so switching it off is no withdrawal: the earlier file stays
        // and no new one appears.
        Assert.Equal([earlier], Directory.GetFiles(folder));

        manager.Enabled = true;
        manager.SendEvent("StartGame", null, true);
        manager.Enabled = false;
        manager.SendEvent("GameOver", null, true);
        Flush(services, client);
        // This time consent goes from on to off, and the deletion takes the earlier run's file
        // along with today's. GameOver came after the withdrawal and creates no new file.
        Assert.Empty(Directory.GetFiles(folder));
        Assert.Equal(ConsentStatus.Denied, client.GetConsentState().AnalyticsIntent);
    }

    [Fact]
    public void Turning_consent_off_twice_asks_for_deletion_once_and_ads_consent_is_left_alone()
    {
        // The first value is the ads consent, set to Denied so that a change to it would show; the
        // analytics consent starts as Unspecified.
        var client = new CountingClient { Consent = new ConsentState(ConsentStatus.Denied, ConsentStatus.Unspecified) };
        var (services, manager) = Start(client);
        using var _ = services;
        Assert.Equal(0, client.Deletions);
        manager.Enabled = false;
        // Going from Unspecified to Denied asks for no deletion, since nothing was granted before.
        Assert.Equal(0, client.Deletions);
        manager.Enabled = true;
        manager.Enabled = false;
        manager.Enabled = false;
        // Of the three times it is switched off, only the one that follows a grant counts.
        Assert.Equal(1, client.Deletions);
        Assert.Equal(new ConsentState(ConsentStatus.Denied, ConsentStatus.Denied), client.Consent);
    }

    [Fact]
    public void A_client_that_fails_to_start_leaves_the_manager_initialised_and_silent()
    {
        var client = new CountingClient(failStart: true);
        var (services, manager) = Start(client, initialize: false);
        using var _ = services;
        services.Run(manager.Initialize());
        Assert.True(manager.Initialized);
        // Initialized says that the attempt is over, InitializedServices that the client really
        // started. Callers waiting for the first are not held up by a broken service.
        Assert.False(manager.InitializedServices);
        Assert.Contains("[AnalyticsManager] The analytics services failed to initialise", services.Messages);
        Assert.Contains(services.Entries, e => e.Type == LogType.Exception && e.Message.Contains("no service here"));
        // With consent on, the failed start is what keeps the event from being recorded.
        manager.Enabled = true;
        manager.SendEvent("StartGame", null, true);
        Assert.Empty(client.Events);
    }

    [Fact]
    public void A_parameter_the_client_refuses_is_logged_and_the_rest_of_the_event_is_sent()
    {
        var client = new CountingClient();
        var (services, manager) = Start(client);
        using var _ = services;
        manager.Enabled = true;
        // No keys are refused by the PickyEvent here, so the date and the empty key fail under the
        // rules beneath it, with one logged exception each.
        manager.SendEvent("Achievement", new() { ["when"] = DateTime.MinValue, [""] = "x", ["achievementName"] = "Static", ["count"] = 3 }, false);
        var sent = Assert.Single(client.Events);
        Assert.Equal(["achievementName", "count"], sent.Parameters.Select(p => p.Key));
        Assert.Equal(2, services.Entries.Count(e => e.Type == LogType.Exception));
    }

    [Fact]
    public void Parameters_are_added_one_by_one_through_the_client_and_one_it_refuses_is_skipped_and_logged()
    {
        // One refused key comes from the caller and the other from the standard parameters, so
        // both sources are covered.
        var client = new CountingClient(false, "runtimePlatform", "chapter");
        var (services, manager) = Start(client);
        using var _ = services;
        manager.Enabled = true;
        manager.SendEvent("Chapter2_Reached", new() { ["chapter"] = "ch2", ["achievementName"] = "Static" }, true);
        var sent = Assert.Single(client.Events);
        Assert.IsType<PickyEvent>(sent);
        // The caller's parameters go in first and the standard ones after them, each without the
        // one refused.
        Assert.Equal(["achievementName", "languageId"], sent.Parameters.Select(p => p.Key));
        var refused = services.Entries.Where(e => e.Type == LogType.Exception).Select(e => e.Message).ToList();
        Assert.Equal(2, refused.Count);
        Assert.Contains(refused, m => m.Contains("no parameter chapter", StringComparison.Ordinal));
        Assert.Contains(refused, m => m.Contains("no parameter runtimePlatform", StringComparison.Ordinal));
    }

    [Fact]
    public void The_developer_flag_keeps_consent_on_when_the_game_turns_it_off()
    {
        var client = new CountingClient();
        var (services, manager) = Start(client);
        using var _ = services;
        // Consent is never switched on in this test, so the flag alone is what lets the event
        // through.
        manager.DeveloperConsent = true;
        manager.Enabled = false;
        Assert.True(manager.Enabled);
        manager.SendEvent("StartGame", null, true);
        Assert.Single(client.Events);
        Assert.Contains("[AnalyticsManager] Analytics consent kept on by the developer flag", services.Messages);
    }
}
