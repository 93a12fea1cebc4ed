using Halcyra.Engine.UI;
using Halcyra.UI;
using Halcyra.Localization;

namespace Halcyra.Game;

/// <summary>One page of the story board: pictures of the film revealed once seen, scrolled by the stick or arrow keys
/// (the pictures cannot be selected), by the wheel and by dragging.</summary>
public class StoryBoardPanel : BasePanel
{
    public ScrollView? ScrollArea;
    [LocalizationId] public string? HeadingLocId;

    public override void Activate()
    {
        base.Activate();
        var state = DirectoryMenus.CurrentState();
        foreach (var picture in SceneObject.GetComponentsInChildren<StoryBoardControl>()) picture.Refresh(state);
        if (Manager is MobilePanelManager mobile) mobile.SetHeadingText(HeadingLocId);
    }

    protected override void Update()
    {
        if (!IsActive) return;
        var stick = NavigateInput.Read();
        ScrollArea.SendScrollEvent(stick.X, stick.Y);
    }

    public override void OnCancel(BaseEventData? eventData)
    {
        base.OnCancel(eventData);
        Manager?.ShowPanel(StoryGridPanel.NAME);
    }
}
