using Halcyra.Core.Internal;

namespace Halcyra.Core;

/// <summary>Desktop settings.</summary>
public sealed class StandaloneAddonSettings : PlatformAddonSettings
{
    public bool m_SaveToPersistentData = true;

    /// <summary>The add-on to register on the desktop, by the name it was offered under
    /// (<see cref="CoreAddonSelection"/>); empty keeps the fallback add-on.</summary>
    public string m_Addon = "";

    public static StandaloneAddonSettings? GetInstance() => GetInstance<StandaloneAddonSettings>();
}
