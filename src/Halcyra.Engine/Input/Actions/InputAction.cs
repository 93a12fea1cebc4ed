/*
 * Turns raw input into a named action's value for this frame and the one before, and derives
 * presses and releases by comparing the two. Value reads go through Evaluate, which computes both
 * on the first read of a frame and caches them for the rest of it. Compute lets the binding with
 * the largest magnitude win. Composite merges the button parts that follow a composite's header,
 * so the order of the binding list carries meaning.
 */
using System.Numerics;

namespace Halcyra.Engine;

/// <summary>Whether an action is a button (pressed or not) or a value (a two-axis vector such as "Navigate").</summary>
public enum InputActionType
{
    Button = 0,
    Value = 1,
}

/// <summary>A named action with its bindings. Reads are evaluated from the engine's raw input once per frame:
/// the value now, whether it was pressed or released in this frame, and the control that drives it.</summary>
public sealed class InputAction
{
    /// <summary>
    /// Applies twice: to each part of a composite and to the action's resulting magnitude.
    /// </summary>
    public const float PRESS_POINT = 0.5f;
    public const float STICK_DEADZONE = 0.125f;

    private readonly List<InputBinding> m_Bindings = new();
    /// <summary>
    /// Stamp of the last evaluation; a change of either engine generation or frame number forces a
    /// new one.
    /// </summary>
    private (int Generation, long Frame) m_Evaluated = (-1, -1);
    private Vector2 m_Value;
    private Vector2 m_Previous;
    private InputControl? m_ActiveControl;

    public InputAction(string name, InputActionType type = InputActionType.Button)
    {
        Name = name;
        Type = type;
    }

    public string Name { get; }
    public InputActionType Type { get; }
    public bool Enabled { get; set; } = true;

    /// <summary>The set this action belongs to, null for a free-standing action.</summary>
    public InputActionSet? ActionSet { get; internal set; }

    public IReadOnlyList<InputBinding> Bindings => m_Bindings;

    /// <summary>The controls the bindings resolve to, in binding order (composite parts included).</summary>
    public IReadOnlyList<InputControl> Controls => m_Bindings.Select(b => b.Control).OfType<InputControl>().ToArray();

    /// <summary>The control with the largest actuation this frame, or null when nothing actuates the action.</summary>
    public InputControl? ActiveControl
    {
        get
        {
            Evaluate();
            return m_ActiveControl;
        }
    }

    public InputAction AddBinding(string path, string? groups = null)
    {
        var b = new InputBinding(path, groups: groups);
        // The action's name in front keeps ids of different actions apart, as
        // InputActionSet.FindBinding searches all actions by id alone.
        b.Id = Name + "/" + b.Id;
        m_Bindings.Add(b);
        return this;
    }

    /// <summary>Adds a composite two-axis binding made of four button parts.</summary>
    public InputAction AddVector2Composite(string up, string down, string left, string right, string? groups = null)
    {
        // Counts the composites already added, so the first gets #0 and the next #1. Saved
        // overrides refer to these ids, so the order of calls must stay stable.
        var index = m_Bindings.Count(b => b.IsComposite);
        var composite = new InputBinding("2DVector", groups: groups, id: $"{Name}/2DVector#{index}");
        m_Bindings.Add(composite);
        // The parts must directly follow their header, because Composite reads on from it until
        // the first binding that is not a part.
        foreach (var (part, path) in new[] { ("up", up), ("down", down), ("left", left), ("right", right) })
            m_Bindings.Add(new InputBinding(path, part, groups, $"{Name}/2DVector#{index}/{part}") { IsPartOfComposite = true });
        return this;
    }

    public Vector2 ReadVector2()
    {
        Evaluate();
        return m_Value;
    }

    public float ReadFloat()
    {
        Evaluate();
        return Type == InputActionType.Value ? m_Value.Length() : m_Value.X;
    }

    public bool IsPressed()
    {
        Evaluate();
        return Magnitude(m_Value) >= PRESS_POINT;
    }

    public bool WasPressedThisFrame()
    {
        Evaluate();
        // Only the crossing counts: 0.3 then 0.6 is a press, 0.6 then 0.7 is not.
        return Magnitude(m_Value) >= PRESS_POINT && Magnitude(m_Previous) < PRESS_POINT;
    }

    public bool WasReleasedThisFrame()
    {
        Evaluate();
        return Magnitude(m_Value) < PRESS_POINT && Magnitude(m_Previous) >= PRESS_POINT;
    }

