/*
 * Turns a control path into a label for the player by splitting it into layout and control name,
 * then trying tables from specific to general. A pad control is looked up in its family's table
 * first and then in the shared one, while other controls go straight to the shared table. A name
 * found in no table is formatted from its own text.
 */
namespace Halcyra.Engine;

/// <summary>Human-readable names of control paths, per pad family where the buttons are labelled differently.</summary>
public static class InputDisplayNames
{
    private static readonly Dictionary<string, string> s_Xbox = new(StringComparer.Ordinal)
    {
        ["buttonSouth"] = "A", ["buttonEast"] = "B", ["buttonWest"] = "X", ["buttonNorth"] = "Y",
        ["start"] = "Menu", ["select"] = "View", ["leftShoulder"] = "LB", ["rightShoulder"] = "RB",
        ["leftTrigger"] = "LT", ["rightTrigger"] = "RT",
    };

    private static readonly Dictionary<string, string> s_PlayStation = new(StringComparer.Ordinal)
    {
        ["buttonSouth"] = "Cross", ["buttonEast"] = "Circle", ["buttonWest"] = "Square", ["buttonNorth"] = "Triangle",
        ["start"] = "Options", ["select"] = "Share", ["leftShoulder"] = "L1", ["rightShoulder"] = "R1",
        ["leftTrigger"] = "L2", ["rightTrigger"] = "R2",
    };

    /// <summary>
    /// Also the fallback for pads: a control the family tables lack, such as "dpad/up", gets its
    /// label here. Lookups are case-sensitive, so keys must match the path spelling exactly.
    /// </summary>
    private static readonly Dictionary<string, string> s_Common = new(StringComparer.Ordinal)
    {
        ["buttonSouth"] = "Button South", ["buttonEast"] = "Button East", ["buttonWest"] = "Button West", ["buttonNorth"] = "Button North",
        ["start"] = "Start", ["select"] = "Select", ["leftShoulder"] = "Left Shoulder", ["rightShoulder"] = "Right Shoulder",
        ["leftTrigger"] = "Left Trigger", ["rightTrigger"] = "Right Trigger", ["leftStick"] = "Left Stick", ["rightStick"] = "Right Stick",
        ["leftStickPress"] = "Left Stick Press", ["rightStickPress"] = "Right Stick Press", ["dpad"] = "D-Pad",
        ["dpad/up"] = "D-Pad Up", ["dpad/down"] = "D-Pad Down", ["dpad/left"] = "D-Pad Left", ["dpad/right"] = "D-Pad Right",
        ["leftButton"] = "Left Button", ["rightButton"] = "Right Button", ["middleButton"] = "Middle Button", ["scroll"] = "Scroll",
        ["upArrow"] = "Up Arrow", ["downArrow"] = "Down Arrow", ["leftArrow"] = "Left Arrow", ["rightArrow"] = "Right Arrow",
        ["escape"] = "Esc", ["enter"] = "Enter", ["numpadEnter"] = "Numpad Enter", ["space"] = "Space", ["backspace"] = "Backspace",
        ["tab"] = "Tab", ["leftShift"] = "Left Shift", ["rightShift"] = "Right Shift", ["leftCtrl"] = "Left Control",
        ["rightCtrl"] = "Right Control", ["delete"] = "Delete", ["pageUp"] = "Page Up", ["pageDown"] = "Page Down",
    };

    /// <summary>The display name of a path ("&lt;Gamepad&gt;/buttonSouth" is "A" on an Xbox-style pad, "Cross" on a PlayStation-style one).</summary>
    public static string For(string path, string? deviceLayout = null)
    {
        var layout = InputLayouts.LayoutOfPath(path);
        // Text without a leading layout, such as the composite path "2DVector", is returned
        // unchanged.
        if (layout is null) return path;
        var name = path[(path.IndexOf('>', StringComparison.Ordinal) + 1)..].TrimStart('/');
        if (InputLayouts.IsBasedOn(layout, InputLayouts.GAMEPAD))
        {
            // A family named in the path wins over the caller's: buttonSouth on "DualShockGamepad"
            // gives "Cross" even when deviceLayout is "XInputController". The plain "Gamepad"
            // layout defers to deviceLayout, and null there matches no family.
            var family = InputLayouts.IsBasedOn(layout, InputLayouts.GAMEPAD) && layout != InputLayouts.GAMEPAD ? layout : deviceLayout;
            // "DualSenseGamepad" derives from "DualShockGamepad", so this test covers both.
            if (InputLayouts.IsBasedOn(family, InputLayouts.DUALSHOCK) && s_PlayStation.TryGetValue(name, out var ps)) return ps;
            if (InputLayouts.IsBasedOn(family, InputLayouts.XINPUT) && s_Xbox.TryGetValue(name, out var xb)) return xb;
        }
        if (s_Common.TryGetValue(name, out var common)) return common;
        // Cuts the five letters of the prefix, so "digit1" gives "1".
        if (name.StartsWith("digit", StringComparison.Ordinal)) return name[5..];
        // Last resort: "w" gives "W" and "anyKey" gives "AnyKey".
        return name.Length == 1 ? name.ToUpperInvariant() : char.ToUpperInvariant(name[0]) + name[1..];
    }
}
