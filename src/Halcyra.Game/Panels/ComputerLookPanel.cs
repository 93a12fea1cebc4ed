using Halcyra.Engine;

namespace Halcyra.Game;

/// <summary>A plain choice panel for the computer nodes that turns the computer-screen picture on while it is shown
/// (the computer screens' own panels will replace it).</summary>
public sealed class ComputerLookPanel : ChoicePanel
{
    public override void Show(Action? callback)
    {
        SceneObject.FindFirstObjectOfType<GameLogic>()?.ToggleComputerEffect(true);
        base.Show(callback);
    }

    public override void Hide()
    {
        if (EngineObject.Exists(SceneObject) && GameEngine.CurrentOrNull is not null)
            SceneObject.FindFirstObjectOfType<GameLogic>()?.ToggleComputerEffect(false);
        base.Hide();
    }
}
