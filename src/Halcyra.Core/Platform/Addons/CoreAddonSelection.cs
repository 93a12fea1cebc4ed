using System.Collections.Concurrent;
using Halcyra.Core.Internal;
using Halcyra.Logging;

namespace Halcyra.Core;

/// <summary>Lets the desktop settings choose an add-on: libraries offer theirs by name, the launcher registers the
/// one that <see cref="StandaloneAddonSettings.m_Addon"/> names before any service exists. Nothing chosen, nothing
/// registered: the fallback add-on serves.</summary>
public static class CoreAddonSelection
{
    // What the program's libraries offer is the same for every engine it runs.
    private static readonly ConcurrentDictionary<string, Func<ICoreAddon>> s_Offered = new(StringComparer.Ordinal);

    public static void Offer(string name, Func<ICoreAddon> create)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(create);
        s_Offered[name] = create;
    }

    /// <summary>Registers the add-on the settings choose; false when they choose none or one nobody offered.</summary>
    public static bool RegisterChosen(PlatformSettings? settings)
    {
        var addon = Choose(settings);
        if (addon is null) return false;
        // A process that boots more than one engine (tests, tools) has chosen already; the slot is never emptied.
        if (CoreAddonRegistry.AddonType == addon.GetType()) return true;
        CoreAddonRegistry.Register(addon);
        return true;
    }

    /// <summary>As <see cref="RegisterChosen"/>, but the settings are read, and the add-on made, when a service first
    /// asks for it: reading the settings is a good part of the start-up's work, and the first frame needs no service.</summary>
    public static void RegisterChosenOnFirstUse(Func<PlatformSettings?> settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        if (CoreAddonRegistry.HasAddon) RegisterChosen(settings());
        else CoreAddonRegistry.RegisterOnFirstUse(() => Choose(settings()));
    }

    private static ICoreAddon? Choose(PlatformSettings? settings)
    {
        var chosen = settings?.m_AddonSettings.OfType<StandaloneAddonSettings>().FirstOrDefault()?.m_Addon;
        if (string.IsNullOrEmpty(chosen)) return null;
        if (!s_Offered.TryGetValue(chosen, out var create))
        {
            StaticLogger.LogError("Unknown core add-on: " + chosen);
            return null;
        }
        return create();
    }
}
