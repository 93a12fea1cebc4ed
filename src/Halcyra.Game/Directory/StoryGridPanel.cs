using System.Globalization;
using Halcyra.Engine.UI;
using Halcyra.UI;

namespace Halcyra.Game;

/// <summary>The story board's grid: one button per page of pictures ("StoryBoard1" to "StoryBoard8").</summary>
public class StoryGridPanel : BasePanel
{
    public const string NAME = "StoryGridMenu";
    public const int PAGES = 8;
    public const string HEADING_KEY = "Directory_StoryBoard";

    public static string PageName(int page) => "StoryBoard" + page.ToString(CultureInfo.InvariantCulture);

    public void StoryBoard1() => ShowPage(1);
    public void StoryBoard2() => ShowPage(2);
    public void StoryBoard3() => ShowPage(3);
    public void StoryBoard4() => ShowPage(4);
    public void StoryBoard5() => ShowPage(5);
    public void StoryBoard6() => ShowPage(6);
    public void StoryBoard7() => ShowPage(7);
    public void StoryBoard8() => ShowPage(8);

    /// <summary>Shows page 1 to 8.</summary>
    public void ShowPage(int page) => Manager?.ShowPanel(PageName(page));

    public override void Activate()
    {
        base.Activate();
        // The grid's pictures are those of each page's first scene, hidden until it has been seen.
        var state = DirectoryMenus.CurrentState();
        foreach (var picture in SceneObject.GetComponentsInChildren<StoryBoardControl>()) picture.Refresh(state);
        if (Manager is MobilePanelManager mobile) mobile.SetHeadingText(HEADING_KEY);
    }

    public override void OnCancel(BaseEventData? eventData)
    {
        base.OnCancel(eventData);
        Manager?.ShowPanel(DirectoryMenus.DIRECTORY_PANEL);
    }
}
