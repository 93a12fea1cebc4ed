using Halcyra.Engine;
using Halcyra.Engine.UI;
using Halcyra.UI;

namespace Halcyra.Game;

/// <summary>The front end's menu until the main menu's own screens replace it: a new game, continue (only when
/// there is a story to continue) and quit.</summary>
public sealed class FrontendMenuPanel : BasePanel
{
    public const string NAME = "FrontendMenu";
    public const string NEW_GAME_CONTROL = "NewGame";
    public const string CONTINUE_CONTROL = "Continue";
    public const string QUIT_CONTROL = "Quit";

    private ButtonControl? _NewGame;
    private ButtonControl? _Continue;
    private ButtonControl? _Quit;
    private bool _Leaving;
    private bool _CanContinue = true;

    protected override void Awake()
    {
        base.Awake();
        FindControl(NEW_GAME_CONTROL, out _NewGame);
        FindControl(CONTINUE_CONTROL, out _Continue);
        FindControl(QUIT_CONTROL, out _Quit);
        if (_NewGame is not null) _NewGame.onClick += NewGame;
        if (_Continue is not null) _Continue.onClick += Continue;
        if (_Quit is not null) _Quit.onClick += () => Application.Quit();
        _Continue?.SceneObject.SetActive(_CanContinue);
    }

    /// <summary>Shows or hides the continue entry; set before the panel is shown (its creation hook may not have run
    /// yet, as the manager keeps its panels inactive until one is shown).</summary>
    public void SetCanContinue(bool canContinue)
    {
        _CanContinue = canContinue;
        _Continue?.SceneObject.SetActive(canContinue);
    }

    public void NewGame()
    {
        if (_Leaving) return;
        _Leaving = true;
        GameLaunch.RequestNewGame();
        SceneManager.Instance?.LoadScene(GameScene.NAME);
    }

    public void Continue()
    {
        if (_Leaving) return;
        _Leaving = true;
        SceneManager.Instance?.LoadScene(GameScene.NAME);
    }
}
