using Halcyra.Engine.UI;
using Halcyra.Localization;

namespace Halcyra.Game;

/// <summary>A document of the directory: its picture and title in the list, and what the viewer shows of it.</summary>
public class ReadableButtonControl : DirectoryEntryButton
{
    public Sprite? LeftImage;
    public Sprite? BackgroundImage;
    [LocalizationId] public string? BodyLocalizationId;

    protected override string SelectedTrigger => AnimationTriggers.SelectedTrigger;
}
