using Halcyra.Engine;

namespace Halcyra.Game;

/// <summary>An object of the directory: its picture and name in the list, and the 3D model the viewer shows.</summary>
public class InspectionButtonControl : DirectoryEntryButton
{
    /// <summary>The model, a child of the viewer's turned holder; shown only while it is inspected.</summary>
    public SceneObject? Object;

    protected override string SelectedTrigger => AnimationTriggers.HighlightedTrigger;
}
