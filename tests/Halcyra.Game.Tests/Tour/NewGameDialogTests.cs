using Halcyra.Game.Testing;
using Xunit;
using Xunit.Abstractions;

namespace Halcyra.Game.Tests.Tour;

/// <summary>The question before a new game replaces the saved one: readable in every language and layout, with the
/// answer that submit gives framed, and the arrows moving it.</summary>
public sealed class NewGameDialogTests(ITestOutputHelper output)
{
    private const string TO_THE_DIALOG = "@start\n@press NewGame\nFerry to Merrow | pause\n@press Exit\n@press NewGame\n";

    public static TheoryData<string, bool> Languages()
    {
        var data = new TheoryData<string, bool>();
        foreach (var language in new[] { "en-US", "fr-FR", "de-DE", "ar-SA", "ja-JP" })
            foreach (var desktop in new[] { false, true })
                data.Add(language, desktop);
        return data;
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void The_dialog_fits_its_question_and_frames_the_focused_answer(string language, bool desktop)
    {
        using var run = new TourRun(new TranscriptPlayOptions { Language = language, DesktopLayout = desktop });
        var code = run.Play(TO_THE_DIALOG + "@shot dialog\n");
        output.WriteLine(run.Output.ToString());
        Assert.True(code == 0, run.Output.ToString());
        var dialog = HUD.Instance!.Menu!.SceneObject.GetComponentsInChildren<NewGameDialog>().Single();
        Assert.True(Framed(dialog.NoButton!) && !Framed(dialog.YesButton!), "the question opens on no, and no is framed");
        Assert.Equal(0, run.Play("@key Right\n@shot dialog-yes\n"));
        Assert.True(Framed(dialog.YesButton!) && !Framed(dialog.NoButton!), "after an arrow, yes is framed");
        Assert.Equal(0, run.Play("@key Left\n"));
        // Submit answers no: the question closes and the saved game is kept.
        Assert.Equal(0, run.Play("@key Enter\n@press LoadGame\n"));
    }

    private static bool Framed(Halcyra.UI.ButtonControl button)
        => button.SceneObject.Children.Any(c => c.Name == "SelectionFrame" && c.ActiveInHierarchy);
}
