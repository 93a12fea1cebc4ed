using Halcyra.Core.Internal;

namespace Halcyra.Core.Android;

/// <summary>Settings of the phone's games-services add-on. It lives with the other records so every build can read
/// the one settings asset, the phone add-on's own library loaded or not.</summary>
public sealed class GooglePlayAddonSettings : PlatformAddonSettings
{
    public bool m_EnableCloudSave = true;

    public static GooglePlayAddonSettings? GetInstance() => GetInstance<GooglePlayAddonSettings>();
}
