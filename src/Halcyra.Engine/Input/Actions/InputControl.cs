using System.Numerics;

namespace Halcyra.Engine;

/// <summary>How a control reports: a button (0 or 1), an axis (one float) or a two-axis vector.</summary>
public enum InputControlKind
{
    Button,
    Axis,
    Vector2,
}

/// <summary>One readable control named by a path such as "&lt;Keyboard&gt;/enter" or "&lt;Gamepad&gt;/leftStick".
/// Values come from the engine's raw input, for this frame or the previous one.</summary>
public sealed class InputControl
{
    private readonly Func<RawInput, bool, Vector2> m_Read;
    private readonly Func<Gamepad, bool>? m_PadFilter;

    private InputControl(string path, string layout, string name, InputControlKind kind, Func<RawInput, bool, Vector2> read, Func<Gamepad, bool>? padFilter)
    {
        Path = path;
        Layout = layout;
        Name = name;
        Kind = kind;
        m_Read = read;
        m_PadFilter = padFilter;
    }

    public string Path { get; }

    /// <summary>The device layout the path names.</summary>
    public string Layout { get; }

    /// <summary>The control's part of the path ("buttonSouth", "dpad/up").</summary>
    public string Name { get; }

    public InputControlKind Kind { get; }

    /// <summary>The value now (or at the end of the previous frame); buttons and axes in X.</summary>
    public Vector2 Read(RawInput input, bool previous = false) => m_Read(input, previous);

    public float Magnitude(RawInput input, bool previous = false)
    {
        var v = Read(input, previous);
        return Kind == InputControlKind.Vector2 ? Math.Min(1, v.Length()) : Math.Abs(v.X);
    }

    /// <summary>Whether this control's device is a pad of the given family (true for non-pad controls).</summary>
    public bool AcceptsPad(Gamepad pad) => m_PadFilter?.Invoke(pad) ?? true;

    /// <summary>Parses a control path; null when the layout or control is unknown.</summary>
    public static InputControl? Parse(string? path)
    {
        var layout = InputLayouts.LayoutOfPath(path);
        if (path is null || layout is null || !InputLayouts.Exists(layout)) return null;
        var name = path[(path.IndexOf('>', StringComparison.Ordinal) + 1)..].TrimStart('/');
        if (InputLayouts.IsBasedOn(layout, InputLayouts.KEYBOARD)) return KeyboardControl(path, layout, name);
        if (InputLayouts.IsBasedOn(layout, InputLayouts.MOUSE)) return MouseControl(path, layout, name);
        if (InputLayouts.IsBasedOn(layout, InputLayouts.GAMEPAD)) return GamepadControl(path, layout, name);
        return null;
    }

    /// <summary>The path name of a key ("enter", "upArrow", "w").</summary>
    public static string KeyName(Key key) => key switch
    {
        Key.Up => "upArrow",
        Key.Down => "downArrow",
        Key.Left => "leftArrow",
        Key.Right => "rightArrow",
        _ => char.ToLowerInvariant(key.ToString()[0]) + key.ToString()[1..],
    };

    private static readonly Dictionary<string, Key> s_Keys = Enum.GetValues<Key>().Where(k => k != Key.None)
        .ToDictionary(KeyName, k => k, StringComparer.OrdinalIgnoreCase);

    private static InputControl? KeyboardControl(string path, string layout, string name)
    {
        if (name == "anyKey") return new(path, layout, name, InputControlKind.Button, (i, prev) => new Vector2(prev ? 0 : i.AnyKeyPressed ? 1 : 0, 0), null);
        if (!s_Keys.TryGetValue(name, out var key)) return null;
        return new(path, layout, name, InputControlKind.Button, (i, prev) => new Vector2(Down(i.IsKeyDown(key), i.WasKeyPressed(key), i.WasKeyReleased(key), prev) ? 1 : 0, 0), null);
    }

    private static InputControl? MouseControl(string path, string layout, string name)
    {
        MouseButton? button = name switch
        {
            "leftButton" => MouseButton.Left,
            "rightButton" => MouseButton.Right,
            "middleButton" => MouseButton.Middle,
            _ => null,
        };
        if (button is { } b)
            return new(path, layout, name, InputControlKind.Button, (i, prev) => new Vector2(Down(i.IsMouseDown(b), i.WasMousePressed(b), i.WasMouseReleased(b), prev) ? 1 : 0, 0), null);
        return name switch
        {
            "scroll" => new(path, layout, name, InputControlKind.Vector2, (i, prev) => prev ? Vector2.Zero : i.Scroll, null),
            "delta" => new(path, layout, name, InputControlKind.Vector2, (i, prev) => prev ? Vector2.Zero : i.MouseDelta, null),
            "position" => new(path, layout, name, InputControlKind.Vector2, (i, _) => i.MousePosition, null),
            _ => null,
        };
    }

    // A button was down last frame when it is down now without a press this frame, or was released this frame.
    private static bool Down(bool down, bool pressed, bool released, bool previous)
        => previous ? (down && !pressed) || released : down;

