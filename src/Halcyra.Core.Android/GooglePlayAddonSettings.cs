/*
 * Carries the switch, on by default, by which CoreAddonGooglePlay chooses cloud saves over plain
 * files.
 */
using Halcyra.Core.Internal;

namespace Halcyra.Core.Android;

/// <summary>Settings of the games-services add-on.</summary>
public sealed class GooglePlayAddonSettings : PlatformAddonSettings
{
    public bool m_EnableCloudSave = true;

    public static GooglePlayAddonSettings? GetInstance() => GetInstance<GooglePlayAddonSettings>();
}
