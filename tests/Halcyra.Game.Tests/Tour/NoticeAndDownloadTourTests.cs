using Halcyra.Engine;
using Halcyra.Engine.Film;
using Halcyra.Engine.Services.Delivery;
using Halcyra.Game.Testing;
using Halcyra.Game.Tests.StreamingInstall;
using Xunit;
using Xunit.Abstractions;

namespace Halcyra.Game.Tests.Tour;

/// <summary>The tour's stops that the demo's path cannot reach by itself, on the live game over its first choices:
/// every kind of notice (each as it comes, so later ones stack with those still shown), the download panel while a
/// chapter pack is on its way and after it failed, and the cellular-data question; the screen audit at each stop,
/// in every language and both layouts. The packs come from a scripted delivery that holds chapter two back.</summary>
public sealed class NoticeAndDownloadTourTests(ITestOutputHelper output)
{
    private const string HELD_PACK = "Chapter2";
    private const int SETTLE_FRAMES = 30;

    public static TheoryData<string, bool> Runs() => ScreenTourTests.Runs();

    [Theory]
    [MemberData(nameof(Runs))]
    public void Every_notice_the_download_panel_and_the_cellular_question_pass_the_screen_audit(string language, bool desktopLayout)
    {
        HoldingDelivery delivery = null!;
        using var run = new TourRun(new TranscriptPlayOptions
        {
            Language = language,
            DesktopLayout = desktopLayout,
            AuditKeepsGoing = true,
            SetUpEngine = engine =>
            {
                FilmDecoding.Register(engine);
                delivery = new HoldingDelivery(AssetDeliveryService.Get(engine));
                AssetDeliveryService.Set(engine, delivery);
            },
        });
        Assert.True(run.Play("@start\n@press NewGame\nFerry to Merrow | shot game-choices\n") == 0, run.Output.ToString());
        var engine = run.Player.Engine!;
        var logic = run.Player.Logic!;
        var findings = new List<string>();
        var stops = new List<string>();
        void Stop(string name)
        {
            run.Player.RunFrames(SETTLE_FRAMES);
            stops.Add(name);
            findings.AddRange(ScreenAudit.Find(engine).Select(f => name + ": " + f));
        }

        logic.ShowEventPrompt(GameLogic.NOTIFICATION_EVENT, GameLogic.READABLE_NOTIFICATION);
        Stop("notice-document");
        logic.ShowEventPrompt(GameLogic.NOTIFICATION_EVENT, GameLogic.OBJECT_NOTIFICATION);
        Stop("notice-object");
        logic.ShowEventPrompt(GameLogic.NOTIFICATION_EVENT, "Clue");
        Stop("notice-found");
        logic.ShowEventPrompt(GameLogic.TUTORIAL_SKIP_EVENT);
        Stop("notice-tutorial");
        logic.ShowEventPrompt(GameLogic.ACHIEVEMENT_EVENT, number: logic.AchievementTable.Count);
        Stop("notice-achievement");
        logic.ShowEventPrompt(GameLogic.SKIP_CREDITS_EVENT);
        Stop("notice-skip-credits");
        Assert.False(logic.TutorialShown, "the skip tutorial stayed up under the credits prompt");
        logic.ShowEventPrompt(GameLogic.TUTORIAL_SKIP_EVENT);
        logic.ShowEventPrompt(GameLogic.UNPLAYABLE_NOTICE);
        Stop("notice-scene-unplayable");
        Assert.True(logic.NotificationShown && logic.FilmNotice!.IsShowing && !logic.TutorialShown, "the notices are not the ones expected at the last stop");

        // The download panel as the game shows it at a node whose pack is still on its way: the choices gone.
        logic.ActivePanel?.Hide();
        delivery.Held = HELD_PACK;
        var manager = StreamingInstallManager.Instance!;
        manager.Reinitialize();
        run.Player.RunFrames(5);
        var panel = logic.StreamingInstallPanel!;
        panel.SceneObject.SetActive(true);
        panel.Initialize(() => { }, () => { });
        var request = delivery.HeldRequest!;
        request.Status = AssetPackStatus.Retrieving;
        request.DownloadProgress = 0.4f;
        request.BytesDownloaded = 4 * 1024 * 1024;
        run.Player.RunFrames(5);
        var file = manager.Chapters.First(c => c.AndroidAssetPack == HELD_PACK).Files[0];
        panel.Refresh(file);
        Stop("download-panel");
        request.Status = AssetPackStatus.Failed;
        request.Error = AssetPackErrorCode.NetworkError;
        run.Player.RunFrames(5);
        panel.Refresh(file);
        Stop("download-failed");
        panel.SceneObject.SetActive(false);

        CellularDataDialog.Ask(_ => { });
        Stop("cellular-dialog");
        CellularDataDialog.Open!.Close(CellularDataConfirmation.Denied);

        output.WriteLine(string.Join("\n", stops) + "\n" + string.Join("\n", findings));
        Assert.True(findings.Count == 0, string.Join("\n", findings));
    }
}

/// <summary>The installed packs, but for one held back as if still on its way, whose request the test drives.</summary>
internal sealed class HoldingDelivery(IAssetDelivery installed) : IAssetDelivery
{
    public string? Held;
    public ScriptedRequest? HeldRequest;

    public bool IsOverlayOpen => installed.IsOverlayOpen;

    public bool IsPackDownloaded(string name) => name != Held && installed.IsPackDownloaded(name);

    public DeliveryOperation<long> GetDownloadSize(string name) => name == Held ? DeliveryOperation<long>.Done(14 * 1024 * 1024) : installed.GetDownloadSize(name);

    public IAssetPackRequest RetrievePack(string name) => name == Held ? HeldRequest = new ScriptedRequest(name) : installed.RetrievePack(name);

    public DeliveryOperation<CellularDataConfirmation> ShowCellularDataConfirmation() => installed.ShowCellularDataConfirmation();
}
