/*
 * Describes a device as a value, so PlayerInput can compare its old and new device lists by
 * content, not by reference.
 */
namespace Halcyra.Engine;

/// <summary>A device the player uses: its kind, layout name (see <see cref="InputLayouts"/>) and name.</summary>
public sealed record InputDevice(int Id, InputDeviceKind Kind, string Layout, string DisplayName)
{
    public static InputDevice Keyboard { get; } = new(-1, InputDeviceKind.Keyboard, InputLayouts.KEYBOARD, "Keyboard");
    public static InputDevice Mouse { get; } = new(-2, InputDeviceKind.Mouse, InputLayouts.MOUSE, "Mouse");
    public static InputDevice Touchscreen { get; } = new(-3, InputDeviceKind.Touch, InputLayouts.TOUCHSCREEN, "Touchscreen");

    /// <summary>
    /// Translates the pad's family into a layout name, so GamepadLayout.Nintendo becomes
    /// "SwitchProControllerHID".
    /// </summary>
    public static InputDevice ForGamepad(Gamepad pad)
    {
        ArgumentNullException.ThrowIfNull(pad);
        return new(pad.Id, InputDeviceKind.Gamepad, InputLayouts.ForGamepad(pad.Layout), pad.Name);
    }
}
