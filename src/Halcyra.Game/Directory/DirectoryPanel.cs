/*
 * Acts as the crossroads of the directory: each method asks the panel manager to show another
 * panel, and does nothing when there is no manager.
 */
using Halcyra.Engine.UI;
using Halcyra.UI;

namespace Halcyra.Game;

/// <summary>The directory's hub: documents, the story board and objects.</summary>
public class DirectoryPanel : BasePanel
{
    public const string HERO_TRIGGER = "Directory";
    public const string HEADING_KEY = "MainMenu_Directory";

    public override void Activate()
    {
        base.Activate();
        HUD.ExistingInstance?.TriggerHeroAnimation(HERO_TRIGGER);
        if (Manager is MobilePanelManager mobile) mobile.SetHeadingText(HEADING_KEY);
    }

    public override void OnCancel(BaseEventData? eventData)
    {
        base.OnCancel(eventData);
        // Back leads to the main menu in the front-end scene, and to the pause menu in another
        // scene or without a scene manager.
        Manager?.ShowPanel(SceneManager.Instance?.CurrentScene == SceneManager.FRONTEND_SCENE
            ? DirectoryMenus.MAIN_MENU_PANEL : DirectoryMenus.PAUSE_MENU_PANEL);
    }

    public void Readables() => Manager?.ShowPanel(DirectoryMenus.READABLE_PANEL);

    public void Story() => Manager?.ShowPanel(DirectoryMenus.STORY_GRID_PANEL);

    public void Objects() => Manager?.ShowPanel(DirectoryMenus.INSPECTION_PANEL);
}
