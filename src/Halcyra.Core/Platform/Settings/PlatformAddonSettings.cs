namespace Halcyra.Core.Internal;

/// <summary>Base of the per-store settings records kept in <see cref="PlatformSettings.m_AddonSettings"/>.</summary>
public abstract class PlatformAddonSettings
{
    /// <summary>The record of kind <typeparamref name="T"/> from the running platform manager's settings, or null.</summary>
    public static T? GetInstance<T>() where T : PlatformAddonSettings
        => PlatformManager.Instance?.GetAddonSettings<T>();
}
