using Halcyra.Achievements;
using Halcyra.Engine;
using Halcyra.Game.Testing;
using Xunit;
using Xunit.Abstractions;

namespace Halcyra.Game.Tests.Tour;

/// <summary>An achievement's notice, unlocked just before the player opens a page, stands clear of the page's heading
/// and everything else on it, in either reading direction and both layouts, and shows once the player is back.</summary>
public sealed class ToastOverPageTests(ITestOutputHelper output)
{
    public static TheoryData<string, bool, string> Pages()
    {
        var data = new TheoryData<string, bool, string>();
        foreach (var language in new[] { "en", "ar", "ja" })
            foreach (var desktop in new[] { false, true })
                foreach (var page in new[] { "Achievements", "Options" })
                    data.Add(language, desktop, page);
        return data;
    }

    [Theory]
    [MemberData(nameof(Pages))]
    public void The_notice_covers_nothing_of_a_page_opened_from_pause(string language, bool desktop, string page)
    {
        using var run = new TourRun(new TranscriptPlayOptions { Language = language, DesktopLayout = desktop });
        void Play(string lines)
        {
            var code = run.Play(lines);
            output.WriteLine(run.Output.ToString());
            Assert.True(code == 0, run.Output.ToString());
        }

        Play("@new\nFerry to Merrow | pause\n");
        AchievementSystem.Instance!.UnlockAchievement("Lamp Lighter");
        Play($"@press {page}\n");
        var toast = SceneObject.FindObjectsOfType<AchievementToast>().Single();
        var host = run.Player.Host!;
        var engine = run.Player.Engine!;
        // Over the page's fade-in and long after: the notice never lies over the page.
        for (var i = 0; i < 120; i++)
        {
            host.Step();
            if (i % 10 != 0) continue;
            var findings = ScreenAudit.Find(engine);
            Assert.True(findings.Count == 0, $"frame {i}: " + string.Join("\n", findings));
        }

        // Its time was held (the story's own unlock may come first): it shows in full once the player is back on the pause menu, clear of it.
        Play("@back\n");
        for (var i = 0; i < 60 && toast.Group!.Alpha < 0.99f; i++) host.Step();
        Assert.NotNull(toast.Current);
        Assert.True(toast.Group!.Alpha > 0.99f, "the notice is on show over the pause menu");
        var paused = ScreenAudit.Find(engine);
        Assert.True(paused.Count == 0, string.Join("\n", paused));
    }
}
