using Halcyra.Engine;
using Halcyra.Game.Testing;
using Xunit;
using Xunit.Abstractions;

namespace Halcyra.Game.Tests.Tour;

/// <summary>The screen tour in every language and both layouts, with the screen audit at every stop.</summary>
public sealed class ScreenTourTests(ITestOutputHelper output)
{
    public static TheoryData<string, bool> Runs()
    {
        var data = new TheoryData<string, bool>();
        foreach (var language in new[] { "en-US", "fr-FR", "de-DE", "ar-SA", "ja-JP" })
            foreach (var desktop in new[] { false, true })
                data.Add(language, desktop);
        return data;
    }

    [Theory]
    [MemberData(nameof(Runs))]
    public void Every_stop_of_the_tour_passes_the_screen_audit(string language, bool desktopLayout)
    {
        var content = AppFolders.FindContent(AppContext.BaseDirectory) ?? throw new InvalidOperationException("content folder not found");
        var tour = Path.Combine(Path.GetDirectoryName(content)!, "tests", "transcripts", "tour", "tour.txt");
        using var run = new TourRun(new TranscriptPlayOptions { Language = language, DesktopLayout = desktopLayout, AuditKeepsGoing = true });
        var code = run.Player.Play(TranscriptLine.Parse(File.ReadAllText(tour)));
        output.WriteLine(run.Output.ToString());
        Assert.True(code == 0, run.Output.ToString());
    }
}
