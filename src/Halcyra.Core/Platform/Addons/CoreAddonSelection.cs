using Halcyra.Core.Internal;
using Halcyra.Logging;

namespace Halcyra.Core;

/// <summary>Lets the desktop settings choose an add-on: libraries offer theirs by name, the launcher registers the
/// one that <see cref="StandaloneAddonSettings.m_Addon"/> names before any service exists. Nothing chosen, nothing
/// registered: the fallback add-on serves.</summary>
public static class CoreAddonSelection
{
    private static readonly Dictionary<string, Func<ICoreAddon>> s_Offered = new(StringComparer.Ordinal);

    public static void Offer(string name, Func<ICoreAddon> create)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(create);
        s_Offered[name] = create;
    }

    /// <summary>Registers the add-on the settings choose; false when they choose none or one nobody offered.</summary>
    public static bool RegisterChosen(PlatformSettings? settings)
    {
        var chosen = settings?.m_AddonSettings.OfType<StandaloneAddonSettings>().FirstOrDefault()?.m_Addon;
        if (string.IsNullOrEmpty(chosen)) return false;
        if (!s_Offered.TryGetValue(chosen, out var create))
        {
            StaticLogger.LogError("Unknown core add-on: " + chosen);
            return false;
        }
        var addon = create();
        // A process that boots more than one engine (tests, tools) has chosen already; the slot is never emptied.
        if (CoreAddonRegistry.AddonType == addon.GetType()) return true;
        CoreAddonRegistry.Register(addon);
        return true;
    }
}
