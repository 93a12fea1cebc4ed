/*
 * Opens the cellular question, the failed-download panel, the new-game question and the
 * first-start warning in real tour runs, and checks each box against the text drawn in it. The
 * runs cover the screen tour's languages and layouts at two text sizes. A transcript brings the
 * game to the right screen, dialogs the transcript does not open are opened directly, and Fits
 * then measures what the screen audit collects. Positions are therefore those of the drawn frame,
 * and enough frames must run after a change before measuring.
 */
using Halcyra.Engine;
using Halcyra.Engine.Film;
using Halcyra.Engine.Services.Delivery;
using Halcyra.Engine.UI;
using Halcyra.Game.Testing;
using Halcyra.Game.Tests.StreamingInstall;
using Xunit;
using Xunit.Abstractions;

namespace Halcyra.Game.Tests.Tour;

/// <summary>Every dialog sizes to what it says in each language and layout: its texts stand inside its box, above the
/// answers with a margin, and the box ends a fixed band below its last text (no lines under the buttons, no hole),
/// at the largest text size too.</summary>
public sealed class DialogFitTests(ITestOutputHelper output)
{
    private const string HELD_PACK = "Chapter2";
    /// <summary>
    /// The least distance, in canvas units, between the bottom of a text and the top of the highest
    /// answer.
    /// </summary>
    private const float MARGIN = 12;

    /// <summary>Every language in both layouts, at the normal text size and the largest.</summary>
    public static TheoryData<string, bool, int> Runs()
    {
        var data = new TheoryData<string, bool, int>();
        // Each language and layout pair of the screen tour yields two rows, so three pairs would
        // give six runs.
        foreach (var (language, desktop) in ScreenTourTests.Runs().Select(r => ((string)r[0], (bool)r[1])))
            foreach (var size in new[] { 100, 200 })
                data.Add(language, desktop, size);
        return data;
    }

    [Theory]
    [MemberData(nameof(Runs))]
    public void The_cellular_and_download_dialogs_fit_their_text(string language, bool desktopLayout, int textSize)
    {
        HoldingDelivery delivery = null!;
        using var run = new TourRun(new TranscriptPlayOptions
        {
            Language = language,
            DesktopLayout = desktopLayout,
            TextSize = textSize,
            SetUpEngine = engine =>
            {
                FilmDecoding.Register(engine);
                // The holding service wraps the one the engine already has, so that one must be
                // fetched before it is replaced.
                delivery = new HoldingDelivery(AssetDeliveryService.Get(engine));
                AssetDeliveryService.Set(engine, delivery);
            },
        });
        // Plays part of a transcript on the same run, so that the state reached stays for the
        // steps after it, and fails with the run's output when the code is not zero.
        void Play(string lines)
        {
            var code = run.Play(lines);
            output.WriteLine(run.Output.ToString());
            Assert.True(code == 0, run.Output.ToString());
        }

        Play("@start\n@press NewGame\nFerry to Merrow | shot game-choices\n");
        CellularDataDialog.Ask(_ => { });
        run.Player.RunFrames(10);
        var cellular = CellularDataDialog.Open!;
        var plate = RectTransform.Of(cellular.SceneObject.Find("Plate")!);
        Fits(run, "cellular data", plate, [RectTransform.Of(plate.SceneObject.Find("Use")!), RectTransform.Of(plate.SceneObject.Find("Wait")!)], true);
        cellular.Close(CellularDataConfirmation.Denied);

        // The download panel with its longest texts: a failed download, and the error once the retry is refused.
        var logic = run.Player.Logic!;
        // The choices are hidden first, so that the download panel is shown without them.
        logic.ActivePanel?.Hide();
        // The pack to hold is named before the manager is reinitialized, because the held request
        // is read only after the manager has asked again.
        delivery.Held = HELD_PACK;
        var manager = StreamingInstallManager.Instance!;
        manager.Reinitialize();
        run.Player.RunFrames(5);
        var panel = logic.StreamingInstallPanel!;
        panel.SceneObject.SetActive(true);
        panel.Initialize(() => { }, () => { });
        var request = delivery.HeldRequest!;
        request.Status = AssetPackStatus.Failed;
        request.Error = AssetPackErrorCode.NetworkError;
        run.Player.RunFrames(5);
        // Refresh takes a file name, so the first file of the chapter that uses the held pack is
        // passed.
        panel.Refresh(manager.Chapters.First(c => c.AndroidAssetPack == HELD_PACK).Files[0]);
        run.Player.RunFrames(10);
        var box = RectTransform.Of(panel.SceneObject.Find("Plate")!);
        // The gap above the answers is not limited for this panel, hence false. Of the two
        // buttons, one that is inactive is left out by Fits.
        Fits(run, "download failed", box, [panel.ContinueButton!.RectTransform, panel.RetryButton!.RectTransform], false);
    }

