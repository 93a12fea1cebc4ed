using Halcyra.Engine;

namespace Halcyra.Game;

/// <summary>Which overlay layout the game uses: the phone layout while the phone mode is active, unless the desktop
/// setting asks for the default layout.</summary>
public static class OverlayLayout
{
    private static readonly EngineLocal<bool> s_PreferDefaultLayout = new(false);

    /// <summary>Desktop setting: show the default layout even while the phone mode is active.</summary>
    public static bool PreferDefaultLayout
    {
        get => s_PreferDefaultLayout.Value;
        set => s_PreferDefaultLayout.Value = value;
    }

    public static bool UsePhoneLayout => !PreferDefaultLayout && Halcyra.Input.MobileMode.IsActive;
}
