using System.Collections;
using Halcyra.Engine;
using Halcyra.Subtitles;
using Halcyra.UI;
using Halcyra.Video;

namespace Halcyra.Game;

/// <summary>The front end's start: the looping menu film, the saved records, then the menu faded in from black.</summary>
public sealed class FrontendStart : Component
{
    public const string MENU_FILM = "MainMenu";

    public VideoTexture? Video;
    public PanelManager? Menu;
    public FrontendMenuPanel? MenuPanel;

    protected override void Start() => StartTask(Run());

    private IEnumerator Run()
    {
        // Normally the splash has done this already; a front end started on its own does it here.
        VideoLoader.DefaultLocation = VideoLocation.AndroidAssetPack;
        SubtitleLoader.DefaultLocation = SubtitleLocation.AndroidAssetPack;
        GamePacks.EnsureInstalledPacks(Engine);
        Video?.Open(MENU_FILM, true, true);
        var saves = SaveManager.Instance;
        if (saves is not null)
        {
            yield return saves.WaitForInit();
            yield return saves.LoadOptionsData();
            yield return saves.LoadStoryData();
        }
        MenuPanel?.SetCanContinue(saves?.CanContinueStory() ?? false);
        HUD.Instance?.Fade(Color.Black, FadeCurve.Linear(1, 0, 0.5f));
        Menu?.ShowPanel(FrontendMenuPanel.NAME);
    }
}
