using Halcyra.Core;
using Halcyra.Engine;
using Halcyra.Logging;
using Halcyra.UI;

namespace Halcyra.Input;

/// <summary>The game's input service: the named actions of the player's action set, a report when the player's
/// pad is lost, the pointer cursor shown only while no pad is in use, and the glyph pictures following the device.</summary>
public sealed class InputSystem : MonoSingletonTemplate<InputSystem>
{
    private PlayerInput? m_PlayerInput;

    /// <summary>Raised when the player's input device is lost (the device argument is always null).</summary>
    // Each engine's game hears of its own engine's pads only: one engine losing a pad must not pause another.
    private static readonly EngineLocal<Action<InputDevice?>?> s_ControllerDisconnected = new(null);

    public static event Action<InputDevice?>? ControllerDisconnected
    {
        add => s_ControllerDisconnected.Value += value;
        remove => s_ControllerDisconnected.Value -= value;
    }

    public PlayerInput? PlayerInput => m_PlayerInput;

    public InputAction? Navigate { get; private set; }
    public InputAction? Submit { get; private set; }
    public InputAction? Cancel { get; private set; }
    public InputAction? Restore { get; private set; }
    public InputAction? Pause { get; private set; }
    public InputAction? Skip { get; private set; }
    public InputAction? Debug1 { get; private set; }
    public InputAction? Debug2 { get; private set; }
    public InputAction? Directory { get; private set; }

    /// <summary>Makes the service exist (the desktop start-up calls it once).</summary>
    public static void Init() => _ = Instance;

    /// <summary>Whether the named action was pressed in this frame (false for an unknown action).</summary>
    public bool WasPressedThisFrame(string actionName) => m_PlayerInput?.Actions.FindAction(actionName)?.WasPressedThisFrame() ?? false;

    protected override void Awake()
    {
        m_PlayerInput = GetComponent<PlayerInput>();
        if (m_PlayerInput is null)
        {
            this.LogError("The PlayerInput component is missing");
            return;
        }
        m_PlayerInput.ControlsChanged += OnControlsChanged;
        m_PlayerInput.DeviceLost += OnDeviceLost;
        var actions = m_PlayerInput.Actions;
        Navigate = actions.FindAction("Navigate");
        Submit = actions.FindAction("Submit");
        Cancel = actions.FindAction("Cancel");
        Restore = actions.FindAction("Restore");
        Pause = actions.FindAction("Pause");
        Skip = actions.FindAction("Skip");
        Debug1 = actions.FindAction("Debug1");
        Debug2 = actions.FindAction("Debug2");
        Directory = actions.FindAction("Directory");
        // The glyph service reads the sprite databases, which the first frames do not need: it is made when a glyph is
        // first asked for and then takes the player's input from here; one made earlier is told now.
        if (SpriteManager.InstanceExists) SpriteManager.Instance!.SetPlayerInput(m_PlayerInput);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (m_PlayerInput is null) return;
        m_PlayerInput.ControlsChanged -= OnControlsChanged;
        m_PlayerInput.DeviceLost -= OnDeviceLost;
    }

    private void OnControlsChanged(PlayerInput player)
        => Engine.Input.CursorVisible = !player.HasDevice(InputDeviceKind.Gamepad);

    private void OnDeviceLost(PlayerInput player)
    {
        var handler = s_ControllerDisconnected.Value;
        if (handler is null) return;
        try
        {
            handler(null);
        }
        catch (Exception e)
        {
            this.LogError("An exception occurred in the ControllerDisconnected callback");
            this.LogException(e);
        }
    }

    [TemplateBuilder(nameof(InputSystem))]
    private static void BuildTemplate(SceneObject root)
    {
        root.AddComponent<PlayerInput>();
        root.AddComponent<InputSystem>();
    }
}
