using Halcyra.Engine;
using Halcyra.Engine.UI;

namespace Halcyra.Game.Testing;

/// <summary>The one device a transcript is played with after "@device NAME" (any means the player's usual mix:
/// entries selected directly, choices pressed as a submit).</summary>
public enum TranscriptDevice
{
    Any,
    Keyboard,
    Mouse,
    Pad,
}

// "@device keyboard|mouse|pad": from that line on every step is a press of that device alone, fed into the raw input
// (moves with its arrows or d-pad, then its submit; or a click), and the raw input must have heard no other device.
public sealed partial class TranscriptPlayer
{
    /// <summary>The id of the pad plugged in for a pad-only play.</summary>
    public const int PAD_ID = 41;

    private const int FOCUS_MOVES = 12;

    private TranscriptDevice m_Device;
    private readonly HashSet<InputDeviceKind> m_KindsHeard = new();

    private string? UseDevice(string name)
    {
        if (!Enum.TryParse<TranscriptDevice>(name, true, out var device)) return $"no device '{name}' (keyboard, mouse, pad)";
        m_Device = device;
        if (m_Host is not null) PlugInPad();
        m_Output.WriteLine("device: " + device.ToString().ToLowerInvariant());
        return null;
    }

    private void PlugInPad()
    {
        if (m_Device == TranscriptDevice.Pad) m_Host!.Engine.Input.AddGamepad(PAD_ID, "Pad", GamepadLayout.Xbox);
    }

    private static InputDeviceKind KindOf(TranscriptDevice device) => device switch
    {
        TranscriptDevice.Keyboard => InputDeviceKind.Keyboard,
        TranscriptDevice.Mouse => InputDeviceKind.Mouse,
        TranscriptDevice.Pad => InputDeviceKind.Gamepad,
        _ => InputDeviceKind.None,
    };

    // What the raw input of the engines so far has heard (a restart starts a new engine).
    private void NoteKindsHeard()
    {
        if (m_Host is not null) m_KindsHeard.UnionWith(m_Host.Engine.Input.KindsUsed);
    }

    private string? OtherDeviceHeard()
    {
        if (m_Device == TranscriptDevice.Any) return null;
        NoteKindsHeard();
        var others = m_KindsHeard.Where(k => k != KindOf(m_Device)).ToList();
        return others.Count == 0 ? null : $"a {m_Device.ToString().ToLowerInvariant()}-only play heard {string.Join(", ", others)} input";
    }

    private string? DeviceSummary()
    {
        if (m_Device == TranscriptDevice.Any) return null;
        NoteKindsHeard();
        m_Output.WriteLine("input heard: " + string.Join(", ", m_KindsHeard.Order()));
        return m_KindsHeard.Contains(KindOf(m_Device)) ? OtherDeviceHeard() : $"the {m_Device.ToString().ToLowerInvariant()} was never used";
    }

    private string Unplayable(string what) => $"{what} is not played with the {m_Device.ToString().ToLowerInvariant()} alone";

    private void TapPad(GamepadButton button)
    {
        var engine = m_Host!.Engine;
        engine.Post(() => engine.Input.GamepadButtonChange(PAD_ID, button, true));
        Step();
        engine.Post(() => engine.Input.GamepadButtonChange(PAD_ID, button, false));
        Step();
    }

    // The frame of a control a dialog draws for the answer it holds, else the event system's selection.
    private static bool Focused(Selectable control)
        => control.GetComponent<FocusFrame>()?.IsFocused?.Invoke() ?? EventSystem.Current?.CurrentSelectedObject == control.SceneObject;

    private void Move(MoveDirection direction)
    {
        if (m_Device == TranscriptDevice.Pad)
        {
            TapPad(direction switch
            {
                MoveDirection.Up => GamepadButton.DPadUp,
                MoveDirection.Down => GamepadButton.DPadDown,
                MoveDirection.Left => GamepadButton.DPadLeft,
                _ => GamepadButton.DPadRight,
            });
        }
        else
        {
            Tap(direction switch
            {
                MoveDirection.Up => Key.Up,
                MoveDirection.Down => Key.Down,
                MoveDirection.Left => Key.Left,
                _ => Key.Right,
            });
        }
    }

    // Moves the focus with the arrows (or the d-pad) until the control holds it: down and right first, then back.
    private string? MoveFocusTo(Selectable control)
    {
        foreach (var direction in new[] { MoveDirection.Down, MoveDirection.Right, MoveDirection.Up, MoveDirection.Left })
        {
            for (var i = 0; i < FOCUS_MOVES && !Focused(control); i++) Move(direction);
            if (Focused(control)) return null;
        }
        return $"the {m_Device.ToString().ToLowerInvariant()} cannot move the focus to '{control.SceneObject.Name}'";
    }

    private void Submit()
    {
        if (m_Device == TranscriptDevice.Pad) TapPad(GamepadButton.South);
        else Tap(Key.Enter);
    }

    private void Cancel()
    {
        if (m_Device == TranscriptDevice.Pad) TapPad(GamepadButton.East);
        else Tap(Key.Escape);
    }

    // Only presses of the device itself: the lines that act through code (a jump, a new game without the menu) or
    // need another device are refused.
    private string? DeviceGate(TranscriptLine line)
    {
        if (m_Device == TranscriptDevice.Any) return null;
        var playable = line.Action switch
        {
            TranscriptAction.Start or TranscriptAction.Press or TranscriptAction.Back or TranscriptAction.Choose or TranscriptAction.Wait
                or TranscriptAction.End or TranscriptAction.Expect or TranscriptAction.Device or TranscriptAction.Shot => true,
            TranscriptAction.Set or TranscriptAction.Skip or TranscriptAction.Pause => m_Device != TranscriptDevice.Mouse,
            TranscriptAction.Key => m_Device == TranscriptDevice.Keyboard,
            _ => false,
        };
        return playable ? null : Unplayable("'" + line.Text + "'");
    }

    /// <summary>A press of a menu entry or a choice with the transcript's device.</summary>
    private string? DevicePress(Selectable control)
    {
        if (m_Device == TranscriptDevice.Mouse) return Click(RectTransform.Of(control.SceneObject));
        var failure = MoveFocusTo(control);
        if (failure is not null) return failure;
        Submit();
        return null;
    }
}
