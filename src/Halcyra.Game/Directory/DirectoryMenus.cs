using Halcyra.Engine;
using Halcyra.LOOM;

namespace Halcyra.Game;

/// <summary>The directory's panel names and the ways in: the hub from a menu, or a page opened straight on the
/// document or object a story node has just shown (the found-item notification's shortcut).</summary>
public static class DirectoryMenus
{
    public const string DIRECTORY_PANEL = "DirectoryMenu";
    public const string READABLE_PANEL = "ReadableMenu";
    public const string INSPECTION_PANEL = "InspectionMenu";
    public const string STORY_GRID_PANEL = "StoryGridMenu";
    public const string MAIN_MENU_PANEL = "MainMenu";
    public const string PAUSE_MENU_PANEL = "PauseMenu";

    /// <summary>Shows the directory hub: on the overlay's menu when it is open, else through the main menu (front end)
    /// or the pause menu (in play), which then opens on the hub.</summary>
    public static void Open()
    {
        var hud = HUD.Instance;
        if (hud?.Menu is not { } menu) return;
        if (menu.SceneObject.ActiveInHierarchy)
        {
            menu.ShowPanel(DIRECTORY_PANEL);
            return;
        }
        if (SceneManager.Instance?.CurrentScene == SceneManager.FRONTEND_SCENE) hud.StartTask(hud.ShowMainMenu(DIRECTORY_PANEL));
        else hud.PauseGame(DIRECTORY_PANEL);
    }

    /// <summary>Pauses the game with the documents page open on the readable of that node; cancel resumes play.</summary>
    public static void OpenReadableFromPlay(string nodeId)
    {
        ReadableMenuPanel.NodeId = nodeId;
        HUD.Instance?.PauseGame(READABLE_PANEL);
    }

    /// <summary>Pauses the game with the objects page open on the model of that node; cancel resumes play.</summary>
    public static void OpenInspectableFromPlay(string nodeId)
    {
        InspectionMenuPanel.NodeId = nodeId;
        HUD.Instance?.PauseGame(INSPECTION_PANEL);
    }

    /// <summary>The progress the pages unlock from: the running story's when a game is being played (so it includes
    /// what has not been saved yet), else the saved one; null when there is none.</summary>
    public static StoryState? CurrentState()
    {
        var logic = SceneObject.FindFirstObjectOfType<GameLogic>();
        if (logic is not null) return logic.GetCurrentSaveData().State;
        return SaveManager.InstanceExists ? SaveManager.Instance!.StoryData?.State : null;
    }

    /// <summary>Whether an entry listing these nodes is unlocked by that progress (or by the debug menu's switch).</summary>
    public static bool IsUnlocked(StoryState? state, IEnumerable<string>? nodeIds)
        => GameLogic.DirectoryUnlocked || state is not null && nodeIds is not null && nodeIds.Any(id => !string.IsNullOrEmpty(id) && state.NodeVisited(id));
}
