using Halcyra.Engine;
using Halcyra.Engine.UI;
using Halcyra.UI;

namespace Halcyra.Game;

/// <summary>The in-game pause page: resume, options, directory, achievements and back to the main menu. The Pause
/// action closes it again, and it always opens on its first entry.</summary>
public sealed class PauseMenuPanel : BasePanel
{
    public const string NAME = "PauseMenu";
    public const string RESUME_CONTROL = "Resume";
    public const string OPTIONS_CONTROL = "Options";
    public const string DIRECTORY_CONTROL = "Directory";
    public const string ACHIEVEMENTS_CONTROL = "Achievements";
    public const string EXIT_CONTROL = "Exit";

    private ButtonControl? _DirectoryButton;
    private ButtonControl? _AchievementsButton;
    private long _CancelFrame = -1;

    protected override void Awake()
    {
        base.Awake();
        FindControl(DIRECTORY_CONTROL, out _DirectoryButton);
        FindControl(ACHIEVEMENTS_CONTROL, out _AchievementsButton);
    }

    public override void Initialize()
    {
        base.Initialize();
        Bind(RESUME_CONTROL, ResumeGame);
        Bind(OPTIONS_CONTROL, Options);
        Bind(DIRECTORY_CONTROL, Directory);
        Bind(ACHIEVEMENTS_CONTROL, GameCenter);
        Bind(EXIT_CONTROL, ExitGame);
    }

    private void Bind(string name, Action action)
    {
        if (m_ControlList.FirstOrDefault(c => c?.SceneObject.Name == name) is ButtonControl button) button.onClick += action;
    }

    public override void Activate()
    {
        _DirectoryButton?.SceneObject.SetActive(SaveManager.Instance?.CanShowDirectory() ?? false);
        _AchievementsButton?.SceneObject.SetActive(MenuServices.CanShowAchievements());
        base.Activate();
        if (Manager is MobilePanelManager mobile) mobile.SetHeadingText("");
    }

    protected override void Update()
    {
        // Only while this is the page shown: the options page opened from here leaves Pause to its own page. A key
        // bound to both Pause and Cancel has already cancelled this frame.
        if (Manager?.CurrentPanel == this && GameInput.PausePressed() && _CancelFrame != Time.FrameCount) PressCancel();
    }

    public void ResumeGame()
    {
        if (m_ControlList.Count > 0) ActiveIndex = 0;
        HUD.Instance?.UnpauseGame(true);
    }

    public void Options() => Manager?.ShowPanel(OptionsPanel.NAME);

    public void Directory() => MenuServices.OpenDirectory();

    public void ExitGame()
    {
        if (m_ControlList.Count > 0) ActiveIndex = 0;
        HUD.Instance?.UnpauseGame(false);
        SceneManager.Instance?.LoadScene(SceneManager.FRONTEND_SCENE);
    }

    public void GameCenter() => MenuServices.ShowAchievements();

    public override void OnCancel(BaseEventData? eventData)
    {
        _CancelFrame = Time.FrameCount;
        base.OnCancel(eventData);
        ResumeGame();
    }

    public override void OnSubmit(BaseEventData? eventData) { }

    public override void OnRestore(BaseEventData? eventData) { }
}
