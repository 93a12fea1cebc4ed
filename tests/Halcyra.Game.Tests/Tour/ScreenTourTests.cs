/*
 * Plays one shared transcript through the live game for many combinations of language, layout,
 * text size and contrast, and fails with the play's whole output unless its code is 0. The
 * abstract base holds the logic: Tour finds the transcript, starts a TourRun with the wanted
 * options and checks the result. The sealed classes only supply literal rows and hand them to
 * Tour. They do not read Runs, which NoticeAndDownloadTourTests takes its rows from, so a language
 * added there reaches that test but none of the tours here.
 */
using Halcyra.Engine;
using Halcyra.Game.Testing;
using Xunit;
using Xunit.Abstractions;

namespace Halcyra.Game.Tests.Tour;

/// <summary>The screen tour in every language and both layouts, with the screen audit at every stop. One class per
/// language and layout, so that the tours run side by side: a class's cases run one after another. The largest text
/// size has classes of its own: every page must grow, wrap or scroll around text twice as large.</summary>
public abstract class ScreenTourTests(ITestOutputHelper output)
{
    /// <summary>Every language in both layouts, for the tours that go through them all in one class.</summary>
    public static TheoryData<string, bool> Runs()
    {
        // Five languages times two layouts give ten rows, the phone row of each language before
        // its desktop row.
        var data = new TheoryData<string, bool>();
        foreach (var language in new[] { "en-US", "fr-FR", "de-DE", "ar-SA", "ja-JP" })
            foreach (var desktop in new[] { false, true })
                data.Add(language, desktop);
        return data;
    }

    /// <summary>
    /// Text size is a percentage: 100 is the normal size, 150 half as large again, 200 twice as
    /// large. Callers that leave out the last two arguments get normal text without high contrast.
    /// </summary>
    protected void Tour(string language, bool desktopLayout, int textSize = 100, bool highContrast = false)
    {
        // The search starts from the test's output folder. A missing content folder throws here,
        // before a game is started, so it cannot be mistaken for a failed audit.
        var content = AppFolders.FindContent(AppContext.BaseDirectory) ?? throw new InvalidOperationException("content folder not found");
        // The transcripts lie beside the content folder, not in it: with content at /work/content
        // the path becomes /work/tests/transcripts/tour/tour.txt. TranscriptFileTests lists only
        // the files directly in transcripts, so the tour in its subfolder is not played there as
        // well.
        var tour = Path.Combine(Path.GetDirectoryName(content)!, "tests", "transcripts", "tour", "tour.txt");
        // SetUpEngine is left unset, so TourRun registers the real film decoding. The using
        // disposes the run even when the assertion below throws, which empties the add-on slot and
        // puts the layout preference back for later tests.
        using var run = new TourRun(new TranscriptPlayOptions
        {
            Language = language, DesktopLayout = desktopLayout, AuditKeepsGoing = true, TextSize = textSize, HighContrast = highContrast,
        });
        // The file is read afresh for each case, so an edit to tour.txt changes what all the
        // classes below play, and its lines have to hold in every language, layout and text size
        // listed here.
        var code = run.Player.Play(TranscriptLine.Parse(File.ReadAllText(tour)));
        output.WriteLine(run.Output.ToString());
        // The output is also the failure message, so a failed case shows the lines played up to
        // the end and what went wrong.
        Assert.True(code == 0, run.Output.ToString());
    }
}

/// <summary>
/// The base class is abstract and has no test of its own, so a tour runs only through a class such
/// as this one. The row, not the class name, decides the language and layout; keep the two in step
/// when copying a class for a new language.
/// </summary>
public sealed class ScreenTourEnglishPhoneTests(ITestOutputHelper output) : ScreenTourTests(output)
{
    [Theory]
    [InlineData("en-US", false)]
    public void Every_stop_of_the_tour_passes_the_screen_audit(string language, bool desktopLayout) => Tour(language, desktopLayout);
}

