namespace Halcyra.Engine;

/// <summary>Device layout names and which layout each is based on, so a binding to "Gamepad" matches every
/// pad and a sprite database for "DualShockGamepad" also serves the newer pads derived from it.</summary>
public static class InputLayouts
{
    public const string KEYBOARD = "Keyboard";
    public const string MOUSE = "Mouse";
    public const string GAMEPAD = "Gamepad";
    public const string TOUCHSCREEN = "Touchscreen";
    public const string XINPUT = "XInputController";
    public const string DUALSHOCK = "DualShockGamepad";
    public const string DUALSENSE = "DualSenseGamepad";
    public const string SWITCH_PRO = "SwitchProControllerHID";
    public const string ANDROID_GAMEPAD = "AndroidGamepad";

    private static readonly Dictionary<string, string> s_BaseOf = new(StringComparer.Ordinal)
    {
        [XINPUT] = GAMEPAD,
        [DUALSHOCK] = GAMEPAD,
        [DUALSENSE] = DUALSHOCK,
        [SWITCH_PRO] = GAMEPAD,
        [ANDROID_GAMEPAD] = GAMEPAD,
    };

    private static readonly HashSet<string> s_Known = new(StringComparer.Ordinal)
    {
        KEYBOARD, MOUSE, GAMEPAD, TOUCHSCREEN, XINPUT, DUALSHOCK, DUALSENSE, SWITCH_PRO, ANDROID_GAMEPAD,
    };

    public static bool Exists(string layout) => s_Known.Contains(layout);

    /// <summary>The layout a layout is directly based on, or null.</summary>
    public static string? BaseOf(string layout) => s_BaseOf.GetValueOrDefault(layout);

    /// <summary>True when <paramref name="layout"/> is <paramref name="baseLayout"/> or derives from it.</summary>
    public static bool IsBasedOn(string? layout, string? baseLayout)
    {
        if (string.IsNullOrEmpty(layout) || string.IsNullOrEmpty(baseLayout)) return false;
        for (var l = layout; l is not null; l = BaseOf(l))
            if (l == baseLayout) return true;
        return false;
    }

    /// <summary>The layout name of a connected pad's family.</summary>
    public static string ForGamepad(GamepadLayout family) => family switch
    {
        GamepadLayout.Xbox => XINPUT,
        GamepadLayout.PlayStation => DUALSENSE,
        GamepadLayout.Nintendo => SWITCH_PRO,
        _ => GAMEPAD,
    };

    /// <summary>The device layout at the start of a control path ("&lt;Gamepad&gt;/buttonSouth" gives "Gamepad").</summary>
    public static string? LayoutOfPath(string? path)
    {
        if (string.IsNullOrEmpty(path) || path[0] != '<') return null;
        var end = path.IndexOf('>', StringComparison.Ordinal);
        return end <= 1 ? null : path[1..end];
    }
}
