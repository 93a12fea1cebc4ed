namespace Halcyra.Game;

/// <summary>A list of choices on the simulated computer, with the computer picture while shown.</summary>
public class ComputerListPanel : ChoicePanel
{
    public override void Show(Action? callback)
    {
        base.Show(callback);
        ToggleEffect(true);
    }

    public override void Hide()
    {
        base.Hide();
        ToggleEffect(false);
    }

    private void ToggleEffect(bool enable) => ComputerScreen.ToggleEffect(this, enable);
}