/// <summary>
/// The true in the row reaches Tour as desktopLayout; the row is otherwise the phone one.
/// </summary>
public sealed class ScreenTourEnglishDesktopTests(ITestOutputHelper output) : ScreenTourTests(output)
{
    [Theory]
    [InlineData("en-US", true)]
    public void Every_stop_of_the_tour_passes_the_screen_audit(string language, bool desktopLayout) => Tour(language, desktopLayout);
}

public sealed class ScreenTourFrenchPhoneTests(ITestOutputHelper output) : ScreenTourTests(output)
{
    [Theory]
    [InlineData("fr-FR", false)]
    public void Every_stop_of_the_tour_passes_the_screen_audit(string language, bool desktopLayout) => Tour(language, desktopLayout);
}

public sealed class ScreenTourFrenchDesktopTests(ITestOutputHelper output) : ScreenTourTests(output)
{
    [Theory]
    [InlineData("fr-FR", true)]
    public void Every_stop_of_the_tour_passes_the_screen_audit(string language, bool desktopLayout) => Tour(language, desktopLayout);
}

public sealed class ScreenTourGermanPhoneTests(ITestOutputHelper output) : ScreenTourTests(output)
{
    [Theory]
    [InlineData("de-DE", false)]
    public void Every_stop_of_the_tour_passes_the_screen_audit(string language, bool desktopLayout) => Tour(language, desktopLayout);
}

public sealed class ScreenTourGermanDesktopTests(ITestOutputHelper output) : ScreenTourTests(output)
{
    [Theory]
    [InlineData("de-DE", true)]
    public void Every_stop_of_the_tour_passes_the_screen_audit(string language, bool desktopLayout) => Tour(language, desktopLayout);
}

/// <summary>
/// Arabic reads from right to left, so this tour and its desktop twin audit the mirrored pages.
/// </summary>
public sealed class ScreenTourArabicPhoneTests(ITestOutputHelper output) : ScreenTourTests(output)
{
    [Theory]
    [InlineData("ar-SA", false)]
    public void Every_stop_of_the_tour_passes_the_screen_audit(string language, bool desktopLayout) => Tour(language, desktopLayout);
}

public sealed class ScreenTourArabicDesktopTests(ITestOutputHelper output) : ScreenTourTests(output)
{
    [Theory]
    [InlineData("ar-SA", true)]
    public void Every_stop_of_the_tour_passes_the_screen_audit(string language, bool desktopLayout) => Tour(language, desktopLayout);
}

/// <summary>
/// Japanese is written without spaces between words, so its lines have to wrap without them.
/// </summary>
public sealed class ScreenTourJapanesePhoneTests(ITestOutputHelper output) : ScreenTourTests(output)
{
    [Theory]
    [InlineData("ja-JP", false)]
    public void Every_stop_of_the_tour_passes_the_screen_audit(string language, bool desktopLayout) => Tour(language, desktopLayout);
}

public sealed class ScreenTourJapaneseDesktopTests(ITestOutputHelper output) : ScreenTourTests(output)
{
    [Theory]
    [InlineData("ja-JP", true)]
    public void Every_stop_of_the_tour_passes_the_screen_audit(string language, bool desktopLayout) => Tour(language, desktopLayout);
}

/// <summary>
/// The 200 is Tour's textSize argument; high contrast stays off. The same tour.txt is played as at
/// normal size, so a stop added there must also hold with text twice as large.
/// </summary>
public sealed class ScreenTourLargeTextEnglishPhoneTests(ITestOutputHelper output) : ScreenTourTests(output)
{
    [Theory]
    [InlineData("en-US", false)]
    public void Every_stop_of_the_tour_passes_the_screen_audit_at_twice_the_text_size(string language, bool desktopLayout)
        => Tour(language, desktopLayout, 200);
}

public sealed class ScreenTourLargeTextEnglishDesktopTests(ITestOutputHelper output) : ScreenTourTests(output)
{
    [Theory]
    [InlineData("en-US", true)]
    public void Every_stop_of_the_tour_passes_the_screen_audit_at_twice_the_text_size(string language, bool desktopLayout)
        => Tour(language, desktopLayout, 200);
}

