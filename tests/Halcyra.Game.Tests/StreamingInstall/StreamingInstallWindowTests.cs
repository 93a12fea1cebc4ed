/*
 * Runs the chapter download panel and the cellular-data question in a window host, in five
 * languages, and collects the labels whose measured text is larger than their rectangle. A
 * scripted delivery service stands in for the platform's, so the test can move one asset pack
 * request from downloading to failed by hand. Each language passes through both states, then the
 * manager is reinitialized and the question is opened over the panel. Problems are gathered across
 * all passes and asserted once at the end, so one run reports every language.
 */
using Halcyra.Engine;
using Halcyra.Engine.Services.Delivery;
using Halcyra.Engine.UI;
using Halcyra.Game.Tests.Gallery;
using Halcyra.Localization;
using Xunit;

namespace Halcyra.Game.Tests.StreamingInstall;

[Collection(SdlWindow.NAME)]
public sealed class StreamingInstallWindowTests
{
    /// <summary>Every label under the object whose text needs more room than its rectangle gives.</summary>
    private static List<string> Overflowing(SceneObject root)
        => root.GetComponentsInChildren<Label>().Where(l => l.SceneObject.ActiveInHierarchy && l.Text.Length > 0)
            .Where(l =>
            {
                var box = l.RectTransform.Size;
                // A wrapping label is measured at its box's width, so too much text shows as extra
                // height. Without wrapping the width is unlimited, so a long line shows as extra
                // width. The half unit of slack lets a need of 100.5 pass in a box of 100, while
                // 100.6 is reported.
                var need = l.Measure(l.Style.WordWrap ? box.X : float.PositiveInfinity);
                return need.Y > box.Y + 0.5f || need.X > box.X + 0.5f;
            })
            .Select(l => l.SceneObject.Parent?.Name + "/" + l.SceneObject.Name + " needs " + l.Measure(l.Style.WordWrap ? l.RectTransform.Size.X : float.PositiveInfinity) + " in " + l.RectTransform.Size + ": " + l.Text).ToList();

    [GalleryWindowFact]
    public void The_download_panel_and_the_cellular_question_fit_in_every_language_with_pictures_in_three()
    {
        using var host = GalleryHosts.Window();
        if (TextRendering.Renderer is null) Halcyra.Engine.Text.TextSystem.Install();
        var delivery = new ScriptedDelivery();
        // The scripted service must be in place before the manager initializes, because the
        // request driven below is read back from it.
        AssetDeliveryService.Set(host.Engine, delivery);
        var manager = StreamingInstallManager.Instance!;
        manager.Chapters = [new StreamingInstallChapter { AndroidAssetPack = "Chapter2", Files = ["C2_Station"] }];
        var init = manager.StartTask(manager.Initialize());
        // Ends as soon as the task is done, and after ten frames at the latest.
        for (var i = 0; i < 10 && !init.IsDone; i++) host.RunFrame();
        StreamingInstallPanel panel = null!;
        SceneObject canvas = null!;
        host.Engine.Build(() =>
        {
            canvas = UiBuild.Canvas("Game", 0).SceneObject;
            UiBuild.Image(UiBuild.Stretch("Film", canvas), new Color(0.2f, 0.3f, 0.35f));
            panel = StreamingInstallPanels.Build(canvas);
        });
        panel.SceneObject.SetActive(true);
        panel.Initialize(() => { }, () => { });
        var request = delivery.Requests["Chapter2"];
        var folder = Path.Combine(AppContext.BaseDirectory, "TestResults", "streaming-install");
        Directory.CreateDirectory(folder);
        var problems = new List<string>();
        foreach (var language in new[] { LanguageId.English, LanguageId.French, LanguageId.German, LanguageId.Arabic, LanguageId.Japanese })
        {
            LocalizationSystem.Instance!.CurrentLanguage = language;
            var picture = language is LanguageId.English or LanguageId.Arabic or LanguageId.Japanese;
            request.Status = AssetPackStatus.Retrieving;
            request.DownloadProgress = 0.4f;
            for (var i = 0; i < 70; i++) host.RunFrame();
            panel.Refresh("C2_Station");
            for (var i = 0; i < 5; i++) host.RunFrame();
            problems.AddRange(Overflowing(panel.SceneObject).Select(p => language + " downloading: " + p));
            if (picture) host.SaveScreenshot(Path.Combine(folder, "downloading-" + language + ".png"));

            request.Status = AssetPackStatus.Failed;
            request.Error = AssetPackErrorCode.NetworkError;
            for (var i = 0; i < 70; i++) host.RunFrame();
            panel.Refresh("C2_Station");
            for (var i = 0; i < 5; i++) host.RunFrame();
            problems.AddRange(Overflowing(panel.SceneObject).Select(p => language + " failed: " + p));
            if (picture) host.SaveScreenshot(Path.Combine(folder, "failed-" + language + ".png"));
            // Reinitializing comes after the failed pass, and the request is then looked up again,
            // since the next language writes its status through this variable. The panel is
            // initialized again for the same reason.
            manager.Reinitialize();
            for (var i = 0; i < 5; i++) host.RunFrame();
            request = delivery.Requests["Chapter2"];
            panel.Initialize(() => { }, () => { });

            CellularDataDialog.Ask(_ => { });
            for (var i = 0; i < 5; i++) host.RunFrame();
            problems.AddRange(Overflowing(CellularDataDialog.Open!.SceneObject).Select(p => language + " question: " + p));
            if (picture) host.SaveScreenshot(Path.Combine(folder, "cellular-" + language + ".png"));
            // Closed before the next pass, so that the next language opens its own question and
            // its pictures of the panel are not covered.
            CellularDataDialog.Open!.Close(CellularDataConfirmation.Denied);
            host.RunFrame();
        }
        // Set back before the assertion, so that reported problems do not leave the last language,
        // Japanese, selected.
        LocalizationSystem.Instance!.CurrentLanguage = LanguageId.English;
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
