/*
 * Sends the Resume button and cancel through the same unpause, and Exit through an unpause
 * followed by loading the front-end scene; HUD holds the paused state.
 */
using Halcyra.Engine.UI;
using Halcyra.UI;

namespace Halcyra.Game;

/// <summary>The in-game pause page: resume the film or leave to the front end (until the menus' own page replaces it).</summary>
public sealed class PauseMenuPanel : BasePanel
{
    public const string RESUME_CONTROL = "Resume";
    public const string EXIT_CONTROL = "Exit";

    private ButtonControl? _Resume;
    private ButtonControl? _Exit;

    protected override void Awake()
    {
        base.Awake();
        FindControl(RESUME_CONTROL, out _Resume);
        FindControl(EXIT_CONTROL, out _Exit);
        if (_Resume is not null) _Resume.onClick += Resume;
        if (_Exit is not null) _Exit.onClick += Exit;
    }

    public override void Activate()
    {
        base.Activate();
        if (Manager is MobilePanelManager mobile) mobile.SetHeadingText("");
    }

    public override void OnCancel(BaseEventData? eventData)
    {
        base.OnCancel(eventData);
        Resume();
    }

    /// <summary>
    /// HUD drops this call while the pause menu is still fading in or out.
    /// </summary>
    public void Resume() => HUD.Instance?.UnpauseGame(true);

    public void Exit()
    {
        // False hides the menu with a zero-length fade and leaves time scale 0 and audio paused;
        // HUD.SceneLoaded resets both on the scene change.
        HUD.Instance?.UnpauseGame(false);
        SceneManager.Instance?.LoadScene(SceneManager.FRONTEND_SCENE);
    }
}