public sealed class ScreenTourLargeTextFrenchPhoneTests(ITestOutputHelper output) : ScreenTourTests(output)
{
    [Theory]
    [InlineData("fr-FR", false)]
    public void Every_stop_of_the_tour_passes_the_screen_audit_at_twice_the_text_size(string language, bool desktopLayout)
        => Tour(language, desktopLayout, 200);
}

public sealed class ScreenTourLargeTextFrenchDesktopTests(ITestOutputHelper output) : ScreenTourTests(output)
{
    [Theory]
    [InlineData("fr-FR", true)]
    public void Every_stop_of_the_tour_passes_the_screen_audit_at_twice_the_text_size(string language, bool desktopLayout)
        => Tour(language, desktopLayout, 200);
}

public sealed class ScreenTourLargeTextGermanPhoneTests(ITestOutputHelper output) : ScreenTourTests(output)
{
    [Theory]
    [InlineData("de-DE", false)]
    public void Every_stop_of_the_tour_passes_the_screen_audit_at_twice_the_text_size(string language, bool desktopLayout)
        => Tour(language, desktopLayout, 200);
}

public sealed class ScreenTourLargeTextGermanDesktopTests(ITestOutputHelper output) : ScreenTourTests(output)
{
    [Theory]
    [InlineData("de-DE", true)]
    public void Every_stop_of_the_tour_passes_the_screen_audit_at_twice_the_text_size(string language, bool desktopLayout)
        => Tour(language, desktopLayout, 200);
}

/// <summary>
/// Mirroring and doubled text meet here, on the phone layout; the high contrast class below plays
/// Arabic on the phone at 150 only.
/// </summary>
public sealed class ScreenTourLargeTextArabicPhoneTests(ITestOutputHelper output) : ScreenTourTests(output)
{
    [Theory]
    [InlineData("ar-SA", false)]
    public void Every_stop_of_the_tour_passes_the_screen_audit_at_twice_the_text_size(string language, bool desktopLayout)
        => Tour(language, desktopLayout, 200);
}

public sealed class ScreenTourLargeTextArabicDesktopTests(ITestOutputHelper output) : ScreenTourTests(output)
{
    [Theory]
    [InlineData("ar-SA", true)]
    public void Every_stop_of_the_tour_passes_the_screen_audit_at_twice_the_text_size(string language, bool desktopLayout)
        => Tour(language, desktopLayout, 200);
}

public sealed class ScreenTourLargeTextJapanesePhoneTests(ITestOutputHelper output) : ScreenTourTests(output)
{
    [Theory]
    [InlineData("ja-JP", false)]
    public void Every_stop_of_the_tour_passes_the_screen_audit_at_twice_the_text_size(string language, bool desktopLayout)
        => Tour(language, desktopLayout, 200);
}

public sealed class ScreenTourLargeTextJapaneseDesktopTests(ITestOutputHelper output) : ScreenTourTests(output)
{
    [Theory]
    [InlineData("ja-JP", true)]
    public void Every_stop_of_the_tour_passes_the_screen_audit_at_twice_the_text_size(string language, bool desktopLayout)
        => Tour(language, desktopLayout, 200);
}

/// <summary>High contrast's thicker focus frame and text backings, with a larger text size, keep every stop sound.</summary>
public sealed class ScreenTourHighContrastTests(ITestOutputHelper output) : ScreenTourTests(output)
{
    /// <summary>
    /// The two rows differ in language, reading direction, layout and text size at once, so they
    /// sample high contrast rather than cover each combination. Both sit in one class and so run
    /// one after the other.
    /// </summary>
    [Theory]
    [InlineData("en-US", true, 100)]
    [InlineData("ar-SA", false, 150)]
    public void Every_stop_of_the_tour_passes_the_screen_audit_in_high_contrast(string language, bool desktopLayout, int textSize)
        => Tour(language, desktopLayout, textSize, highContrast: true);
}
