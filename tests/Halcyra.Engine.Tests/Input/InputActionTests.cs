/*
 * Feeds key, button and stick events into a headless host, steps it frame by frame and checks what
 * input actions and PlayerInput make of them. An event takes effect at the next step, and a press
 * is reported for a single frame, so such reads happen in AfterFrame. Other tests save rebindings
 * to the config folder or load them from JSON, where a bad entry must neither throw nor stop the
 * entries after it.
 */
using System.Numerics;
using Xunit;

namespace Halcyra.Engine.Tests.Input;

public sealed class InputActionTests
{
    // Actions are read inside a frame, before the host starts the next one.
    private static bool StepAndRead(HeadlessHost host, Func<bool> read)
    {
        var result = false;
        void Read() => result = read();
        host.AfterFrame += Read;
        host.Step();
        // Removed again so that later steps do not call this read; the same local function
        // converts to an equal delegate, which is what lets the removal find it.
        host.AfterFrame -= Read;
        return result;
    }

    /// <summary>
    /// Up is positive y and right is positive x; W, D and the other arrows are not tried here.
    /// </summary>
    [Theory]
    [InlineData(Key.Up, 0, 1)]
    [InlineData(Key.S, 0, -1)]
    [InlineData(Key.A, -1, 0)]
    [InlineData(Key.Right, 1, 0)]
    public void Navigate_reads_arrows_and_wasd_as_a_vector(Key key, float x, float y)
    {
        using var host = new HeadlessHost();
        var navigate = GameInputActions.CreateDefault().FindAction("Navigate")!;
        host.Engine.Input.KeyDown(key);
        host.Step();
        Assert.Equal(new Vector2(x, y), navigate.ReadVector2());
    }

    [Fact]
    public void Buttons_report_pressed_this_frame_once_from_any_binding_including_the_pad()
    {
        using var host = new HeadlessHost();
        var set = GameInputActions.CreateDefault();
        var submit = set.FindAction("Submit")!;
        var input = host.Engine.Input;
        var pad = input.AddGamepad(7, "Pad", GamepadLayout.PlayStation);
        var pressedFrames = new List<long>();
        // Recorded inside the frame, as the answer is only true during the frame of the press.
        host.AfterFrame += () => { if (submit.WasPressedThisFrame()) pressedFrames.Add(host.Engine.Time.FrameCount); };
        input.KeyDown(Key.Enter);
        host.StepFrames(3);
        input.GamepadButtonChange(7, GamepadButton.South, true);
        host.StepFrames(2);
        input.KeyUp(Key.Enter);
        input.GamepadButtonChange(7, GamepadButton.South, false);
        host.Step();
        input.GamepadButtonChange(7, GamepadButton.South, true);
        host.Step();
        // Enter goes down in frame 1. South joins it in frame 4, but the action is already
        // pressed, so that is no new press. Both are released in frame 6, and South alone presses
        // again in frame 7.
        Assert.Equal([1L, 7L], pressedFrames);
        Assert.True(submit.IsPressed());
        // The pad binding has to be the last one of Submit, and its label follows the pad's
        // layout, here PlayStation.
        Assert.Equal("Cross", submit.Bindings[^1].ToDisplayString(InputLayouts.ForGamepad(pad.Layout)));

        // A stick pushed past the press point counts as a press of a direction binding.
        var left = new InputAction("Left").AddBinding("<Gamepad>/leftStick/left");
        input.GamepadAxisChange(7, GamepadAxis.LeftX, -0.9f);
        Assert.True(StepAndRead(host, left.WasPressedThisFrame));
        // The stick has not moved since, so the press is no longer new, though IsPressed still
        // holds.
        Assert.False(StepAndRead(host, left.WasPressedThisFrame));
        Assert.True(StepAndRead(host, left.IsPressed));
    }

    [Fact]
    public void Rebinding_overrides_round_trip_through_the_config_folder_and_bad_entries_are_skipped()
    {
        using var host = new HeadlessHost();
        var set = GameInputActions.CreateDefault();
        var skip = set.FindAction("Skip")!;
        // An override sits beside the binding's own path instead of replacing it, so the saved
        // entry can still find its binding by the default path.
        skip.Bindings[0].OverridePath = "<Keyboard>/k";
        set.SaveOverrides(host.Engine.Folders);

        // A fresh set has no overrides, so the count of 1 and the reaction to K can only come from
        // the saved file.
        var again = GameInputActions.CreateDefault();
        Assert.Equal(1, again.LoadOverrides(host.Engine.Folders));
        host.Engine.Input.KeyDown(Key.K);
        Assert.True(StepAndRead(host, again.FindAction("Skip")!.WasPressedThisFrame));

        // The first entry names a real binding but gives a path that is no key, and the second
        // names an unknown action. The result counts applied entries, so both leave it at 0.
        var json = """
            { "m_Overrides": [ { "m_Action": "Skip", "m_Binding": "Skip/<Keyboard>/tab", "m_Path": "<Keyboard>/../../etc" },
                               { "m_Action": "Nope", "m_Binding": "x", "m_Path": "<Keyboard>/k" } ] }
            """;
        Assert.Equal(0, GameInputActions.CreateDefault().LoadOverridesFromJson(json));
        Assert.Equal(0, GameInputActions.CreateDefault().LoadOverridesFromJson("not json"));
    }

