using Halcyra.Engine;
using Halcyra.Game.Testing;
using Xunit;
using Xunit.Abstractions;

namespace Halcyra.Game.Tests.Tour;

/// <summary>The screen tour in every language and both layouts, with the screen audit at every stop. One class per
/// language, so that the languages tour side by side: a class's cases run one after another.</summary>
public abstract class ScreenTourTests(ITestOutputHelper output)
{
    public static TheoryData<string, bool> Runs(string language)
    {
        var data = new TheoryData<string, bool>();
        foreach (var desktop in new[] { false, true })
            data.Add(language, desktop);
        return data;
    }

    protected void Tour(string language, bool desktopLayout)
    {
        var content = AppFolders.FindContent(AppContext.BaseDirectory) ?? throw new InvalidOperationException("content folder not found");
        var tour = Path.Combine(Path.GetDirectoryName(content)!, "tests", "transcripts", "tour", "tour.txt");
        using var run = new TourRun(new TranscriptPlayOptions { Language = language, DesktopLayout = desktopLayout, AuditKeepsGoing = true });
        var code = run.Player.Play(TranscriptLine.Parse(File.ReadAllText(tour)));
        output.WriteLine(run.Output.ToString());
        Assert.True(code == 0, run.Output.ToString());
    }
}

public sealed class ScreenTourEnglishTests(ITestOutputHelper output) : ScreenTourTests(output)
{
    [Theory]
    [MemberData(nameof(Runs), "en-US", MemberType = typeof(ScreenTourTests))]
    public void Every_stop_of_the_tour_passes_the_screen_audit(string language, bool desktopLayout) => Tour(language, desktopLayout);
}

public sealed class ScreenTourFrenchTests(ITestOutputHelper output) : ScreenTourTests(output)
{
    [Theory]
    [MemberData(nameof(Runs), "fr-FR", MemberType = typeof(ScreenTourTests))]
    public void Every_stop_of_the_tour_passes_the_screen_audit(string language, bool desktopLayout) => Tour(language, desktopLayout);
}

public sealed class ScreenTourGermanTests(ITestOutputHelper output) : ScreenTourTests(output)
{
    [Theory]
    [MemberData(nameof(Runs), "de-DE", MemberType = typeof(ScreenTourTests))]
    public void Every_stop_of_the_tour_passes_the_screen_audit(string language, bool desktopLayout) => Tour(language, desktopLayout);
}

public sealed class ScreenTourArabicTests(ITestOutputHelper output) : ScreenTourTests(output)
{
    [Theory]
    [MemberData(nameof(Runs), "ar-SA", MemberType = typeof(ScreenTourTests))]
    public void Every_stop_of_the_tour_passes_the_screen_audit(string language, bool desktopLayout) => Tour(language, desktopLayout);
}

public sealed class ScreenTourJapaneseTests(ITestOutputHelper output) : ScreenTourTests(output)
{
    [Theory]
    [MemberData(nameof(Runs), "ja-JP", MemberType = typeof(ScreenTourTests))]
    public void Every_stop_of_the_tour_passes_the_screen_audit(string language, bool desktopLayout) => Tour(language, desktopLayout);
}
