namespace Halcyra.Engine;

/// <summary>One player's actions and the devices they use now. It follows the device the player touched last
/// (keyboard and mouse, a pad, or touch), reports control changes, and reports when a used pad is lost and regained.</summary>
public sealed class PlayerInput : Component
{
    private readonly List<InputDevice> m_Devices = new();
    private RawInput? m_Input;
    private int? m_LostPadId;

    /// <summary>The action set (the game's default set unless authored otherwise).</summary>
    public InputActionSet Actions { get; set; } = GameInputActions.CreateDefault();

    /// <summary>The devices the player uses now: keyboard and mouse, one pad, or the touch screen.</summary>
    public IReadOnlyList<InputDevice> Devices => m_Devices;

    /// <summary>"Keyboard&amp;Mouse", "Gamepad", "Touch", or empty before any input.</summary>
    public string CurrentControlScheme { get; private set; } = "";

    /// <summary>The layout of the device that drives the player now (for example "DualSenseGamepad").</summary>
    public string CurrentLayout => m_Devices.Count == 0 ? "" : m_Devices[0].Layout;

    /// <summary>Raised when the player's devices change (another family used, another pad used).</summary>
    public event Action<PlayerInput>? ControlsChanged;

    /// <summary>Raised once when a pad the player was using is disconnected.</summary>
    public event Action<PlayerInput>? DeviceLost;

    /// <summary>Raised when the lost pad (or another pad) is used again.</summary>
    public event Action<PlayerInput>? DeviceRegained;

    /// <summary>Applies the player's saved binding overrides from the config folder when created.</summary>
    public bool LoadOverridesOnAwake { get; set; } = true;

    public bool HasDevice(InputDeviceKind kind) => m_Devices.Any(d => d.Kind == kind);

    protected override void Awake()
    {
        if (LoadOverridesOnAwake) Actions.LoadOverrides(Engine.Folders);
    }

    protected override void OnEnable()
    {
        m_Input = Engine.Input;
        m_Input.LastDeviceChanged += OnLastDeviceChanged;
        m_Input.GamepadRemoved += OnGamepadRemoved;
        m_Input.GamepadAdded += OnGamepadAdded;
        if (m_Input.LastDevice != InputDeviceKind.None) OnLastDeviceChanged(m_Input.LastDevice);
        else if (m_Input.CurrentGamepad is not null) SwitchTo(InputDeviceKind.Gamepad);
        else SwitchTo(InputDeviceKind.Keyboard);
    }

    protected override void OnDisable()
    {
        if (m_Input is null) return;
        m_Input.LastDeviceChanged -= OnLastDeviceChanged;
        m_Input.GamepadRemoved -= OnGamepadRemoved;
        m_Input.GamepadAdded -= OnGamepadAdded;
        m_Input = null;
    }

    // A pad used after another one also changes the controls; LastDeviceChanged only reports the family.
    protected override void Update()
    {
        if (m_Input?.LastDevice == InputDeviceKind.Gamepad && m_Input.CurrentGamepad is { } pad
            && (m_Devices.Count != 1 || m_Devices[0].Id != pad.Id || m_Devices[0].Kind != InputDeviceKind.Gamepad))
            SwitchTo(InputDeviceKind.Gamepad);
    }

    private void OnLastDeviceChanged(InputDeviceKind kind) => SwitchTo(kind);

    private void OnGamepadAdded(Gamepad pad)
    {
        if (m_LostPadId is null) return;
        m_LostPadId = null;
        SwitchTo(InputDeviceKind.Gamepad);
        Raise(DeviceRegained, nameof(DeviceRegained));
    }

    private void OnGamepadRemoved(Gamepad pad)
    {
        if (!m_Devices.Any(d => d.Kind == InputDeviceKind.Gamepad && d.Id == pad.Id)) return;
        m_Devices.RemoveAll(d => d.Kind == InputDeviceKind.Gamepad && d.Id == pad.Id);
        m_LostPadId = pad.Id;
        Raise(DeviceLost, nameof(DeviceLost));
    }

    private void SwitchTo(InputDeviceKind kind)
    {
        var devices = new List<InputDevice>();
        string scheme;
        switch (kind)
        {
            case InputDeviceKind.Gamepad when m_Input?.CurrentGamepad is { } pad:
                devices.Add(InputDevice.ForGamepad(pad));
                scheme = GameInputActions.GAMEPAD;
                break;
            case InputDeviceKind.Touch:
                devices.Add(InputDevice.Touchscreen);
                scheme = "Touch";
                break;
            default:
                devices.Add(InputDevice.Keyboard);
                devices.Add(InputDevice.Mouse);
                scheme = GameInputActions.KEYBOARD_MOUSE;
                break;
        }
        if (scheme == CurrentControlScheme && devices.SequenceEqual(m_Devices)) return;
        if (kind == InputDeviceKind.Gamepad && m_LostPadId is not null)
        {
            m_LostPadId = null;
            Raise(DeviceRegained, nameof(DeviceRegained));
        }
        m_Devices.Clear();
        m_Devices.AddRange(devices);
        CurrentControlScheme = scheme;
        Raise(ControlsChanged, nameof(ControlsChanged));
    }

    private void Raise(Action<PlayerInput>? handler, string name)
    {
        if (handler is null) return;
        try
        {
            handler(this);
        }
        catch (Exception e)
        {
            Engine.Log.Log(LogType.Error, "An exception occurred in the " + name + " callback", this);
            Engine.Log.LogException(e, this);
        }
    }
}
