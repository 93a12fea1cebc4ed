using System.Collections;
using Halcyra.Achievements.Internal;
using Halcyra.Engine;
using Halcyra.Logging;
using Halcyra.Save.Internal;

namespace Halcyra.Core.Internal;

/// <summary>Holds the one platform add-on of the running engine's code. The first query without a registered add-on
/// installs the fallback for good, so registration has to come before any service is created.</summary>
public static class CoreAddonRegistry
{
    private static readonly EngineLocal<ICoreAddon?> s_Addon = new(null);
    private static readonly EngineLocal<Func<ICoreAddon?>?> s_Choice = new(null);

    public static void Register(ICoreAddon addon)
    {
        ArgumentNullException.ThrowIfNull(addon);
        if (s_Addon.Value is not null || s_Choice.Value is not null)
        {
            StaticLogger.LogError("Core add-on already registered: " + (s_Addon.Value?.GetType().Name ?? "(chosen on first use)"));
            return;
        }
        s_Addon.Value = addon;
    }

    /// <summary>Registers a choice made on the first query instead of now (null from it: the fallback), so that
    /// what the choice reads costs nothing until a service needs the add-on. It counts as a registration.</summary>
    public static void RegisterOnFirstUse(Func<ICoreAddon?> choose)
    {
        ArgumentNullException.ThrowIfNull(choose);
        if (s_Addon.Value is not null || s_Choice.Value is not null)
        {
            StaticLogger.LogError("Core add-on already registered: " + (s_Addon.Value?.GetType().Name ?? "(chosen on first use)"));
            return;
        }
        s_Choice.Value = choose;
    }

    /// <summary>True once an add-on is held (registered, chosen on first use, or the fallback).</summary>
    public static bool HasAddon => s_Addon.Value is not null || s_Choice.Value is not null;

    /// <summary>The kind of the add-on held, or null.</summary>
    internal static Type? AddonType => HasAddon ? GetAddon().GetType() : null;

    internal static IPlatform GetPlatformImpl() => GetAddon().GetPlatformImplementation();

    internal static ISaveSystemPlatform GetCloudSaveSystemImpl() => GetAddon().GetCloudSavePlatform();

    internal static ISaveSystemPlatform? GetLocalSaveSystemImpl() => GetAddon().GetLocalSavePlatform();

    internal static IAchievementPlatform GetAchievementImpl() => GetAddon().GetAchievementPlatform();

    internal static string GetSystemLanguage() => GetAddon().GetSystemLanguage();

    internal static string GetDefaultInputDeviceName() => GetAddon().GetDefaultInputDeviceName();

    internal static IEnumerator InitializeAnalytics() => GetAddon().InitializeAnalytics();

    /// <summary>Empties the slot, so that test hosts made one after another in a process start alike.</summary>
    internal static void ResetForTests()
    {
        s_Addon.Value = null;
        s_Choice.Value = null;
    }

    private static ICoreAddon GetAddon()
    {
        if (s_Addon.Value is null && s_Choice.Value is { } choose)
        {
            s_Choice.Value = null;
            s_Addon.Value = choose();
        }
        return s_Addon.Value ??= new CoreAddonDummy();
    }
}
