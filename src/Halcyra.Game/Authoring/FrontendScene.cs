using System.Numerics;
using Halcyra.Engine;
using Halcyra.Engine.UI;
using Halcyra.UI;
using Halcyra.Video;

namespace Halcyra.Game;

/// <summary>The front end: the looping menu film (which carries the title) behind a small menu: continue, new game, quit.</summary>
public static class FrontendScene
{
    [SceneBuilder(SceneManager.FRONTEND_SCENE, Order = 2)]
    private static void Build(Scene scene)
    {
        GameEngine.Current.Build(() =>
        {
            var film = new SceneObject("MenuFilm").AddComponent<VideoTexture>();
            var root = UiBuild.Canvas("FrontendCanvas", 0).SceneObject;
            UiBuild.Image(UiBuild.Stretch("Backdrop", root), new Color(0.04f, 0.05f, 0.08f));
            UiBuild.Stretch("Film", root).SceneObject.AddComponent<VideoRendererUI>().m_Source = film;

            var menuObject = UiBuild.Stretch("Menu", root).SceneObject;
            InterfaceSounds.Add(menuObject);
            var menu = menuObject.AddComponent<PanelManager>();
            var panel = BuildMenuPanel(menu.SceneObject);
            menu.m_Panels.Add(panel);

            var start = root.AddComponent<FrontendStart>();
            start.Video = film;
            start.Menu = menu;
            start.MenuPanel = panel;
        });
    }

    private static FrontendMenuPanel BuildMenuPanel(SceneObject parent)
    {
        var obj = UiBuild.Stretch(FrontendMenuPanel.NAME, parent).SceneObject;
        UiBuild.Group(obj);
        var size = new Vector2(520, 90);
        var column = UiBuild.Place("Buttons", obj, new Vector2(0.5f, 0.62f), Vector2.Zero, new Vector2(size.X, size.Y * 4));
        column.SceneObject.AddComponent<ButtonRow>().Vertical = true;
        var panel = obj.AddComponent<FrontendMenuPanel>();
        panel.m_ControlList.Add(HUDLayouts.MenuButton(column.SceneObject, FrontendMenuPanel.CONTINUE_CONTROL, "MainMenu_Continue", "Continue", size));
        panel.m_ControlList.Add(HUDLayouts.MenuButton(column.SceneObject, FrontendMenuPanel.NEW_GAME_CONTROL, "MainMenu_NewGame", "New Game", size));
        panel.m_ControlList.Add(HUDLayouts.MenuButton(column.SceneObject, FrontendMenuPanel.QUIT_CONTROL, "MainMenu_Quit", "Quit", size));
        return panel;
    }
}
