/*
 * Drives StreamingInstallManager inside a GameHost that xUnit builds anew for each test, stepping
 * the host's frames and seconds instead of waiting. Most tests hand Manager a ScriptedDelivery and
 * a few chapters, run Initialize, and then set the status of a pack's request by hand. The manager
 * looks at requests about once per second, so a change shows in its progress records, log messages
 * and the two loaders only after the host has stepped past the next second. The first test uses
 * the manager's own chapters and no scripted delivery.
 */
using System.Globalization;
using Halcyra.Engine;
using Halcyra.Engine.Services.Delivery;
using Halcyra.Subtitles;
using Halcyra.Video;
using Xunit;

namespace Halcyra.Game.Tests.StreamingInstall;

public sealed class StreamingInstallManagerTests : IDisposable
{
    private readonly GameHost m_Game = new();
    private readonly TestRunner m_Runner;

    /// <summary>
    /// The m_Game initialiser runs before this body, so the game already exists when the runner's
    /// scene object is created.
    /// </summary>
    public StreamingInstallManagerTests() => m_Runner = new SceneObject("Runner").AddComponent<TestRunner>();

    public void Dispose() => m_Game.Dispose();

    /// <summary>
    /// The packs read here are real zip files, so tests that name one need the packs to have been
    /// built into the streaming assets.
    /// </summary>
    private static string BuiltPacks => Path.Combine(GameEngine.Current.Folders.StreamingAssetsPath, "packs");

    /// <summary>
    /// Call this before Initialize: the scripted delivery has to be in place when the manager makes
    /// its first requests. Without chapters the manager keeps the list it came with.
    /// </summary>
    private StreamingInstallManager Manager(ScriptedDelivery? delivery = null, params StreamingInstallChapter[] chapters)
    {
        if (delivery is not null) AssetDeliveryService.Set(m_Game.Engine, delivery);
        var manager = StreamingInstallManager.Instance!;
        if (chapters.Length > 0) manager.Chapters = chapters.ToList();
        return manager;
    }

    /// <summary>
    /// Runs the manager's start-up to its end, with ten seconds as the limit, so requests can be
    /// looked up by pack name afterwards.
    /// </summary>
    private void Initialize(StreamingInstallManager manager)
        => m_Game.Host.RunToEnd(m_Runner, manager.Initialize(), TimeSpan.FromSeconds(10));

    private static StreamingInstallChapter Chapter(string pack, params string[] files) => new() { AndroidAssetPack = pack, Files = files.ToList() };

    [Fact]
    public void With_every_pack_installed_initialisation_ends_at_once_and_the_packs_reach_both_loaders()
    {
        var manager = Manager();
        Assert.True(manager.IsFileAvailable("MainMenu"));   // shipped outside any pack, available before anything is set up
        Assert.False(manager.IsFileAvailable("C2_Station")); // no records yet
        // The lookup of C2_Station logged this error, while the one for MainMenu logged none.
        Assert.Equal(["[StreamingInstall] Chunk 'Chapter2' not found in cache."], m_Game.Errors);
        var task = m_Runner.StartTask(manager.Initialize());
        m_Game.Host.StepFrames(3);
        Assert.True(task.IsDone);
        Assert.True(manager.Initialized);
        Assert.Equal(["Videos", "Chapter2", "Chapter3", "Epilogue", "Subtitles"], manager.Packs.Select(p => p.Name));
        Assert.All(manager.Packs, p => Assert.True(p.Available, p.Name));
        Assert.True(manager.IsFileAvailable("C2_Station"));
        Assert.True(manager.IsFileAvailable("EP_Credits"));
        // Both loaders receive all five packs, so the video loader holds Subtitles too and the
        // subtitle loader holds Videos.
        Assert.Equal(5, VideoLoader.Instance!.AssetPacks.Count);
        Assert.Equal(5, SubtitleLoader.Instance!.AssetPacks.Count);
        Assert.Contains("[StreamingInstallManager] Already downloaded: Chapter3", m_Game.Messages);
        // Still only the error from the early lookup, so initialisation added none of its own.
        Assert.Single(m_Game.Errors);
    }

