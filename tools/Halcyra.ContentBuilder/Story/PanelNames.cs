namespace Halcyra.ContentBuilder.Story;

/// <summary>Object names of the game scene's choice panels, as the node parameter "UI" names them.</summary>
public static class PanelNames
{
    public const string Exploration = "ExplorationChoicePanel";
    public const string ReadMe = "ReadMePanel";
    public const string ComputerList = "ComputerListPanel";
    public const string ComputerRead = "ComputerReadPanel";
    public const string ComputerGrid = "ComputerGridPanel";
    public const string ComputerAnimation = "ComputerAnimationPanel";
}