    private static readonly Dictionary<string, GamepadButton> s_PadButtons = new(StringComparer.Ordinal)
    {
        ["buttonSouth"] = GamepadButton.South,
        ["buttonEast"] = GamepadButton.East,
        ["buttonWest"] = GamepadButton.West,
        ["buttonNorth"] = GamepadButton.North,
        ["select"] = GamepadButton.Back,
        ["start"] = GamepadButton.Start,
        ["systemButton"] = GamepadButton.Guide,
        ["leftStickPress"] = GamepadButton.LeftStick,
        ["rightStickPress"] = GamepadButton.RightStick,
        ["leftShoulder"] = GamepadButton.LeftShoulder,
        ["rightShoulder"] = GamepadButton.RightShoulder,
        ["dpad/up"] = GamepadButton.DPadUp,
        ["dpad/down"] = GamepadButton.DPadDown,
        ["dpad/left"] = GamepadButton.DPadLeft,
        ["dpad/right"] = GamepadButton.DPadRight,
    };

    /// <summary>The path name of a pad button ("buttonSouth", "dpad/up").</summary>
    public static string PadButtonName(GamepadButton button) => s_PadButtons.First(p => p.Value == button).Key;

    private static InputControl? GamepadControl(string path, string layout, string name)
    {
        Func<Gamepad, bool>? filter = layout == InputLayouts.GAMEPAD ? null : p => InputLayouts.IsBasedOn(InputLayouts.ForGamepad(p.Layout), layout);
        // The pad readers are made here, once per control, and take "previous" as an argument: controls are read
        // every frame, and a reader capturing it would be a new closure per read.
        InputControl Single(InputControlKind kind, Func<Gamepad, bool, float> read) => new(path, layout, name, kind, (i, prev) => Pad(i, filter, read, prev), filter);
        InputControl Vector(Func<Gamepad, bool, Vector2> read) => new(path, layout, name, InputControlKind.Vector2, (i, prev) => PadVector(i, filter, read, prev), filter);
        if (s_PadButtons.TryGetValue(name, out var button))
            return Single(InputControlKind.Button, (p, prev) => Down(p.IsDown(button), p.WasPressed(button), p.WasReleased(button), prev) ? 1 : 0);
        switch (name)
        {
            case "leftTrigger":
                return Single(InputControlKind.Axis, (p, prev) => Axis(p, GamepadAxis.LeftTrigger, prev));
            case "rightTrigger":
                return Single(InputControlKind.Axis, (p, prev) => Axis(p, GamepadAxis.RightTrigger, prev));
            case "leftStick":
                return Vector((p, prev) => Stick(p, GamepadAxis.LeftX, GamepadAxis.LeftY, prev));
            case "rightStick":
                return Vector((p, prev) => Stick(p, GamepadAxis.RightX, GamepadAxis.RightY, prev));
            case "dpad":
                return Vector(DPad);
        }
        var slash = name.IndexOf('/', StringComparison.Ordinal);
        if (slash > 0 && name[..slash] is "leftStick" or "rightStick")
        {
            var stick = name[..slash] == "leftStick" ? (GamepadAxis.LeftX, GamepadAxis.LeftY) : (GamepadAxis.RightX, GamepadAxis.RightY);
            Func<Vector2, float>? part = name[(slash + 1)..] switch
            {
                "up" => v => Math.Max(0, v.Y),
                "down" => v => Math.Max(0, -v.Y),
                "left" => v => Math.Max(0, -v.X),
                "right" => v => Math.Max(0, v.X),
                _ => null,
            };
            if (part is null) return null;
            return Single(InputControlKind.Axis, (p, prev) => part(Stick(p, stick.Item1, stick.Item2, prev)));
        }
        return null;
    }

    private static float Axis(Gamepad p, GamepadAxis a, bool prev) => prev ? p.PreviousAxis(a) : p.Axis(a);

    // Sticks report y up positive here (devices report it down), the same as the composite's "up" part.
    private static Vector2 Stick(Gamepad p, GamepadAxis x, GamepadAxis y, bool prev)
        => new(Axis(p, x, prev), -Axis(p, y, prev));

    private static Vector2 DPad(Gamepad p, bool prev)
    {
        float B(GamepadButton b) => Down(p.IsDown(b), p.WasPressed(b), p.WasReleased(b), prev) ? 1 : 0;
        return new Vector2(B(GamepadButton.DPadRight) - B(GamepadButton.DPadLeft), B(GamepadButton.DPadUp) - B(GamepadButton.DPadDown));
    }

    private static Vector2 Pad(RawInput input, Func<Gamepad, bool>? filter, Func<Gamepad, bool, float> read, bool previous)
    {
        var best = 0f;
        var pads = input.Gamepads;
        for (var i = 0; i < pads.Count; i++)
        {
            var pad = pads[i];
            if (filter is not null && !filter(pad)) continue;
            var v = read(pad, previous);
            if (Math.Abs(v) > Math.Abs(best)) best = v;
        }
        return new Vector2(best, 0);
    }

    private static Vector2 PadVector(RawInput input, Func<Gamepad, bool>? filter, Func<Gamepad, bool, Vector2> read, bool previous)
    {
        var best = Vector2.Zero;
        var pads = input.Gamepads;
        for (var i = 0; i < pads.Count; i++)
        {
            var pad = pads[i];
            if (filter is not null && !filter(pad)) continue;
            var v = read(pad, previous);
            if (v.LengthSquared() > best.LengthSquared()) best = v;
        }
        return best;
    }

    public override string ToString() => Path;
}
