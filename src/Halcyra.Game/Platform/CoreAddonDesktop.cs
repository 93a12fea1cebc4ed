using Halcyra.Achievements.Internal;
using Halcyra.Core;
using Halcyra.Core.Internal;
using Halcyra.Save.Internal;

namespace Halcyra.Game;

/// <summary>The desktop add-on: the fallback's file saves, the presence shown in the window title, unlocks kept in
/// the "AchievementData" save file and the game's own achievements screen. The platform settings choose it by
/// <see cref="NAME"/>.</summary>
public sealed class CoreAddonDesktop : ICoreAddon
{
    public const string NAME = "Desktop";

    private readonly CoreAddonDummy m_Fallback = new();

    /// <summary>Offers the add-on to the settings' choice (<see cref="CoreAddonSelection"/>).</summary>
    public static void Offer() => CoreAddonSelection.Offer(NAME, () => new CoreAddonDesktop());

    public IPlatform GetPlatformImplementation() => new PlatformDesktop();

    public ISaveSystemPlatform GetCloudSavePlatform() => m_Fallback.GetCloudSavePlatform();

    public ISaveSystemPlatform? GetLocalSavePlatform() => m_Fallback.GetLocalSavePlatform();

    public IAchievementPlatform GetAchievementPlatform() => new DesktopAchievementPlatform();
}