    [Fact]
    public void Packs_are_named_once_in_order_and_a_file_outside_every_chapter_is_unavailable_with_an_error()
    {
        var delivery = new ScriptedDelivery();
        // Chapter2 is given twice with different files: the pack must appear once, at its first
        // position, and be retrieved once.
        var manager = Manager(delivery, Chapter("Videos", "A"), Chapter("Chapter2", "B"), Chapter("Chapter2", "C"), Chapter("Subtitles", "D"));
        Initialize(manager);
        Assert.Equal(["Videos", "Chapter2", "Subtitles"], manager.Packs.Select(p => p.Name));
        Assert.Equal(["Videos", "Chapter2", "Subtitles"], delivery.Retrievals);
        Assert.False(manager.IsFileAvailable("Nowhere"));
        Assert.Contains("[StreamingInstall] File not found in any chapter: Nowhere", m_Game.Errors);
        Assert.Contains(string.Format(CultureInfo.InvariantCulture, "[StreamingInstallManager] Chunk size: Chapter2 = {0}", delivery.Size), m_Game.Messages);
    }

    [Fact]
    public void Progress_follows_the_request_once_per_second_and_the_pack_reaches_the_loaders_when_available()
    {
        // At 1500 MB the total reads in gigabytes while half of it, 750 MB, still reads in
        // megabytes, so the text below mixes both units.
        var delivery = new ScriptedDelivery { Size = 1500L * 1024 * 1024 };
        var manager = Manager(delivery, Chapter("Chapter2", "C2_Station"));
        Initialize(manager);
        var progress = manager.GetFileProgress("C2_Station")!;
        var request = delivery.Requests["Chapter2"];
        request.Status = AssetPackStatus.Retrieving;
        request.DownloadProgress = 0.5f;
        // A little over one second, so that one check of the request falls inside the step.
        m_Game.Host.StepSeconds(1.1);
        Assert.Equal(0.5f, progress.Progress);
        // Each amount sits between U+2066 and U+2069, which isolate its direction from the text
        // around it. The expected text goes through FormatBytes as well, so the machine's number
        // format does not matter.
        Assert.Equal("\u2066" + StreamingInstallProgress.FormatBytes(750L * 1024 * 1024) + "\u2069 / \u2066" + StreamingInstallProgress.FormatBytes(1500L * 1024 * 1024) + "\u2069",
            progress.ProgressText);

        request.Status = AssetPackStatus.Available;
        request.PackFilePath = Path.Combine(BuiltPacks, "Chapter2.zip");
        // Setting the status changes nothing by itself: the file stays unavailable until the
        // manager's next check.
        Assert.False(manager.IsFileAvailable("C2_Station"));
        m_Game.Host.StepSeconds(1.1);
        Assert.True(manager.IsFileAvailable("C2_Station"));
        Assert.Equal(1, progress.Progress);
        // Looks the video up inside the real pack, which shows that the archive was opened and not
        // merely listed by name.
        Assert.Contains(VideoLoader.Instance!.AssetPacks, p => p.Name == "Chapter2" && p.TryGetAssetLocation("C2_Station.mp4", out _));
    }

    [Fact]
    public void A_failed_size_query_stays_failed_even_when_the_retrieval_succeeds_until_reinitialised()
    {
        var delivery = new ScriptedDelivery();
        // Only the size query fails; the retrieval request still exists and can succeed later.
        delivery.SizeErrors["Chapter2"] = AssetPackErrorCode.NetworkError;
        var manager = Manager(delivery, Chapter("Chapter2", "C2_Station"));
        Initialize(manager);
        var progress = manager.GetFileProgress("C2_Station")!;
        Assert.True(progress.Failed);
        Assert.Equal("Download failed (NetworkError)", progress.Error);
        Assert.Equal(2, m_Game.Engine.Log.Entries.Count(e => e.Message.Contains("Download failed (NetworkError)", StringComparison.Ordinal)));

        delivery.Requests["Chapter2"].Status = AssetPackStatus.Available;
        delivery.Requests["Chapter2"].PackFilePath = Path.Combine(BuiltPacks, "Chapter2.zip");
        // Long enough for two checks, so the earlier failure is shown to outlast a request that
        // reports Available.
        m_Game.Host.StepSeconds(2.1);
        Assert.False(progress.Available);

        // The error must go before Reinitialize, or the new size query would fail in the same way.
        delivery.SizeErrors.Clear();
        manager.Reinitialize();
        m_Game.Host.StepFrames(2);
        // This is the progress object fetched before Reinitialize: the manager resets the record
        // it handed out, so holders need not fetch it again.
        Assert.False(progress.Failed);
        // The request is looked up by name again and its state set again, instead of relying on
        // what was set before Reinitialize.
        delivery.Requests["Chapter2"].Status = AssetPackStatus.Available;
        delivery.Requests["Chapter2"].PackFilePath = Path.Combine(BuiltPacks, "Chapter2.zip");
        m_Game.Host.StepSeconds(1.1);
        Assert.True(progress.Available);
        Assert.True(manager.Initialized);
    }

