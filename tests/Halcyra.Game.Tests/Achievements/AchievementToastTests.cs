/*
 * Steps a running game host through frames and checks the achievement toast: the order in which
 * unlocks that come together appear, that showing one allocates nothing per frame, and that its
 * box keeps clear of the choice panels. xUnit makes a new instance of the class for each test
 * case, so each case gets its own host and disposes it. The tests start from Toast(), which steps
 * until the achievement system is initialized, so that no unlock is made before it is ready.
 */
using Halcyra.Achievements;
using Halcyra.Engine;
using Halcyra.Engine.UI;
using Xunit;

namespace Halcyra.Game.Tests.Achievements;

public sealed class AchievementToastTests : IDisposable
{
    private readonly GameHost m_Game = new(addon: new CoreAddonDesktop());

    public void Dispose() => m_Game.Dispose();

    private AchievementToast Toast()
    {
        Assert.NotNull(HUD.Instance);
        // Single() throws unless the scene holds exactly one toast.
        var toast = SceneObject.FindObjectsOfType<AchievementToast>().Single();
        var system = AchievementSystem.Instance!;
        Assert.True(m_Game.Host.StepUntil(() => system.Initialized, 600));
        return toast;
    }

    [Fact]
    public void An_unlock_shows_icon_and_name_for_a_few_seconds_and_unlocks_that_come_together_follow_each_other()
    {
        var toast = Toast();
        var system = AchievementSystem.Instance!;
        system.UnlockAchievement("Lamp Lighter");
        system.UnlockAchievement("Storm Watch");
        // The repeated unlock must not queue a second time: a third toast would still be showing
        // at the end, where Current has to be null.
        system.UnlockAchievement("Lamp Lighter");
        m_Game.Host.StepSeconds(0.5);
        var first = system.GetAchievement("Lamp Lighter")!;
        Assert.Same(first, toast.Current);
        Assert.Same(first.Icon, toast.Icon!.Sprite);
        Assert.Equal(first.LocalizationIdName, toast.NameText!.LocalizationId);
        Assert.True(toast.Group!.Alpha > 0.99f);

        // Paused game time does not hold the toast: it runs on the real clock.
        Time.TimeScale = 0;
        // One toast lasts a fade in, the show time and a fade out. Starting 0.5 s into the first,
        // this wait ends about 0.5 s into the second, and the next one 0.7 s after the second has
        // gone.
        m_Game.Host.StepSeconds(AchievementToast.SHOW_TIME + AchievementToast.FADE_TIME * 2);
        Assert.Equal("Storm Watch", toast.Current?.Id);
        m_Game.Host.StepSeconds(AchievementToast.SHOW_TIME + AchievementToast.FADE_TIME * 2 + 0.2);
        Assert.Null(toast.Current);
        Assert.True(toast.Group.Alpha < 0.01f);
    }

    [Fact]
    public void A_toast_on_show_allocates_nothing_per_frame()
    {
        var toast = Toast();
        AchievementSystem.Instance!.UnlockAchievement("Lamp Lighter");
        m_Game.Host.BuildDrawLists = true;
        // Passes the fade in with 0.2 s to spare, so the measured frames draw a toast that stands
        // still.
        m_Game.Host.StepSeconds(AchievementToast.FADE_TIME + 0.2);
        Assert.NotNull(toast.Current);

        // The counter covers the calling thread alone, so it sees what the stepped frames allocate
        // on this one.
        var before = GC.GetAllocatedBytesForCurrentThread();
        m_Game.Host.StepFrames(120);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.NotNull(toast.Current);
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that merely touch do not overlap: with a ending at
    /// 10 and b starting at 10, 10 &lt; 10 is false.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    public static TheoryData<bool> Layouts => new() { false, true };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void The_toast_covers_no_choice_plate_subtitle_box_or_screen_button(bool phone)
    {
        OverlayLayout.PreferDefaultLayout = !phone;
        var toast = Toast();
        var panels = new List<ChoicePanel>();
        m_Game.Engine.Build(() =>
        {
            var root = UiBuild.Canvas("Canvas", 0).SceneObject;
            panels.Add(ChoicePanels.BuildDefault(root));
            panels.AddRange(ChoicePanels.BuildOthers(root));
        });
        m_Game.Host.Step();
        var box = toast.Box!.WorldRect;
        var covered = new List<string>();
        foreach (var panel in panels)
            foreach (var part in new[] { "Subtitles", "Buttons", "Timer" })
            {
                var rect = panel.SceneObject.Find(part)?.GetComponent<RectTransform>();
                Assert.NotNull(rect);
                if (Overlap(rect.WorldRect, box)) covered.Add(panel.SceneObject.Name + "/" + part);
            }
        Assert.Empty(covered);
        // Keeps a box that was given no size from passing the overlap check for that reason.
        Assert.True(box.Width > 0 && box.Height > 0);
    }
}