    // A file holding [null] once threw from the loading and left every later entry unapplied.
    [Theory]
    [InlineData("""{"m_Overrides":[null]}""", 0, "Input binding override 0 skipped: an empty entry")]
    [InlineData("""{"m_Overrides":[null, 7, "x", [], GOOD]}""", 1, "Input binding override 2 skipped: a String instead of an entry")]
    [InlineData("""{"m_Overrides":[{"m_Action": 5}, {"m_Path": {}}, GOOD]}""", 1, "Input binding override 1 skipped: ")]
    [InlineData("""{"m_Overrides":{}}""", 0, "Input binding overrides could not be read: m_Overrides is not a list")]
    [InlineData("""[GOOD]""", 0, "Input binding overrides could not be read: no m_Overrides in an object")]
    [InlineData("""{"m_Overrides":null}""", 0, null)]
    public void Empty_and_malformed_override_entries_are_skipped_with_a_warning_and_the_rest_apply(string json, int applied, string? warning)
    {
        // The set is never handed the host, yet its warnings are read from this engine's log, so
        // the host has to exist before the loading.
        using var host = new HeadlessHost();
        var set = GameInputActions.CreateDefault();
        // GOOD stands for one valid entry; placed last in a list, it shows that loading went on
        // past the bad ones.
        json = json.Replace("GOOD", """{ "m_Action": "Skip", "m_Binding": "Skip/<Keyboard>/tab", "m_Path": "<Keyboard>/k" }""", StringComparison.Ordinal);
        Assert.Equal(applied, set.LoadOverridesFromJson(json));
        if (applied > 0) Assert.Equal("<Keyboard>/k", set.FindBinding("Skip/<Keyboard>/tab")!.OverridePath);
        var warnings = host.Engine.Log.Entries.Where(e => e.Type == LogType.Warning).Select(e => e.Message).ToList();
        // A null list means no overrides and gives no warning. Otherwise the start of a message is
        // compared, and its number is the place in the list counted from 0 with bad entries
        // included: in [null, 7, "x", ...] the string is entry 2.
        if (warning is null) Assert.Empty(warnings);
        else Assert.Contains(warnings, w => w.StartsWith(warning, StringComparison.Ordinal));
    }

    [Fact]
    public void The_23_byte_bindings_file_of_one_null_entry_loads_nothing_and_throws_nothing()
    {
        using var host = new HeadlessHost();
        // File.Copy does not create folders, so the config folder has to be there first.
        Directory.CreateDirectory(host.Engine.Folders.ConfigPath);
        File.Copy(Path.Combine(EngineFixtures.Faults, "bindings-null-entry.json"), Path.Combine(host.Engine.Folders.ConfigPath, InputActionSet.OVERRIDES_FILENAME));
        Assert.Equal(0, GameInputActions.CreateDefault().LoadOverrides(host.Engine.Folders));
    }

    [Fact]
    public void Player_input_follows_the_device_used_and_reports_a_lost_pad_once()
    {
        using var host = new HeadlessHost();
        var player = new SceneObject("Player").AddComponent<PlayerInput>();
        var input = host.Engine.Input;
        var changes = new List<string>();
        var lost = 0;
        player.ControlsChanged += p => changes.Add(p.CurrentLayout);
        player.DeviceLost += _ => lost++;
        host.Step();
        // With no input yet, the player starts on keyboard and mouse.
        Assert.Equal(GameInputActions.KEYBOARD_MOUSE, player.CurrentControlScheme);

        input.AddGamepad(1, "Pad", GamepadLayout.Xbox);
        input.GamepadButtonChange(1, GamepadButton.South, true);
        host.Step();
        Assert.Equal(GameInputActions.GAMEPAD, player.CurrentControlScheme);
        input.AddGamepad(2, "Other", GamepadLayout.PlayStation);
        input.GamepadButtonChange(2, GamepadButton.East, true);
        host.Step();
        // The scheme was already the gamepad one, so only the layout changes when the second pad
        // is used.
        Assert.Equal(InputLayouts.DUALSENSE, player.CurrentLayout);

        input.RemoveGamepad(1);
        input.RemoveGamepad(2);
        input.RemoveGamepad(2);
        host.Step();
        // Three removals give one report: pad 1 was no longer the one in use, pad 2 was, and its
        // second removal finds nothing to lose.
        Assert.Equal(1, lost);
        input.KeyDown(Key.A);
        host.Step();
        // Neither the starting layout nor the loss of the pad counts as a change; the keyboard is
        // reported only once a key is pressed.
        Assert.Equal([InputLayouts.XINPUT, InputLayouts.DUALSENSE, InputLayouts.KEYBOARD], changes);
        Assert.True(InputLayouts.IsBasedOn(InputLayouts.DUALSENSE, InputLayouts.GAMEPAD));
    }
}
