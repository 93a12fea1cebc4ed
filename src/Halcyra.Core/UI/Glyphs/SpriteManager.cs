using Halcyra.Core;
using Halcyra.Core.Internal;
using Halcyra.Engine;
using Halcyra.Logging;

namespace Halcyra.UI;

/// <summary>Keeps, for the pad and for keyboard and mouse, a cache from actions and bindings to a glyph picture and
/// a text handle, built from the sprite databases; it switches databases when the player's device changes and
/// tells its listeners after every rebuild.</summary>
public sealed partial class SpriteManager : MonoSingletonTemplate<SpriteManager>
{
    public const string DEFAULT_GAMEPAD_LAYOUT = "XInputController";

    public List<SpriteDatabase> m_Databases = new();
    public List<string> m_AdditionalGamepadLayoutNames = new();
    public List<SpriteDatabaseEntry> m_KeyboardSprites = new();
    private string? m_GamepadLayoutOverride;
    private InputDevice? m_LastActiveGamepad;
    private SpriteDatabase? m_CurrentDatabase;
    private SpriteDatabase? m_FallbackDatabase;
    private PlayerInput? m_PlayerInput;
    private bool m_KeyboardActive;
    private bool m_CachePopulated;
    private bool m_FallbackChosen;
    private bool m_CacheNeedsUpdating = true;
    private readonly Dictionary<int, SpriteManagerEntry> m_GamepadCache = new();
    private readonly Dictionary<int, SpriteManagerEntry> m_KeyboardCache = new();

    /// <summary>Raised after every cache rebuild.</summary>
    public event Action? OnSpriteDatabaseChanged;

    /// <summary>Forces a database by layout name; writing it marks the caches stale.</summary>
    public string? GamepadLayoutOverride
    {
        get => m_GamepadLayoutOverride;
        set
        {
            m_GamepadLayoutOverride = value;
            m_CacheNeedsUpdating = true;
        }
    }

    /// <summary>The database the pad cache was built from.</summary>
    public SpriteDatabase? CurrentDatabase => m_CurrentDatabase;

    public bool KeyboardActive => m_KeyboardActive;

    protected override void Awake()
    {
        if (m_PlayerInput is null && Halcyra.Input.InputSystem.InstanceExists) SetPlayerInput(Halcyra.Input.InputSystem.Instance!.PlayerInput);
    }

    protected override void Start()
    {
        ChooseFallback();
        UpdateCaches();
    }

    // The service is made when a glyph is first asked for, and that first answer may come before its first frame.
    private void ChooseFallback()
    {
        if (m_FallbackChosen) return;
        m_FallbackChosen = true;
        var name = CoreAddonRegistry.HasAddon ? CoreAddonRegistry.GetDefaultInputDeviceName() : "";
        if (string.IsNullOrEmpty(name)) name = DEFAULT_GAMEPAD_LAYOUT;
        m_FallbackDatabase = FindDatabase(name);
        if (m_FallbackDatabase is null) this.LogError("No fallback database found: " + name);
    }

    protected override void LateUpdate()
    {
        if (m_CacheNeedsUpdating) UpdateCaches();
    }

    /// <summary>The player's bindings changed: the caches are rebuilt at the end of the frame (and the prompts told).</summary>
    public void BindingsChanged() => m_CacheNeedsUpdating = true;

    public void SetPlayerInput(PlayerInput? playerInput)
    {
        if (m_PlayerInput is not null) m_PlayerInput.ControlsChanged -= OnControlsChanged;
        m_PlayerInput = playerInput;
        if (m_PlayerInput is not null)
        {
            m_PlayerInput.ControlsChanged += OnControlsChanged;
            OnControlsChanged(m_PlayerInput);
        }
        m_CacheNeedsUpdating = true;
    }

    private void OnControlsChanged(PlayerInput player)
    {
        var pad = player.Devices.FirstOrDefault(d => d.Kind == InputDeviceKind.Gamepad);
        if (pad is not null) m_LastActiveGamepad = pad;
        m_KeyboardActive = player.HasDevice(InputDeviceKind.Keyboard);
        m_CacheNeedsUpdating = true;
    }

    /// <summary>The first database listing the layout, else the first whose listed layout the layout derives from.</summary>
    public SpriteDatabase? FindDatabase(string? layout)
    {
        if (string.IsNullOrEmpty(layout)) return null;
        foreach (var db in m_Databases)
            if (db.m_DeviceLayoutNames.Contains(layout)) return db;
        foreach (var db in m_Databases)
            foreach (var name in db.m_DeviceLayoutNames)
                if (!string.IsNullOrEmpty(name) && InputLayouts.IsBasedOn(layout, name)) return db;
        return null;
    }

    private SpriteDatabase? ChooseDatabase()
    {
        if (!string.IsNullOrEmpty(m_GamepadLayoutOverride))
        {
            var forced = FindDatabase(m_GamepadLayoutOverride);
            if (forced is not null) return forced;
            this.LogWarning("No sprite database found for override: " + m_GamepadLayoutOverride);
        }
        if (m_LastActiveGamepad is not null)
        {
            var own = FindDatabase(m_LastActiveGamepad.Layout);
            if (own is not null) return own;
            this.LogWarning("No sprite database found for gamepad: " + m_LastActiveGamepad.DisplayName);
        }
        ChooseFallback();
        return m_FallbackDatabase;
    }

    private void UpdateCaches()
    {
        m_CurrentDatabase = ChooseDatabase();
        if (m_PlayerInput is not null)
        {
            if (!m_CachePopulated || m_CacheNeedsUpdating)
            {
                RebuildGamepadCache();
                RebuildKeyboardCache();
            }
            m_CachePopulated = true;
            m_CacheNeedsUpdating = false;
        }
        else
        {
            m_CacheNeedsUpdating = false;
            if (!m_CachePopulated) return;
        }
        var handler = OnSpriteDatabaseChanged;
        if (handler is null) return;
        try
        {
            handler();
        }
        catch (Exception e)
        {
            this.LogError("An exception occurred in the OnSpriteDatabaseChanged callback");
            this.LogException(e);
        }
    }
}
