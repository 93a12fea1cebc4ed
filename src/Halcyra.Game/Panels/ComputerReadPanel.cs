namespace Halcyra.Game;

/// <summary>A document read on the simulated computer, with the computer picture while shown.</summary>
public class ComputerReadPanel : ReadMePanel
{
    protected override bool OnComputer => true;
}
