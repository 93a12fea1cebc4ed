/*
 * Counts the focus markers actually drawn while a dialog is open, and checks that the one left
 * belongs to the dialog. One test follows a game choice through the cellular question and back,
 * the other opens the main menu's questions by transcript. Both work on the screen audit's list of
 * drawn graphics, which Frames reduces to distinct marker objects. Frames must run after each
 * change of selection or dialog before the markers are counted.
 */
using Halcyra.Engine;
using Halcyra.Engine.Services.Delivery;
using Halcyra.Engine.UI;
using Halcyra.Game.Testing;
using Xunit;
using Xunit.Abstractions;

namespace Halcyra.Game.Tests.Tour;

/// <summary>A dialog over the game owns the only focus marker on screen: the choice the keys had framed loses its
/// marker while the cellular-data question is up and gets it back when the question is answered; the menus' own
/// questions frame only their answer.</summary>
public sealed class FocusUnderDialogTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData("en", false)]
    [InlineData("ar", true)]
    [InlineData("ja", false)]
    public void The_cellular_question_owns_the_only_focus_marker(string language, bool desktop)
    {
        using var run = new TourRun(new TranscriptPlayOptions { Language = language, DesktopLayout = desktop });
        var code = run.Play("@new\nFerry to Merrow | shot game-choices\n");
        output.WriteLine(run.Output.ToString());
        Assert.True(code == 0, run.Output.ToString());
        var engine = run.Player.Engine!;
        var choice = run.Player.Logic!.ActivePanel!.SceneObject.GetComponentsInChildren<ChoiceButton>().First(c => c.IsActiveAndEnabled);
        // The choice is selected by hand, so that there is a marker to lose when the question
        // opens. The count of one below is the starting point for the later checks.
        EventSystem.Current!.SetSelectedGameObject(choice.SceneObject);
        run.Player.RunFrames(3);
        Assert.Equal(1, Markers(engine));

        CellularDataDialog.Ask(_ => { });
        run.Player.RunFrames(10);
        var findings = ScreenAudit.Find(engine);
        Assert.True(findings.Count == 0, string.Join("\n", findings));
        Assert.Equal(1, Markers(engine));
        // The count alone would also pass if the choice had kept its marker and the answer had
        // none, so the marker's place is checked as well.
        Assert.True(Framed(engine, CellularDataDialog.Open!.SceneObject), "the question's answer is framed");

        CellularDataDialog.Open!.Close(CellularDataConfirmation.Denied);
        run.Player.RunFrames(3);
        Assert.Equal(1, Markers(engine));
        Assert.True(Framed(engine, choice.SceneObject), "the choice is framed again once the question is answered");
    }

    public static TheoryData<string, string, bool> Questions()
    {
        var data = new TheoryData<string, string, bool>();
        foreach (var language in new[] { "en", "ar", "ja" })
        {
            // The layout alternates to cover both without doubling the runs: new-game uses the
            // desktop layout in English and Japanese, and the flash warning uses it in Arabic.
            data.Add("new-game", language, language != "ar");
            data.Add("flash-warning", language, language == "ar");
        }
        return data;
    }

    // The menus' own questions over the main menu: the answer the keys would give is the only control framed.
    [Theory]
    [MemberData(nameof(Questions))]
    public void A_question_over_the_main_menu_owns_the_only_focus_marker(string question, string language, bool desktop)
    {
        using var run = new TourRun(new TranscriptPlayOptions { Language = language, DesktopLayout = desktop });
        // The new-game question needs a game already begun, so the transcript starts one, pauses,
        // leaves for the menu and presses NewGame again. The warning comes up from the start
        // directive itself.
        var code = run.Play(question == "new-game"
            ? "@start\n@press NewGame\nFerry to Merrow | pause\n@press Exit\n@press NewGame\n@shot new-game\n"
            : "@start warning\n@shot first-start-warning\n");
        output.WriteLine(run.Output.ToString());
        Assert.True(code == 0, run.Output.ToString());
        var engine = run.Player.Engine!;
        var box = question == "new-game" ? HUD.Instance!.Menu!.SceneObject.GetComponentsInChildren<NewGameDialog>().Single().Box! : FlashWarning.Open!.Box!;
        Assert.Equal(1, Markers(engine));
        Assert.True(Framed(engine, box.SceneObject), "the question's focused answer is framed");
    }

    // The focus markers drawn now, counted by their frames.
    private static int Markers(GameEngine engine) => Frames(engine).Count;

    private static bool Framed(GameEngine engine, SceneObject within)
        => Frames(engine).Any(f => IsWithin(f, within));

    /// <summary>
    /// A marker may be drawn by several graphics, so each is traced to its frame object and repeats
    /// are removed: four bars of one frame count as one marker. Labels and graphics fainter than
    /// 0.2 are not counted, and graphics outside a frame give null, which OfType drops.
    /// </summary>
    private static List<SceneObject> Frames(GameEngine engine)
        => ScreenAudit.Collect(engine).Where(d => d.Alpha >= 0.2f && d.Graphic is not Label)
            .Select(d => Frame(d.Graphic.SceneObject)).OfType<SceneObject>().Distinct().ToList();

    /// <summary>
    /// Finds the nearest object named SelectionFrame, starting with the object itself. Markers are
    /// recognised by this name alone, so renaming the frames would bring the counts to zero.
    /// </summary>
    private static SceneObject? Frame(SceneObject obj)
    {
        for (var node = obj; node is not null; node = node.Parent)
            if (node.Name == "SelectionFrame") return node;
        return null;
    }

    /// <summary>
    /// The object itself counts as within, and the walk ends with false once the root has been
    /// passed.
    /// </summary>
    private static bool IsWithin(SceneObject obj, SceneObject ancestor)
    {
        for (var node = obj; node is not null; node = node.Parent)
            if (node == ancestor) return true;
        return false;
    }
}
