using Halcyra.Game.Testing;
using Xunit;
using Xunit.Abstractions;

namespace Halcyra.Game.Tests.Tour;

/// <summary>The desktop options' language selector reaches every language with the arrows, both ways, whether the
/// page starts left to right or mirrored.</summary>
public sealed class LanguageSelectorTests(ITestOutputHelper output)
{
    [Theory]
    // The list is English, Français, Deutsch, العربية, 日本語. From English the right arrow walks it forward through
    // Arabic (which mirrors the page) to the end; from Arabic (mirrored) the right arrow walks it back to English.
    [InlineData("en-US", "English", "Right", 4, "日本語", "Left")]
    [InlineData("ar-SA", "العربية", "Right", 3, "English", "Left")]
    [InlineData("ar-SA", "العربية", "Left", 1, "日本語", "Right")]
    public void Every_language_is_reached_and_the_arrows_come_back(string start, string shown, string forward, int presses, string end, string back)
    {
        using var run = new TourRun(new TranscriptPlayOptions { Language = start, DesktopLayout = true });
        var keys = string.Concat(Enumerable.Repeat($"@key {forward}\n", presses));
        var returns = string.Concat(Enumerable.Repeat($"@key {back}\n", presses));
        var code = run.Play($"@start\n@press Options\n@set Language {shown}\n{keys}@expect Language {end}\n{returns}@expect Language {shown}\n");
        output.WriteLine(run.Output.ToString());
        Assert.True(code == 0, run.Output.ToString());
    }
}
