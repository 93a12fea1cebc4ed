namespace Halcyra.Game;

/// <summary>An animation on the simulated computer; <see cref="Skip"/> (bound to a button or the animation's end)
/// takes the story's default choice.</summary>
public class ComputerAnimationPanel : ChoicePanel
{
    private Action<int>? _ButtonCallback;

    protected override bool OnComputer => true;

    public override void ShowButtons(Action<int> callback)
    {
        base.ShowButtons(callback);
        _ButtonCallback = callback;
    }

    /// <summary>Takes the default choice; does nothing before the buttons were first shown.</summary>
    public void Skip() => _ButtonCallback?.Invoke(-1);
}