    /// <summary>A button action: pressed in this frame; a value action: its value changed to a non-zero value.</summary>
    public bool WasPerformedThisFrame()
    {
        Evaluate();
        return Type == InputActionType.Button ? WasPressedThisFrame() : m_Value != m_Previous && m_Value != Vector2.Zero;
    }

    private float Magnitude(Vector2 v) => Type == InputActionType.Value ? v.Length() : Math.Abs(v.X);

    private void Evaluate()
    {
        var engine = GameEngine.CurrentOrNull;
        // Without an engine the values of the last evaluation stay in place.
        if (engine is null) return;
        var stamp = (engine.Generation, engine.Time.FrameCount);
        if (m_Evaluated == stamp) return;
        m_Evaluated = stamp;
        // Sampled on the first read of a frame, so a later change of either flag shows from the
        // next frame.
        var enabled = Enabled && (ActionSet?.Enabled ?? true);
        (m_Value, m_ActiveControl) = enabled ? Compute(engine.Input, false) : (Vector2.Zero, null);
        // Recomputed from raw input rather than copied from m_Value, so frames in which nobody
        // read the action do not distort the edges. A button held while the action gets enabled is
        // therefore no new press, and disabling reports no release because both values become
        // zero.
        m_Previous = enabled ? Compute(engine.Input, true).Value : Vector2.Zero;
    }

    private (Vector2 Value, InputControl? Control) Compute(RawInput input, bool previous)
    {
        var best = Vector2.Zero;
        var bestMagnitude = 0f;
        InputControl? bestControl = null;
        for (var i = 0; i < m_Bindings.Count; i++)
        {
            var b = m_Bindings[i];
            Vector2 v;
            InputControl? control;
            if (b.IsComposite)
            {
                (v, control) = Composite(input, i, previous);
            }
            else if (b.IsPartOfComposite || b.Control is null)
            {
                // Parts were already counted through their header.
                continue;
            }
            else
            {
                control = b.Control;
                v = control.Read(input, previous);
                // Mouse vectors keep their raw size; other two-axis controls go through the dead
                // zone.
                if (control.Kind == InputControlKind.Vector2 && control.Layout != InputLayouts.MOUSE) v = DeadZone(v);
            }
            var magnitude = Type == InputActionType.Value ? v.Length() : control?.Kind == InputControlKind.Vector2 ? v.Length() : Math.Abs(v.X);
            // Strictly greater: on a tie the earlier binding wins, and with no actuation the
            // control stays null.
            if (magnitude > bestMagnitude)
            {
                bestMagnitude = magnitude;
                // A button action keeps only its strength, in X and at most 1: a reading of -0.8
                // becomes (0.8, 0).
                best = Type == InputActionType.Value ? v : new Vector2(Math.Min(1, magnitude), 0);
                bestControl = control;
            }
        }
        return (best, bestControl);
    }

    private (Vector2, InputControl?) Composite(RawInput input, int index, bool previous)
    {
        var v = Vector2.Zero;
        InputControl? active = null;
        var strongest = 0f;
        for (var i = index + 1; i < m_Bindings.Count && m_Bindings[i].IsPartOfComposite; i++)
        {
            var part = m_Bindings[i];
            if (part.Control is not { } control) continue;
            // Parts are all or nothing, so a half-pressed analog control never gives a partial
            // direction.
            var m = control.Magnitude(input, previous) >= PRESS_POINT ? 1f : 0f;
            if (m > strongest)
            {
                strongest = m;
                active = control;
            }
            // Opposite parts cancel out: left and right together give 0 on that axis.
            v += part.Name switch
            {
                "up" => new Vector2(0, m),
                "down" => new Vector2(0, -m),
                "left" => new Vector2(-m, 0),
                "right" => new Vector2(m, 0),
                _ => Vector2.Zero,
            };
        }
        // Up and right give (1, 1), scaled to about (0.71, 0.71) so diagonals are no stronger than
        // straight directions.
        if (v.LengthSquared() > 1) v = Vector2.Normalize(v);
        return (v, active);
    }

    /// <summary>
    /// Rescales the rest of the range so that the value rises from 0 at the edge of the zone
    /// instead of jumping: length 0.5625 gives (0.5625 - 0.125) / 0.875 = 0.5. The direction is
    /// kept and the length capped at 1.
    /// </summary>
    private static Vector2 DeadZone(Vector2 v)
    {
        var length = v.Length();
        // Also keeps a zero vector from reaching the division by length.
        if (length < STICK_DEADZONE) return Vector2.Zero;
        var scaled = Math.Min(1, (length - STICK_DEADZONE) / (1 - STICK_DEADZONE));
        return v / length * scaled;
    }

    public override string ToString() => Name;
}