    [Theory]
    [MemberData(nameof(Runs))]
    public void The_new_game_question_fits_its_text(string language, bool desktopLayout, int textSize)
    {
        // The run keeps going past audit findings, so the box is measured first and reports its
        // own message. The exit code is asserted last, so findings still fail the test.
        using var run = new TourRun(new TranscriptPlayOptions { Language = language, DesktopLayout = desktopLayout, TextSize = textSize, AuditKeepsGoing = true });
        var code = run.Play("@start\n@press NewGame\nFerry to Merrow | pause\n@press Exit\n@press NewGame\n@shot new-game\n");
        output.WriteLine(run.Output.ToString());
        var question = HUD.Instance!.Menu!.SceneObject.GetComponentsInChildren<NewGameDialog>().Single();
        Fits(run, "new game", question.Box!, [question.YesButton!.RectTransform, question.NoButton!.RectTransform], true);
        Assert.True(code == 0, run.Output.ToString());
    }

    [Theory]
    [MemberData(nameof(Runs))]
    public void The_first_start_warning_fits_its_text_and_the_screen(string language, bool desktopLayout, int textSize)
    {
        using var run = new TourRun(new TranscriptPlayOptions { Language = language, DesktopLayout = desktopLayout, TextSize = textSize });
        var code = run.Play("@start warning\n@shot first-start-warning\n");
        output.WriteLine(run.Output.ToString());
        Assert.True(code == 0, run.Output.ToString());
        var warning = FlashWarning.Open!;
        Fits(run, "flash warning", warning.Box!, [warning.YesButton!.RectTransform, warning.NoButton!.RectTransform], true);
        // A long warning at the largest text size grows wider rather than past the screen's edge.
        var screen = RectTransform.Of(warning.SceneObject).WorldRect;
        var box = warning.Box!.WorldRect;
        Assert.True(box.X >= screen.X && box.XMax <= screen.XMax && box.Y >= screen.Y && box.YMax <= screen.YMax, $"the box {box} leaves the screen {screen}");
    }

    /// <summary>
    /// Checks one dialog from what is drawn: its texts lie inside the box and end above the
    /// answers, and the active answers lie inside the box. With snug set, the empty space above the
    /// answers is limited too.
    /// </summary>
    private static void Fits(TourRun run, string name, RectTransform box, RectTransform[] answers, bool snug)
    {
        // Graphics fainter than 0.2 are left out, so a nearly invisible text neither breaks a
        // limit nor counts as drawn.
        var drawn = ScreenAudit.Collect(run.Player.Engine!).Where(d => d.Alpha >= 0.2f).ToList();
        var area = box.WorldRect;
        var shown = answers.Where(a => a.SceneObject.ActiveInHierarchy).Select(a => a.WorldRect).ToList();
        Assert.NotEmpty(shown);
        // The highest active answer sets the limit for the texts, also when the answers are
        // stacked. With answers at 500 and 600, a text has to end at 488 or above.
        var answersTop = shown.Min(a => a.Y);
        // The answers' own labels are under the box as well, and would fail the check against the
        // answers' top if they were kept.
        var texts = drawn.Where(d => d.IsText && Under(d.Graphic.SceneObject, box.SceneObject)
                                     && !answers.Any(a => Under(d.Graphic.SceneObject, a.SceneObject))).ToList();
        // Without this, a dialog that drew no text would pass the loop below unchecked.
        Assert.True(texts.Count > 0, $"{name}: no text drawn");
        foreach (var text in texts)
        {
            var b = text.Bounds;
            var what = $"{name}: '{((Label)text.Graphic).Text}' at {b} in {area}";
            Assert.True(b.X >= area.X - 2 && b.XMax <= area.XMax + 2 && b.Y >= area.Y - 2, what + " stands out of the box");
            Assert.True(b.YMax <= answersTop - MARGIN, what + $" runs down to the answers at {answersTop}");
        }
        foreach (var answer in shown)
            Assert.True(answer.Y >= area.Y && answer.YMax <= area.YMax + 2 && answer.X >= area.X && answer.XMax <= area.XMax, $"{name}: an answer {answer} outside the box {area}");
        if (snug)
        {
            // Sized to the text: no wide gap between the last line and the answers.
            var gap = answersTop - texts.Max(t => t.Bounds.YMax);
            // With the answers' top at 500, the lowest text must end at 360 or below it on the
            // screen, and the margin above already keeps it from passing 488.
            Assert.True(gap <= 140, $"{name}: {gap:0} units of empty box above the answers");
        }
    }

    /// <summary>
    /// Walks up the parents. An object counts as under itself, so a graphic placed directly on the
    /// box or on an answer is matched too.
    /// </summary>
    private static bool Under(SceneObject obj, SceneObject ancestor)
    {
        for (var node = obj; node is not null; node = node.Parent)
            if (node == ancestor) return true;
        return false;
    }
}
