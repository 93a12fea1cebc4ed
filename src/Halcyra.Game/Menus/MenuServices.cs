using System.Collections;

namespace Halcyra.Game;

/// <summary>The platform services the menus call, in one place: achievements, analytics and the directory pages.</summary>
internal static class MenuServices
{
    public const string START_GAME_EVENT = "StartGame";
    public const string DIRECTORY_PANEL = "DirectoryMenu";

    public static IEnumerator InitializeAchievements()
    {
        yield break;
    }

    public static void ShowAchievements() { }

    public static void SetAnalyticsEnabled(bool enabled) => _ = enabled;

    public static void SendStartGame() { }

    /// <summary>Opens the directory's first page on the menu's panel manager.</summary>
    public static void OpenDirectory(Halcyra.UI.PanelManager? manager) => manager?.ShowPanel(DIRECTORY_PANEL);
}
