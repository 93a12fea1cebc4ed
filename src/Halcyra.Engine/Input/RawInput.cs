using System.Numerics;
using System.Text;

namespace Halcyra.Engine;

/// <summary>The devices' raw state for the current frame, fed by the host (or by tests on the headless host).
/// "Pressed" and "released" hold for the one frame in which the change arrived. A button changes at most once per
/// frame: a later change of the same button (the release of a tap shorter than a frame) waits for the next frame, so
/// every press is seen down for a frame and every reader counts it.</summary>
public sealed class RawInput
{
    private readonly List<ButtonChange> m_Deferred = new();
    private readonly HashSet<ButtonId> m_DeferredIds = new();
    private readonly HashSet<Key> m_KeysDown = new();
    private readonly HashSet<Key> m_KeysPressed = new();
    private readonly HashSet<Key> m_KeysReleased = new();
    private readonly bool[] m_MouseDown = new bool[3];
    private readonly bool[] m_MousePressed = new bool[3];
    private readonly bool[] m_MouseReleased = new bool[3];
    private readonly List<Gamepad> m_Gamepads = new();
    private readonly Dictionary<long, TouchPoint> m_Touches = new();
    private readonly List<long> m_TouchIds = new();
    private readonly StringBuilder m_Text = new();

    public Vector2 MousePosition { get; private set; }
    public Vector2 MouseDelta { get; private set; }
    public Vector2 Scroll { get; private set; }
    public bool MousePresent { get; set; } = true;

    /// <summary>Whether the host should show the pointer cursor (hidden while the player uses a pad).</summary>
    public bool CursorVisible { get; set; } = true;
    public string TextTyped => m_Text.ToString();
    public IReadOnlyList<Gamepad> Gamepads => m_Gamepads;
    // The collection's own type, so a foreach over it allocates no enumerator.
    public Dictionary<long, TouchPoint>.ValueCollection Touches => m_Touches.Values;
    public InputDeviceKind LastDevice { get; private set; }

    /// <summary>The pad used most recently (or the first connected), null when none is connected.</summary>
    public Gamepad? CurrentGamepad { get; private set; }

    public event Action<Gamepad>? GamepadAdded;
    public event Action<Gamepad>? GamepadRemoved;
    public event Action<InputDeviceKind>? LastDeviceChanged;

    public bool IsKeyDown(Key key) => m_KeysDown.Contains(key);
    public bool WasKeyPressed(Key key) => m_KeysPressed.Contains(key);
    public bool WasKeyReleased(Key key) => m_KeysReleased.Contains(key);
    public bool AnyKeyPressed => m_KeysPressed.Count > 0;
    public bool IsMouseDown(MouseButton b) => m_MouseDown[(int)b];
    public bool WasMousePressed(MouseButton b) => m_MousePressed[(int)b];
    public bool WasMouseReleased(MouseButton b) => m_MouseReleased[(int)b];

    public bool IsShiftDown => IsKeyDown(Key.LeftShift) || IsKeyDown(Key.RightShift);
    public bool IsCtrlDown => IsKeyDown(Key.LeftCtrl) || IsKeyDown(Key.RightCtrl);
    public bool IsAltDown => IsKeyDown(Key.LeftAlt) || IsKeyDown(Key.RightAlt);

    /// <summary>Starts a frame: clears the one-frame changes.</summary>
    public void BeginFrame()
    {
        m_KeysPressed.Clear();
        m_KeysReleased.Clear();
        Array.Clear(m_MousePressed);
        Array.Clear(m_MouseReleased);
        MouseDelta = Vector2.Zero;
        Scroll = Vector2.Zero;
        m_Text.Clear();
        foreach (var pad in m_Gamepads) pad.BeginFrame();
        if (m_Touches.Count > 0) AgeTouches();
        ApplyDeferred();
    }

    // Ended touches go, the others stand still until the host reports a move.
    private void AgeTouches()
    {
        var ids = m_TouchIds;
        ids.Clear();
        ids.AddRange(m_Touches.Keys);
        foreach (var id in ids)
        {
            var touch = m_Touches[id];
            if (touch.Phase is TouchPhase.Ended) m_Touches.Remove(id);
            else if (touch.Phase is TouchPhase.Began or TouchPhase.Moved) m_Touches[id] = touch with { Phase = TouchPhase.Stationary };
        }
        ids.Clear();
    }

    public void KeyDown(Key key)
    {
        if (Defer(ButtonId.Of(key), true, m_KeysPressed.Contains(key) || m_KeysReleased.Contains(key))) return;
        if (m_KeysDown.Add(key)) m_KeysPressed.Add(key);
        Used(InputDeviceKind.Keyboard);
    }

    public void KeyUp(Key key)
    {
        if (Defer(ButtonId.Of(key), false, m_KeysPressed.Contains(key) || m_KeysReleased.Contains(key))) return;
        if (m_KeysDown.Remove(key)) m_KeysReleased.Add(key);
    }

    public void MouseMove(float x, float y)
    {
        var p = new Vector2(x, y);
        MouseDelta += p - MousePosition;
        MousePosition = p;
        Used(InputDeviceKind.Mouse);
    }

