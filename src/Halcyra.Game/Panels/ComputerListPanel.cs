namespace Halcyra.Game;

/// <summary>A list of choices on the simulated computer, with the computer picture while shown.</summary>
public class ComputerListPanel : ChoicePanel
{
    protected override bool OnComputer => true;
}
