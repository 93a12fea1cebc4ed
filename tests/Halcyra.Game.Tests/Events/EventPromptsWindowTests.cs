/*
 * Builds the choice panel, the mobile buttons and the prompts directly, with empty callbacks in
 * place of the game logic, and measures their rectangles once frames have laid them out. The outer
 * loop makes a new window for each layout; the inner one switches the language on the same objects
 * and hides the panel at the end of each round. A round has two passes: the notification together
 * with the tutorial, then the skip-credits prompt alone. Findings go into one list, each with its
 * language and layout in front, and are asserted once at the end, so a single run reports them
 * together.
 */
using Halcyra.Engine;
using Halcyra.Engine.Text;
using Halcyra.Engine.UI;
using Halcyra.Game.Tests.Gallery;
using Halcyra.Game.Tests.Layout;
using Halcyra.Localization;
using Halcyra.LOOM;
using Halcyra.UI;
using Xunit;

namespace Halcyra.Game.Tests.Events;

/// <summary>The found-item notification, the tutorial and the skip-credits prompt over a choice window with a long
/// subtitle, in the offscreen window: in every language and both layouts their texts fit and they cover neither the
/// plates, the countdown, the subtitle box nor the pause and skip buttons.</summary>
[Collection(SdlWindow.NAME)]
public sealed class EventPromptsWindowTests
{
    [GalleryWindowFact]
    public void The_prompts_fit_and_keep_clear_of_the_plates_and_subtitles_in_every_language_and_layout()
    {
        var folder = Path.Combine(AppContext.BaseDirectory, "TestResults", "story-events");
        Directory.CreateDirectory(folder);
        var problems = new List<string>();
        foreach (var phone in new[] { true, false })
        {
            var (width, height) = phone ? (2340, 1080) : (1920, 1080);
            // The window is half the layout's size: 1170 by 540 for the phone, 960 by 540 for the
            // desktop.
            using var host = GalleryHosts.Window(width / 2, height / 2);
            OverlayLayout.PreferDefaultLayout = !phone;
            // The renderer is static, so it is installed only when none is there yet.
            if (TextRendering.Renderer is null) TextSystem.Install();
            var document = DocumentFile.Load(Path.Combine(Application.GameDataPath, GameScene.STORY_FILE));
            ChoicePanel panel = null!;
            EventPanels.Prompts prompts = null!;
            (SceneObject Parent, SceneObject Pause, SceneObject Skip) buttons = default;
            // The callback fills panel, buttons and prompts, which are used right after Build
            // returns.
            host.Engine.Build(() =>
            {
                var root = UiBuild.Canvas("GameInterface", 0).SceneObject;
                UiBuild.Image(UiBuild.Stretch("Film", root), new Color(0.22f, 0.3f, 0.36f));
                root.AddComponent<RightToLeftLayout>();
                var layout = UiBuild.Stretch("Layout", root).SceneObject;
                UiBuild.Group(layout);
                panel = ChoicePanels.BuildDefault(layout);
                buttons = GameScene.BuildMobileButtons(root, () => { }, () => { });
                prompts = EventPanels.BuildPrompts(root, () => { }, () => { });
            });
            panel.Initialize();
            // The story's largest set of choices puts the most plates on the screen, which leaves
            // the prompts the least room.
            var (_, _, choices) = GameScreens.ChoiceSets(document, [panel]).MaxBy(s => s.Choices.Count);
            foreach (var language in new[] { "en", "fr", "de", "ar", "ja" })
            {
                LocalizationSystem.Instance!.CurrentLanguage = language;
                panel.Configure(null!, choices, null);
                panel.Show(null);
                // Large text and the language's longest subtitle make the subtitle box as tall as
                // this test can get it.
                panel.UpdateSubtitleSettings(new OptionsData { Subtitles = true, SubtitleSize = SubtitleTextSize.Large });
                panel.UpdateSubtitleText(GameScreens.LongestSubtitle(language));
                panel.ShowButtons(_ => { });
                panel.ShowTimer();
                panel.UpdateTimer(0.5f);
                buttons.Skip!.SetActive(true);
                prompts.Notification.SetActive(true);
                prompts.NotificationText.LocalizationId = GameLogic.NOTIFICATION_TEXT_PREFIX + GameLogic.READABLE_NOTIFICATION;
                prompts.Tutorial.SetActive(true);
                // The alpha is set by hand, as no game logic runs here to fade the prompt in.
                prompts.Tutorial.GetComponent<CanvasGroup>()!.Alpha = 1;
                prompts.TutorialText.LocalizationId = EventPanels.TUTORIAL_SKIP_LOC_ID;
                prompts.SkipCredits.SetActive(false);
                // Rectangles are read only after these frames, when the new language and the newly
                // shown objects have been laid out.
                for (var i = 0; i < 30; i++) host.RunFrame();

                var context = $"{language} {(phone ? "phone" : "desktop")}: ";
                var shown = new[] { prompts.Notification, prompts.Tutorial }.Select(RectTransform.Of).ToList();
                // What the prompts must leave free: the plates, the subtitle background, the
                // countdown and the two screen buttons.
                RectTransform[] band = [.. panel.Buttons.Select(b => b.RectTransform), panel.SubtitlePanel!.BackgroundImage!.RectTransform,
                    RectTransform.Of(panel.TimerParent!), RectTransform.Of(buttons.Pause!), RectTransform.Of(buttons.Skip!)];
                foreach (var prompt in new[] { prompts.Notification, prompts.Tutorial })
                    problems.AddRange(LayoutCheck.TextOutsideItsRectangle(prompt).Select(p => context + p));
                problems.AddRange(LayoutCheck.Overlaps(shown, band).Select(p => context + p));
                // The notification and the tutorial are on show together, so they must also keep
                // clear of each other.
                problems.AddRange(LayoutCheck.Overlaps([shown[0]], [shown[1]]).Select(p => context + p));
                problems.AddRange(LayoutCheck.OutsideTheScreen(shown, LayoutCheck.CanvasSize(shown[0])).Select(p => context + p));
                // Pictures are saved for three of the five languages; the checks run for all five.
                if (language is "en" or "ar" or "ja")
                    host.SaveScreenshot(Path.Combine(folder, $"prompts-{(phone ? "phone" : "desktop")}-{language}.png"));

                // The skip-credits prompt takes the tutorial's place (the two never meet: one opens a story, the other ends it).
                prompts.Tutorial.SetActive(false);
                prompts.SkipCredits.SetActive(true);
                prompts.SkipCredits.GetComponent<CanvasGroup>()!.Alpha = 1;
                for (var i = 0; i < 5; i++) host.RunFrame();
                problems.AddRange(LayoutCheck.TextOutsideItsRectangle(prompts.SkipCredits).Select(p => context + p));
                problems.AddRange(LayoutCheck.Overlaps([RectTransform.Of(prompts.SkipCredits)], band).Select(p => context + p));
                panel.Hide();
                for (var i = 0; i < 3; i++) host.RunFrame();
            }
            LocalizationSystem.Instance!.CurrentLanguage = "en";
            OverlayLayout.PreferDefaultLayout = false;
        }
        // Distinct drops repeated lines, but the same misfit in two languages stays as two, since
        // the language is part of the text.
        Assert.True(problems.Count == 0, string.Join('\n', problems.Distinct()));
    }
}
