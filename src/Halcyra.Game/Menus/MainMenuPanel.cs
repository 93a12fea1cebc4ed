/*
 * Routes the main menu's entries to the save, scene, HUD and platform services. Awake looks up the
 * buttons that later code hides or selects, Initialize ties each entry's click to a method, and
 * Activate refreshes which entries are visible whenever the page is shown. New game either starts
 * directly or passes through NewGameDialog, whose answer returns to StartNewGameCallback.
 * Starting, continuing and quitting share the _Leaving flag, so once one has begun, another press
 * of these entries does nothing until Activate clears it.
 */
using Halcyra.Engine;
using Halcyra.Engine.UI;
using Halcyra.UI;
using Halcyra.Localization;

namespace Halcyra.Game;

/// <summary>The front end's first page: continue, new game (asking first when it would replace saved progress),
/// directory, options, achievements and quit, with the version underneath.</summary>
public sealed class MainMenuPanel : BasePanel
{
    public const string NAME = "MainMenu";
    public const string TITLE = "Title";
    public const string LOAD_GAME_CONTROL = "LoadGame";
    public const string NEW_GAME_CONTROL = "NewGame";
    public const string DIRECTORY_CONTROL = "Directory";
    public const string OPTIONS_CONTROL = "Options";
    public const string ACHIEVEMENTS_CONTROL = "Achievements";
    public const string QUIT_CONTROL = "Quit";

    public NewGameDialog? NewGameDialog;
    [LocalizationId] public string LocIdStartNewGameWarning = "MainMenu_NewGameWarning";
    public Label? Gamertag;
    public Label? Version;

    private ButtonControl? _LoadGameButton;
    private ButtonControl? _NewGameButton;
    private ButtonControl? _DirectoryButton;
    private ButtonControl? _AchievementsButton;
    private bool _Leaving;

    protected override void Awake()
    {
        base.Awake();
        FindControl(LOAD_GAME_CONTROL, out _LoadGameButton);
        FindControl(NEW_GAME_CONTROL, out _NewGameButton);
        FindControl(DIRECTORY_CONTROL, out _DirectoryButton);
        FindControl(ACHIEVEMENTS_CONTROL, out _AchievementsButton);
    }

    public override void Initialize()
    {
        base.Initialize();
        // The click actions of the entries, bound once; entries an authored page leaves out are simply not bound.
        Bind(LOAD_GAME_CONTROL, LoadGame);
        Bind(NEW_GAME_CONTROL, StartNewGame);
        Bind(DIRECTORY_CONTROL, Directory);
        Bind(OPTIONS_CONTROL, Options);
        Bind(ACHIEVEMENTS_CONTROL, GameCenter);
        Bind(QUIT_CONTROL, ExitGame);
    }

    /// <summary>
    /// Matches by scene object name and binds the first hit, provided it is a ButtonControl.
    /// Handlers add up, so binding an entry twice would run its action twice per click.
    /// </summary>
    private void Bind(string name, Action action)
    {
        if (m_ControlList.FirstOrDefault(c => c?.SceneObject.Name == name) is ButtonControl button) button.onClick += action;
    }

    public override void Activate()
    {
        _Leaving = false;
        var saves = SaveManager.Instance;
        // Without a SaveManager the answer counts as false, so both continue and directory are
        // hidden.
        _LoadGameButton?.SceneObject.SetActive(saves?.CanContinueStory() ?? false);
        _DirectoryButton?.SceneObject.SetActive(saves?.CanShowDirectory() ?? false);
        _AchievementsButton?.SceneObject.SetActive(MenuServices.CanShowAchievements());
        base.Activate();
        if (Version is not null) Version.Text = "v" + Engine.App.Version;
        Gamertag?.SceneObject.SetActive(false);
        if (Manager is MobilePanelManager mobile) mobile.SetHeadingText("");
        HUD.Instance?.TriggerHeroAnimation("MainMenu");
    }

    /// <summary>
    /// Hiding the dialog also drops its callback, so a question still open when the page is
    /// disabled ends without an answer.
    /// </summary>
    protected override void OnDisable() => NewGameDialog?.Hide();

    public void StartNewGame()
    {
        if (_Leaving) return;
        // Comparing with true also sends a missing SaveManager down the direct path: with nothing
        // to continue, there is nothing to ask about.
        if (SaveManager.Instance?.CanContinueStory() != true)
        {
            ActuallyStartNewGame();
            return;
        }
        NewGameDialog?.Show(LocIdStartNewGameWarning, StartNewGameCallback);
        HideInstant();
    }

    private void StartNewGameCallback(bool result)
    {
        NewGameDialog?.Hide();
        ShowInstant();
        if (result)
        {
            ActuallyStartNewGame();
            return;
        }
        // The dialog had made itself the selection, so a no must hand it back to a button or
        // keyboard and pad would have no entry to act on.
        if (_NewGameButton is not null) EventSystem.Current?.SetSelectedGameObject(_NewGameButton.SceneObject);
        HUD.Instance?.TriggerHeroAnimation("MainMenu");
    }

    private void ActuallyStartNewGame()
    {
        _Leaving = true;
        HUD.Instance?.HideMainMenuInstant();
        EventSystem.Current?.SetSelectedGameObject(null);
        MenuServices.SendStartGame();
        // LoadGame loads the same scene, so this clearing is what makes the game new; it has to
        // come before the load.
        SaveManager.Instance?.ClearStoryData();
        SceneManager.Instance?.LoadScene(GameScene.NAME);
        // IndexOf gives -1 for a button missing from the list, and the pattern then leaves
        // ActiveIndex alone.
        if (_LoadGameButton is not null && m_ControlList.IndexOf(_LoadGameButton) is >= 0 and var index) ActiveIndex = index;
    }

    public void LoadGame()
    {
        if (_Leaving) return;
        _Leaving = true;
        HUD.Instance?.HideMainMenuInstant();
        SceneManager.Instance?.LoadScene(GameScene.NAME);
    }

    public void Options() => Manager?.ShowPanel(OptionsPanel.NAME);

    public void Directory() => MenuServices.OpenDirectory();

    public void ExitGame()
    {
        if (_Leaving) return;
        _Leaving = true;
        HUD.Instance?.ExitGame();
    }

    public void GameCenter() => MenuServices.ShowAchievements();

    // On the main menu, submit acts only through the selected entry's own press, and cancel and restore not at all.
    public override void OnSubmit(BaseEventData? eventData) { }

    public override void OnCancel(BaseEventData? eventData) { }

    public override void OnRestore(BaseEventData? eventData) { }
}