    public void MouseButtonChange(MouseButton b, bool down)
    {
        if (Defer(ButtonId.Of(b), down, m_MousePressed[(int)b] || m_MouseReleased[(int)b])) return;
        if (m_MouseDown[(int)b] == down) return;
        m_MouseDown[(int)b] = down;
        if (down) m_MousePressed[(int)b] = true;
        else m_MouseReleased[(int)b] = true;
        Used(InputDeviceKind.Mouse);
    }

    public void MouseWheel(float dx, float dy)
    {
        Scroll += new Vector2(dx, dy);
        Used(InputDeviceKind.Mouse);
    }

    public void Text(string text)
    {
        m_Text.Append(text);
    }

    public Gamepad AddGamepad(int id, string name, GamepadLayout layout)
    {
        var existing = m_Gamepads.FirstOrDefault(g => g.Id == id);
        if (existing is not null) return existing;
        var pad = new Gamepad(id, name, layout);
        m_Gamepads.Add(pad);
        CurrentGamepad ??= pad;
        GamepadAdded?.Invoke(pad);
        return pad;
    }

    public void RemoveGamepad(int id)
    {
        var pad = m_Gamepads.FirstOrDefault(g => g.Id == id);
        if (pad is null) return;
        m_Gamepads.Remove(pad);
        if (CurrentGamepad == pad) CurrentGamepad = m_Gamepads.FirstOrDefault();
        GamepadRemoved?.Invoke(pad);
    }

    public void GamepadButtonChange(int id, GamepadButton b, bool down)
    {
        var pad = m_Gamepads.FirstOrDefault(g => g.Id == id);
        if (pad is null) return;
        if (Defer(ButtonId.Of(id, b), down, pad.WasPressed(b) || pad.WasReleased(b))) return;
        pad.SetButton(b, down);
        if (down)
        {
            CurrentGamepad = pad;
            Used(InputDeviceKind.Gamepad);
        }
    }

    /// <summary>Sticks past a small dead zone count as using the pad.</summary>
    public void GamepadAxisChange(int id, GamepadAxis a, float value)
    {
        var pad = m_Gamepads.FirstOrDefault(g => g.Id == id);
        if (pad is null) return;
        pad.SetAxis(a, value);
        if (Math.Abs(value) > 0.5f)
        {
            CurrentGamepad = pad;
            Used(InputDeviceKind.Gamepad);
        }
    }

    public void Touch(long id, TouchPhase phase, float x, float y)
    {
        m_Touches[id] = new TouchPoint(id, phase, new Vector2(x, y));
        Used(InputDeviceKind.Touch);
    }

    // Queues a change for the next frame when its button already changed in this one (or has changes queued, which
    // keep their order).
    private bool Defer(ButtonId id, bool down, bool changedThisFrame)
    {
        if (!changedThisFrame && !m_DeferredIds.Contains(id)) return false;
        m_Deferred.Add(new ButtonChange(id, down));
        m_DeferredIds.Add(id);
        return true;
    }

    private void ApplyDeferred()
    {
        if (m_Deferred.Count == 0) return;
        var pending = m_Deferred.ToArray();
        m_Deferred.Clear();
        m_DeferredIds.Clear();
        // A button's first change lands in this frame; Defer queues its later ones again.
        foreach (var change in pending)
        {
            var id = change.Button;
            switch (id.Device)
            {
                case ButtonDevice.Keyboard when change.Down: KeyDown((Key)id.Code); break;
                case ButtonDevice.Keyboard: KeyUp((Key)id.Code); break;
                case ButtonDevice.Mouse: MouseButtonChange((MouseButton)id.Code, change.Down); break;
                case ButtonDevice.Gamepad: GamepadButtonChange(id.Pad, (GamepadButton)id.Code, change.Down); break;
            }
        }
    }

    private enum ButtonDevice { Keyboard, Mouse, Gamepad }

    private readonly record struct ButtonId(ButtonDevice Device, int Pad, int Code)
    {
        public static ButtonId Of(Key key) => new(ButtonDevice.Keyboard, 0, (int)key);
        public static ButtonId Of(MouseButton b) => new(ButtonDevice.Mouse, 0, (int)b);
        public static ButtonId Of(int pad, GamepadButton b) => new(ButtonDevice.Gamepad, pad, (int)b);
    }

    private readonly record struct ButtonChange(ButtonId Button, bool Down);

    private int m_KindsUsed;

    /// <summary>The device kinds that delivered input so far, in the enum's order.</summary>
    public IReadOnlyList<InputDeviceKind> KindsUsed
        => Enum.GetValues<InputDeviceKind>().Where(k => k != InputDeviceKind.None && (m_KindsUsed & (1 << (int)k)) != 0).ToArray();

    private void Used(InputDeviceKind kind)
    {
        m_KindsUsed |= 1 << (int)kind;
        if (LastDevice == kind) return;
        LastDevice = kind;
        LastDeviceChanged?.Invoke(kind);
    }
}

/// <summary>The phase of a touch in the current frame.</summary>
public enum TouchPhase
{
    Began, Moved, Stationary, Ended,
}

/// <summary>One finger on the screen, in window pixels.</summary>
public readonly record struct TouchPoint(long Id, TouchPhase Phase, Vector2 Position);
