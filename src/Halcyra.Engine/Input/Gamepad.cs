/*
 * Holds a pad's held buttons, the button changes of the current frame, and the current and
 * previous axis values. BeginFrame has to run before the frame's SetButton and SetAxis calls,
 * since it clears the changes and saves the old axes; InputControl then reads both frames from
 * here.
 */
namespace Halcyra.Engine;

/// <summary>One connected gamepad's state.</summary>
public sealed class Gamepad
{
    /// <summary>
    /// Enum values index these arrays directly, so the enums must stay numbered from zero without
    /// gaps.
    /// </summary>
    private readonly bool[] m_Down = new bool[Enum.GetValues<GamepadButton>().Length];
    private readonly bool[] m_Pressed = new bool[Enum.GetValues<GamepadButton>().Length];
    private readonly bool[] m_Released = new bool[Enum.GetValues<GamepadButton>().Length];
    private readonly float[] m_Axes = new float[Enum.GetValues<GamepadAxis>().Length];
    private readonly float[] m_PreviousAxes = new float[Enum.GetValues<GamepadAxis>().Length];

    public Gamepad(int id, string name, GamepadLayout layout)
    {
        Id = id;
        Name = name;
        Layout = layout;
    }

    public int Id { get; }
    public string Name { get; }
    public GamepadLayout Layout { get; }

    public bool IsDown(GamepadButton b) => m_Down[(int)b];
    public bool WasPressed(GamepadButton b) => m_Pressed[(int)b];
    public bool WasReleased(GamepadButton b) => m_Released[(int)b];
    public float Axis(GamepadAxis a) => m_Axes[(int)a];

    /// <summary>The axis value at the end of the previous frame (input actions detect presses of sticks and triggers with it).</summary>
    public float PreviousAxis(GamepadAxis a) => m_PreviousAxes[(int)a];

    internal void SetButton(GamepadButton b, bool down)
    {
        // Repeated reports of the same state are ignored, so holding a button sets the pressed
        // flag only once.
        if (m_Down[(int)b] == down) return;
        m_Down[(int)b] = down;
        if (down) m_Pressed[(int)b] = true;
        else m_Released[(int)b] = true;
    }

    internal void SetAxis(GamepadAxis a, float v) => m_Axes[(int)a] = Math.Clamp(v, -1, 1);

    internal void BeginFrame()
    {
        // m_Down is left alone because a held button stays down across frames.
        Array.Clear(m_Pressed);
        Array.Clear(m_Released);
        Array.Copy(m_Axes, m_PreviousAxes, m_Axes.Length);
    }
}