    [Fact]
    public void A_failed_retrieval_shows_the_error_code_and_a_pack_that_is_not_a_pack_file_fails_to_load()
    {
        var delivery = new ScriptedDelivery();
        var manager = Manager(delivery, Chapter("Chapter2", "B"), Chapter("Chapter3", "C"));
        Initialize(manager);
        delivery.Requests["Chapter2"].Status = AssetPackStatus.Failed;
        delivery.Requests["Chapter2"].Error = AssetPackErrorCode.InsufficientStorage;
        // Delivery reports this pack as Available, so the failure can only come from opening the
        // file. It surfaces as AssetBundleLoadingError, whereas Chapter2 passes on the code
        // delivery gave.
        var junk = Path.Combine(m_Game.Engine.Folders.PersistentDataPath, "junk.zip");
        Directory.CreateDirectory(Path.GetDirectoryName(junk)!);
        File.WriteAllText(junk, "not a zip");
        delivery.Requests["Chapter3"].Status = AssetPackStatus.Available;
        delivery.Requests["Chapter3"].PackFilePath = junk;
        m_Game.Host.StepSeconds(1.1);
        Assert.Equal("Download failed (InsufficientStorage)", manager.GetFileProgress("B")!.Error);
        Assert.Equal("Download failed (AssetBundleLoadingError)", manager.GetFileProgress("C")!.Error);
        Assert.False(manager.IsFileAvailable("C"));
        Assert.DoesNotContain(VideoLoader.Instance!.AssetPacks, p => p.Name == "Chapter3");
    }

    [Fact]
    public void The_cellular_question_is_asked_once_until_reinitialised_and_every_waiting_pack_shows_the_wifi_text()
    {
        var delivery = new ScriptedDelivery();
        var manager = Manager(delivery, Chapter("Chapter2", "B"), Chapter("Chapter3", "C"));
        Initialize(manager);
        delivery.Requests["Chapter2"].Status = AssetPackStatus.WaitingForWifi;
        m_Game.Host.StepSeconds(1.1);
        Assert.Equal(1, delivery.Confirmations);
        delivery.PendingConfirmation!.Succeed(CellularDataConfirmation.Denied);
        // The answer is handled on a later frame, so its message is in the log only after
        // stepping.
        m_Game.Host.StepFrames(2);
        Assert.Contains("[StreamingInstall] ShowCellularDataConfirmation result: Denied", m_Game.Messages);

        delivery.Requests["Chapter3"].Status = AssetPackStatus.WaitingForWifi;
        // Three checks pass with Chapter3 waiting as well, yet the count stays at one: the
        // question belongs to the whole manager, not to a pack.
        m_Game.Host.StepSeconds(3.1);
        Assert.Equal(1, delivery.Confirmations);
        Assert.Equal("Waiting for a Wi-Fi connection", manager.GetFileProgress("C")!.ProgressText);

        manager.Reinitialize();
        m_Game.Host.StepFrames(2);
        // Reinitialize forgets that the question was asked, so a pack waiting again brings it up a
        // second time.
        delivery.Requests["Chapter3"].Status = AssetPackStatus.WaitingForWifi;
        m_Game.Host.StepSeconds(1.1);
        Assert.Equal(2, delivery.Confirmations);
    }

    /// <summary>
    /// The switch to gigabytes comes at 1024 MB, not 1000: 1500 / 1024 gives 1.46 GB, while 1000 MB
    /// stays in megabytes with a group separator. Half a megabyte and zero also read in megabytes,
    /// as there is no smaller unit.
    /// </summary>
    [Theory]
    [InlineData(1500L * 1024 * 1024, "1.46 GB")]
    [InlineData(512L * 1024, "0.50 MB")]
    [InlineData(1000L * 1024 * 1024, "1,000.00 MB")]
    [InlineData(0L, "0.00 MB")]
    public void Sizes_read_in_megabytes_below_a_gigabyte(long bytes, string text)
    {
        var culture = CultureInfo.CurrentCulture;
        // The separators follow the current culture, so it is fixed for the comparison and put
        // back in the finally block, even when the assertion fails.
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        try
        {
            Assert.Equal(text, StreamingInstallProgress.FormatBytes((ulong)bytes));
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    /// <summary>
    /// Empty on purpose: tasks need a component to run on.
    /// </summary>
    private sealed class TestRunner : Component;
}
