namespace Halcyra.Engine;

/// <summary>The game's action set with the bindings a player expects on keyboard, mouse and pad.</summary>
public static class GameInputActions
{
    public const string KEYBOARD_MOUSE = "Keyboard&Mouse";
    public const string GAMEPAD = "Gamepad";

    /// <summary>Self-voicing reads how far the download the player waits for has come.</summary>
    public const string SAY_PROGRESS = "SayProgress";

    /// <summary>The actions read together: on the menu pages, while a film plays, and on the download panel. A control
    /// shared by two actions of one group presses both.</summary>
    public static readonly IReadOnlyList<IReadOnlyList<string>> SCREENS =
    [
        ["Navigate", "Submit", "Cancel", "Restore"],
        ["Navigate", "Submit", "Pause", "Skip", "Directory", "Debug1", "Debug2"],
        ["Navigate", "Submit", "Cancel", SAY_PROGRESS],
    ];

    public static InputActionSet CreateDefault()
    {
        var set = new InputActionSet("Player");
        set.Add(new InputAction("Navigate", InputActionType.Value)
            .AddVector2Composite("<Keyboard>/upArrow", "<Keyboard>/downArrow", "<Keyboard>/leftArrow", "<Keyboard>/rightArrow", KEYBOARD_MOUSE)
            .AddVector2Composite("<Keyboard>/w", "<Keyboard>/s", "<Keyboard>/a", "<Keyboard>/d", KEYBOARD_MOUSE)
            .AddBinding("<Gamepad>/leftStick", GAMEPAD)
            .AddBinding("<Gamepad>/dpad", GAMEPAD));
        set.Add(Button("Submit", ["<Keyboard>/enter", "<Keyboard>/numpadEnter", "<Keyboard>/space"], ["<Gamepad>/buttonSouth"]));
        set.Add(Button("Cancel", ["<Keyboard>/escape"], ["<Gamepad>/buttonEast"]));
        set.Add(Button("Restore", ["<Keyboard>/r"], ["<Gamepad>/buttonNorth"]));
        set.Add(Button("Pause", ["<Keyboard>/escape", "<Keyboard>/p"], ["<Gamepad>/start"]));
        set.Add(Button("Skip", ["<Keyboard>/tab"], ["<Gamepad>/buttonWest"]));
        set.Add(Button("Debug1", ["<Keyboard>/f1"], ["<Gamepad>/leftStickPress"]));
        set.Add(Button("Debug2", ["<Keyboard>/f2"], ["<Gamepad>/rightStickPress"]));
        set.Add(Button("Directory", ["<Keyboard>/j"], ["<Gamepad>/select"]));
        set.Add(Button(SAY_PROGRESS, ["<Keyboard>/v"], ["<Gamepad>/rightShoulder"]));
        return set;
    }

    private static InputAction Button(string name, string[] keys, string[] pad)
    {
        var action = new InputAction(name);
        foreach (var k in keys) action.AddBinding(k, KEYBOARD_MOUSE);
        foreach (var p in pad) action.AddBinding(p, GAMEPAD);
        return action;
    }
}
