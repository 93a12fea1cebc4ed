using Halcyra.Achievements.Internal;
using Halcyra.Core.Internal;
using Halcyra.Engine.Services.Online;
using Halcyra.Logging;
using Halcyra.Save.Internal;

namespace Halcyra.Core.Android;

/// <summary>The phone's games-services add-on: sign-in, achievements and saved games on the platform-services
/// server, and the platform overlay of its asset delivery.</summary>
public sealed class CoreAddonGooglePlay : ICoreAddon
{
    /// <summary>The name the desktop settings choose the add-on by.</summary>
    public const string ADDON_NAME = "GooglePlay";
    public const string CLOUD_EXTENSION = ".txt";
    public const string LOCAL_EXTENSION = ".local.txt";

    private readonly GamesServicesClient m_Client;
    private readonly Func<bool> m_OverlayOpen;

    /// <param name="overlayOpen">whether a question of the platform (the cellular-data one) covers the game</param>
    public CoreAddonGooglePlay(GamesServicesClient client, Func<bool>? overlayOpen = null)
    {
        m_Client = client ?? throw new ArgumentNullException(nameof(client));
        m_OverlayOpen = overlayOpen ?? (() => false);
    }

    public GamesServicesClient Client => m_Client;

    public IPlatform GetPlatformImplementation() => new PlatformGooglePlay(m_Client, m_OverlayOpen);

    public ISaveSystemPlatform GetCloudSavePlatform()
    {
        var settings = GooglePlayAddonSettings.GetInstance();
        if (settings is null)
        {
            StaticLogger.LogError("Missing Google Play addon settings");
            return new SavePlatformPersistentData(CLOUD_EXTENSION);
        }
        return settings.m_EnableCloudSave ? new SavePlatformGooglePlay(m_Client) : new SavePlatformPersistentData(CLOUD_EXTENSION);
    }

    public ISaveSystemPlatform? GetLocalSavePlatform() => new SavePlatformPersistentData(LOCAL_EXTENSION);

    public IAchievementPlatform GetAchievementPlatform() => new AchievementPlatformGooglePlay(m_Client);

    public string GetDefaultInputDeviceName() => "AndroidGamepad";

    /// <summary>Registers the add-on with the registry (before the first service exists).</summary>
    public static void Register(GamesServicesClient client, Func<bool>? overlayOpen = null)
        => CoreAddonRegistry.Register(new CoreAddonGooglePlay(client, overlayOpen));

    /// <summary>Offers the add-on under <see cref="ADDON_NAME"/>, for the settings to choose.</summary>
    public static void Offer(GamesServicesClient client, Func<bool>? overlayOpen = null)
        => CoreAddonSelection.Offer(ADDON_NAME, () => new CoreAddonGooglePlay(client, overlayOpen));
}
