/*
 * Checks two menu pages in a running game: the subtitle options and the pause page. The options
 * page is put together in code by OptionsPage, and its test follows values from the save manager
 * into the controls and back when the page is left. The pause test uses the menu that the HUD
 * already has, pressing its buttons and stepping time until the game resumes or the front end is
 * loaded.
 */
using Halcyra.Engine;
using Halcyra.Engine.UI;
using Halcyra.UI;
using Xunit;

namespace Halcyra.Game.Tests.Flow;

public sealed class MenuPanelTests : IDisposable
{
    private readonly GameHost m_Game = new();

    public void Dispose() => m_Game.Dispose();

    /// <summary>
    /// The object is given its rectangle before the control is added, and the name matters because
    /// pages and tests find controls by it.
    /// </summary>
    private static T Control<T>(SceneObject parent, string name) where T : BaseControl, new()
    {
        var obj = new SceneObject(name, parent);
        RectTransform.Of(obj);
        return obj.AddComponent<T>();
    }

    private (PanelManager Manager, SwitchControl Switch, PopupControl[] Popups) OptionsPage()
    {
        PanelManager manager = null!;
        SwitchControl toggle = null!;
        PopupControl[] popups = null!;
        m_Game.Engine.Build(() =>
        {
            var root = UiBuild.Canvas("Canvas", 0).SceneObject;
            var menu = UiBuild.Stretch("Menu", root).SceneObject;
            manager = menu.AddComponent<PanelManager>();
            var page = UiBuild.Stretch("Subtitles", menu).SceneObject;
            UiBuild.Group(page);
            var panel = page.AddComponent<SubtitleOptionsPanel>();
            toggle = Control<SwitchControl>(page, "Subtitles");
            // The number is how many entries a popup gets. It must cover the indexes used below;
            // the foreground needs at least four for index 3.
            popups = new[] { ("SubtitleSize", 3), ("SubtitleBackground", 3), ("SubtitleForeground", 5) }
                .Select(p =>
                {
                    var popup = Control<PopupControl>(page, p.Item1);
                    popup.ListItems.AddRange(Enumerable.Range(0, p.Item2).Select(i => "@" + i));
                    return popup;
                }).ToArray();
            // The popups keep the order size, background, foreground, and the index lists in the
            // test rely on it.
            panel.m_ControlList.AddRange([toggle, .. popups]);
            var options = UiBuild.Stretch("Options", menu).SceneObject;
            UiBuild.Group(options);
            // The empty second page is there so that leaving the subtitle page has somewhere to
            // go.
            manager.m_Panels.AddRange([panel, options.AddComponent<BasePanel>()]);
        });
        return (manager, toggle, popups);
    }

    [Fact]
    public void The_subtitle_page_shows_the_saved_options_and_saves_once_when_left()
    {
        var saves = SaveManager.Instance!;
        saves.Options = new OptionsData
        {
            Subtitles = false, SubtitleSize = SubtitleTextSize.Large, SubtitleBackground = SubtitleBackground.White,
            SubtitleForeground = SubtitleForeground.Green, Language = "",
        };
        var changes = 0;
        // Attached after the options were assigned above, so the counter sees only changes made
        // through the page.
        saves.OptionsDataChanged += _ => changes++;
        var (manager, toggle, popups) = OptionsPage();
        manager.ShowPanel("Subtitles");
        m_Game.Host.StepFrames(5);
        Assert.False(toggle.BoolValue);
        // The saved values become list positions: Large is 2, White 1 and Green 3.
        Assert.Equal([2, 1, 3], popups.Select(p => p.Index));

        var page = (SubtitleOptionsPanel)manager.CurrentPanel!;
        // Restoring changes only the controls, to subtitles on, Medium, Black and White; the saved
        // options keep their old values until the page is left.
        page.OnRestore(null);
        Assert.True(toggle.BoolValue);
        Assert.Equal([1, 2, 0], popups.Select(p => p.Index));
        Assert.False(saves.Options.Subtitles); // restoring alone saves nothing
        Assert.Equal(0, changes);

        // Leaving the page is what saves. Four options differ, but the listener must be told once,
        // not once per control.
        page.OnCancel(null);
        Assert.True(saves.Options.Subtitles);
        Assert.Equal(SubtitleTextSize.Medium, saves.Options.SubtitleSize);
        Assert.Equal(SubtitleBackground.Black, saves.Options.SubtitleBackground);
        Assert.Equal(SubtitleForeground.White, saves.Options.SubtitleForeground);
        Assert.Equal(1, changes);
        m_Game.Host.StepFrames(5);
        Assert.Equal("Options", manager.CurrentPanel!.SceneObject.Name);
    }

    [Fact]
    public void The_pause_page_resumes_the_film_or_leaves_for_the_front_end()
    {
        var hud = HUD.Instance!;
        m_Game.Host.Step();
        hud.PauseGame("PauseMenu");
        m_Game.Host.StepSeconds(0.4);
        var page = Assert.IsType<PauseMenuPanel>(hud.Menu!.CurrentPanel);
        // The page's first control is the one selected on opening, and submitting it resumes the
        // game.
        Assert.Same(page.ControlList[0].SceneObject, EventSystem.Current!.CurrentSelectedObject);
        ((ButtonControl)page.ControlList[0]).OnSubmit(null);
        m_Game.Host.StepSeconds(0.6);
        Assert.False(hud.IsPaused);
        // Checked separately from IsPaused, because a time scale left at another value would keep
        // game time from running normally.
        Assert.Equal(1, Time.TimeScale);

        // Pausing again shows that the menu can be reused after a resume. The exit button is found
        // by name, so its place in the list does not matter.
        hud.PauseGame("PauseMenu");
        m_Game.Host.StepSeconds(0.4);
        ((ButtonControl)hud.Menu.CurrentPanel!.ControlList.Single(c => c.SceneObject.Name == PauseMenuPanel.EXIT_CONTROL)).OnSubmit(null);
        // The scene's name alone is not enough, since loading may still be going on, so both
        // conditions must hold within 300 steps.
        Assert.True(m_Game.Host.StepUntil(() => SceneManager.Instance!.CurrentScene == SceneManager.FRONTEND_SCENE && !SceneManager.Instance.IsLoading, 300));
        Assert.Equal(1, Time.TimeScale);
        Assert.False(hud.Menu.SceneObject.ActiveSelf);
    }
}
