/*
 * Draws each listed menu page in each listed language, in the phone and the desktop layout, saves
 * a picture and collects the layout problems that LayoutCheck finds. CheckLayout sets the static
 * layout choice, opens an offscreen window, loads the front end with saved progress and then goes
 * through languages and pages. Frames have to be run by hand between showing a page and checking
 * it, as nothing moves without them. Problems are gathered in a list and asserted at the end, so
 * one run reports them for both layouts.
 */
using Halcyra.Engine;
using Halcyra.Engine.Sdl;
using Halcyra.Game.Testing;
using Halcyra.Game.Tests.Gallery;
using Halcyra.Localization;
using Halcyra.LOOM;
using Halcyra.UI;
using Xunit;
using Xunit.Abstractions;

namespace Halcyra.Game.Tests.Frontend;

/// <summary>
/// xUnit does not run tests of one collection in parallel, which keeps the tests that share this
/// name from having windows open at the same time.
/// </summary>
[Collection(SdlWindow.NAME)]
public sealed class MenuLayoutTests(ITestOutputHelper output)
{
    private const string FLASH_WARNING = "FlashWarningDialog";

    private static readonly string[] s_Languages = ["en", "fr", "de", "ar", "ja"];

    // Every page of the overlay's menu, in every language, drawn in the offscreen window: each label's text fits its
    // rectangle and no two controls lie over each other. The pictures land in TestResults/menus for a look.
    [GalleryWindowFact]
    public void Every_menu_page_fits_in_every_language_in_both_layouts()
    {
        var problems = new List<string>();
        foreach (var phone in new[] { true, false }) problems.AddRange(CheckLayout(phone));
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    private List<string> CheckLayout(bool phone)
    {
        // Set before the host and its overlay are built, since the overlay is laid out from it.
        OverlayLayout.PreferDefaultLayout = !phone;
        var problems = new List<string>();
        var folder = Path.Combine(AppContext.BaseDirectory, "TestResults", "menus");
        Directory.CreateDirectory(folder);
        try
        {
            using var host = GalleryHosts.Window(1920, 1080);
            AuthoredContent.Register(host.Engine, typeof(Halcyra.Subtitles.SubtitleLoader).Assembly);
            // Checks before each frame and once more after the last, so a condition met by the
            // final frame still counts. With 600 frames there are up to 601 checks.
            bool Run(Func<bool> done, int frames = 600)
            {
                for (var i = 0; i < frames; i++)
                {
                    if (done()) return true;
                    host.RunFrame();
                }
                return done();
            }

            host.Engine.Scenes.LoadScene(SceneManager.FRONTEND_SCENE);
            var saves = SaveManager.Instance!;
            Assert.True(Run(() => saves.StoryData is not null));
            // Saved progress, so that every entry of the main menu (continue and directory too) is shown.
            saves.StoryData = new StoryData
            {
                State = System.Text.Json.JsonSerializer.Deserialize<StoryState>("{\"CurrentChapter\":\"ch1\",\"CurrentNode\":\"n\"}", JsonRecords.Options),
            };
            var menu = HUD.Instance!.Menu!;
            Assert.True(Run(() => menu.CurrentPanel is MainMenuPanel { IsInteractable: true }), "the main menu did not come up");

            // The subtitle options are a page of their own only in the phone list. Over five
            // languages that gives 30 pictures for the phone and 25 for the desktop.
            var pages = phone
                ? new[] { MainMenuPanel.NAME, "NewGame", FLASH_WARNING, OptionsPanel.NAME, SubtitleOptionsPanel.NAME, PauseMenuPanel.NAME }
                : new[] { MainMenuPanel.NAME, "NewGame", FLASH_WARNING, OptionsPanel.NAME, PauseMenuPanel.NAME };
            var layout = phone ? "phone" : "desktop";
            foreach (var language in s_Languages)
            {
                // Through the record, as the options pages fill their language control from it.
                saves.Options!.Language = language;
                LocalizationSystem.Instance!.CurrentLanguage = language;
                foreach (var page in pages)
                {
                    // Passing true includes inactive objects, as both dialogs are normally hidden.
                    // They share one component type, so the object's name tells them apart.
                    var dialogs = menu.SceneObject.GetComponentsInChildren<NewGameDialog>(true);
                    var dialog = dialogs.Single(d => d.SceneObject.Name == "NewGameDialog");
                    var warning = dialogs.Single(d => d.SceneObject.Name == FLASH_WARNING);
                    // Hidden before each page, so that a warning left open cannot cover the page
                    // about to be checked.
                    warning.Hide();
                    if (page == FLASH_WARNING)
                    {
                        // As a first start shows it: over the menu with no page in sight.
                        dialog.Hide();
                        menu.CurrentPanel?.HideInstant();
                        warning.Show(FlashWarning.MESSAGE_LOC_ID, _ => { });
                        Assert.True(warning.IsOpen);
                    }
                    else if (page == "NewGame")
                    {
                        menu.ShowPanel(MainMenuPanel.NAME);
                        Assert.True(Run(() => menu.CurrentPanel is MainMenuPanel { IsInteractable: true }));
                        ((MainMenuPanel)menu.CurrentPanel!).StartNewGame();
                        // The saved progress set above is what makes StartNewGame open the
                        // question instead of starting a game.
                        Assert.True(dialog.IsOpen);
                    }
                    else
                    {
                        dialog.Hide();
                        menu.ShowPanel(page);
                        Assert.True(Run(() => menu.CurrentPanel?.SceneObject.Name == page && menu.CurrentPanel.IsInteractable), $"{page} did not come up");
                    }
                    // Lets fades and layout settle before the picture; at the window's target of
                    // 120 frames a second, 20 frames are about a sixth of a second.
                    for (var i = 0; i < 20; i++) host.RunFrame();
                    host.SaveScreenshot(Path.Combine(folder, $"{layout}-{page}-{language}.png"));
                    foreach (var problem in LayoutCheck.Find(menu.SceneObject)) problems.Add($"{layout} {page} {language}: {problem}");
                    // An open dialog would lie over the next page and be reported as overlapping
                    // controls, so each is closed once it has been checked.
                    if (page == "NewGame") dialog.PressCancel();
                    if (page == FLASH_WARNING) warning.Hide();
                }
            }
            output.WriteLine($"{layout}: {pages.Length} pages in {s_Languages.Length} languages, pictures in {folder}");
        }
        finally
        {
            // The choice is static, so it is put back even when a page fails to come up.
            OverlayLayout.PreferDefaultLayout = false;
        }
        return problems;
    }
}
