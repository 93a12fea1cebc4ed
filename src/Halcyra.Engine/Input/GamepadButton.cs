namespace Halcyra.Engine;

/// <summary>Gamepad buttons by position (south is the bottom face button).</summary>
public enum GamepadButton
{
    South, East, West, North,
    Back, Guide, Start,
    LeftStick, RightStick, LeftShoulder, RightShoulder,
    DPadUp, DPadDown, DPadLeft, DPadRight,
}

/// <summary>Gamepad axes; sticks from -1 to 1 (y up is negative, as devices report), triggers from 0 to 1.</summary>
public enum GamepadAxis
{
    LeftX, LeftY, RightX, RightY, LeftTrigger, RightTrigger,
}

/// <summary>Which family a pad belongs to, for button pictures.</summary>
public enum GamepadLayout
{
    Generic = 0,
    Xbox = 1,
    PlayStation = 2,
    Nintendo = 3,
}

/// <summary>Mouse buttons.</summary>
public enum MouseButton
{
    Left, Right, Middle,
}

/// <summary>The kind of device that gave the most recent input.</summary>
public enum InputDeviceKind
{
    None = 0,
    Keyboard = 1,
    Mouse = 2,
    Gamepad = 3,
    Touch = 4,
}
