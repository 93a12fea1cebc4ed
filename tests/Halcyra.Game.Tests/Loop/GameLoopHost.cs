/*
 * Assembles the game scene in code around a GameLogic, with a FakeFilm as its video, so that a
 * test can run a story document frame by frame. The constructor creates the objects inside one
 * Engine.Build call and then hooks OnNodeReached, which fills Reached with node titles in the
 * order they are entered. Tests drive the loop through StepUntil, PlayTo and Press, and read the
 * outcome from Film, Logic, Reached and Messages.
 */
using Halcyra.Engine;
using Halcyra.LOOM;

namespace Halcyra.Game.Tests.Loop;

/// <summary>The game scene's loop over a test story and a fake film sequence, on the headless host.</summary>
internal sealed class GameLoopHost : IDisposable
{
    public const string WAIT_PANEL = "WaitPanel";

    private readonly GameHost m_Game = new();

    public GameLoopHost(Document document, Action<FakeFilm>? film = null, OptionsData? options = null, Action<GameLogic, SceneObject>? scene = null)
    {
        // Film and Logic get their values inside this callback, and the code after it already uses
        // Logic.
        m_Game.Engine.Build(() =>
        {
            var root = UiBuild.Canvas("Canvas", 0).SceneObject;
            Film = new SceneObject("Films").AddComponent<FakeFilm>();
            // Runs before GameLogic exists, so faults and durations are in place before a node can
            // ask for its film.
            film?.Invoke(Film);
            var layout = UiBuild.Stretch("Layout", root);
            UiBuild.Group(layout.SceneObject);
            var waitPanel = ChoicePanels.BuildDefault(layout.SceneObject);
            waitPanel.SceneObject.Name = WAIT_PANEL;
            waitPanel.RequiresInput = true;
            Logic = new SceneObject("GameLogic").AddComponent<GameLogic>();
            Logic.Document = document;
            Logic.Video = Film;
            Logic.LayoutParent = layout;
            Logic.DefaultPanel = ChoicePanels.BuildDefault(layout.SceneObject);
            Logic.OtherPanels = [waitPanel];
            Logic.ComputerEffect = new SceneObject("Camera").AddComponent<ComputerEffect>();
            // Comes last in the build, when the references of Logic are set and can still be
            // replaced by the test.
            scene?.Invoke(Logic, root);
        });
        if (options is not null) SaveManager.Instance!.Options = options;
        Logic.OnNodeReached += n => Reached.Add(n.Title);
    }

    public FakeFilm Film { get; private set; } = null!;
    public GameLogic Logic { get; private set; } = null!;
    public List<string> Reached { get; } = new();
    public HeadlessHost Host => m_Game.Host;
    public IEnumerable<string> Messages => m_Game.Messages;
    public GameEngine Engine => m_Game.Engine;

    public bool StepUntil(Func<bool> condition, int frames = 3000) => Host.StepUntil(condition, frames);

    /// <summary>Steps until the film time passes <paramref name="seconds"/> (game time stands still while paused).</summary>
    public void PlayTo(double seconds) => StepUntil(() => Film.CurrentTime >= seconds);

    /// <summary>
    /// Needs an active panel that holds this index, so wait for ButtonsReady first.
    /// </summary>
    public void Press(int buttonIndex) => Logic.ActivePanel!.Buttons[buttonIndex].OnSubmit(null);

    /// <summary>
    /// A button with Interactable off does not hold this up: with one such button and one enabled,
    /// only the enabled one must answer IsInteractable(). The count check is needed because All is
    /// true for an empty list.
    /// </summary>
    public bool ButtonsReady() => Logic.ButtonsActive && Logic.ActivePanel!.Buttons.Count > 0
                                  && Logic.ActivePanel.Buttons.All(b => !b.Interactable || b.IsInteractable());

    public void Dispose() => m_Game.Dispose();
}
