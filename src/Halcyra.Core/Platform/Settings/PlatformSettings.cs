using System.Text.Json.Serialization;
using Halcyra.Core.Internal;
using Halcyra.Engine;
using Halcyra.Logging;

namespace Halcyra.Core;

/// <summary>The authored platform settings: one record per store, and a few store values carried as data.</summary>
public sealed class PlatformSettings : DataAsset
{
    public const string RESOURCE_NAME = "PlatformSettings";

    [JsonConverter(typeof(AddonSettingsListConverter))]
    public List<PlatformAddonSettings> m_AddonSettings = new();

    public uint m_SteamAppId;
    public int m_PS4PushNotificationFlags;
    public bool m_PS4ApplyContentRestriction;
    public int m_PS4DefaultAgeRestriction;
    public List<PS4AgeRestriction> m_PS4AgeRestrictions = new();
    public bool m_PS5EnableUDS;
    public string m_GameCoreSCID = "";
    public int m_GameCoreNotificationPosition;
    public string m_GOGGalaxyClientId = "";
    public string m_GOGGalaxyClientSecret = "";

    // Content ships to every player, so a client secret in it is public; the field is carried but must stay empty.
    public override void OnAfterDeserialize()
    {
        if (!string.IsNullOrEmpty(m_GOGGalaxyClientSecret))
            StaticLogger.LogWarning("m_GOGGalaxyClientSecret is set in the platform settings; a secret does not belong in shipped content");
    }

    /// <summary>The content's settings asset (content/settings/PlatformSettings.json), read once per engine;
    /// null, with the reason logged, when it is missing or unreadable.</summary>
    public static PlatformSettings? FromContent()
    {
        var engine = GameEngine.Current;
        var cached = engine.Resources.Load<PlatformSettings>(RESOURCE_NAME);
        if (cached is not null) return cached;
        var loaded = Load(Path.Combine(engine.Folders.GameDataPath, "settings", RESOURCE_NAME + ".json"));
        if (loaded is not null) engine.Resources.Register(RESOURCE_NAME, loaded);
        return loaded;
    }

    /// <summary>Reads a settings file; null, with the reason logged, when it is missing or unreadable.</summary>
    public static PlatformSettings? Load(string path)
    {
        string json;
        try
        {
            json = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            StaticLogger.LogError("Platform settings could not be read: " + e.Message);
            return null;
        }
        if (!JsonRecords.TryFromJson<PlatformSettings>(json, out var settings, out var error))
        {
            StaticLogger.LogError("Platform settings are malformed: " + error);
            return null;
        }
        settings!.Name = RESOURCE_NAME;
        return settings;
    }
}
