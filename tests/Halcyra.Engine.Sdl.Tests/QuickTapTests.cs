/*
 * Queues a press and its release together before a frame runs, then counts what the engine made of
 * them. Every test creates a host, builds a Menu of buttons and steps frames by hand, because the
 * effects of one tap may spread over more than one frame. Key and pad taps are judged by the
 * selected row and the click counts, mouse taps by the click counts and a polled input action.
 * Each test ends by checking that the button or key is not left down.
 */
using System.Numerics;
using Halcyra.Engine.UI;
using SDL;
using Xunit;
using static SDL.SDL3;

namespace Halcyra.Engine.Sdl.Tests;

/// <summary>A press released before the next frame (a fast tap at a low frame rate, a synthetic event) counts once,
/// on every device, through SDL's own queue and the menus' event system.</summary>
[Collection(ProcessWide.NAME)]
public unsafe class QuickTapTests
{
    /// <summary>
    /// Also the row the selection ends on: starting at row 0, six moves down reach row 6. The menus
    /// for keys and pads have TAPS + 2 = 8 rows, so a move counted twice would show as row 7
    /// instead of being hidden by the end of the column.
    /// </summary>
    private const int TAPS = 6;

    private static void Push(SDL_Event e) => Assert.True(SDL_PushEvent(&e), SDL_GetError());

    private static void PushKey(SDL_Keycode key, SDL_Scancode scancode, bool down)
    {
        var e = default(SDL_Event);
        e.key.type = down ? SDL_EventType.SDL_EVENT_KEY_DOWN : SDL_EventType.SDL_EVENT_KEY_UP;
        e.key.key = key;
        e.key.scancode = scancode;
        e.key.down = down;
        Push(e);
    }

    /// <summary>
    /// The event's own position stays zero, which lies outside the buttons, so a click lands on a
    /// row only through the pointer position set by an earlier motion event.
    /// </summary>
    private static void PushMouse(bool down)
    {
        var e = default(SDL_Event);
        e.button.type = down ? SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN : SDL_EventType.SDL_EVENT_MOUSE_BUTTON_UP;
        e.button.button = SDL_BUTTON_LEFT;
        e.button.down = down;
        Push(e);
    }

    /// <summary>
    /// Goes straight into the queue instead of through the virtual joystick's state: a button set
    /// down and up there before an update would keep just the last value, and the tap would vanish.
    /// </summary>
    private static void PushPad(SDL_JoystickID pad, SDL_GamepadButton button, bool down)
    {
        var e = default(SDL_Event);
        e.gbutton.type = down ? SDL_EventType.SDL_EVENT_GAMEPAD_BUTTON_DOWN : SDL_EventType.SDL_EVENT_GAMEPAD_BUTTON_UP;
        e.gbutton.which = pad;
        e.gbutton.button = (byte)button;
        e.gbutton.down = down;
        Push(e);
    }

    /// <summary>A column of buttons in a canvas with the standard input module; counts each button's clicks.</summary>
    private sealed class Menu
    {
        public Menu(int rows)
        {
            var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
            canvas.ReferenceResolution = new Vector2(320, 200); // the test window: canvas units are its pixels
            var es = new SceneObject("EventSystem");
            EventSystem = es.AddComponent<EventSystem>();
            es.AddComponent<UIInputModule>();
            Clicks = new int[rows];
            for (var i = 0; i < rows; i++)
            {
                // Rows are 22 high and start 26 apart, leaving gaps of 4: row 0 covers y 10 to 32,
                // row 1 starts at 36.
                var rect = RectTransform.Create("Row" + i, canvas.SceneObject).Place(Vector2.Zero, new Vector2(10, 10 + i * 26), new Vector2(120, 22));
                rect.SceneObject.AddComponent<Image>();
                var button = rect.SceneObject.AddComponent<Button>();
                // A for loop has one variable shared by all its closures; without this copy every
                // listener would use i's final value, rows, and index past the end of Clicks.
                var index = i;
                button.OnClick.AddListener(() => Clicks[index]++);
                Buttons.Add(button);
            }
        }

        public EventSystem EventSystem { get; }
        public List<Button> Buttons { get; } = [];
        public int[] Clicks { get; }
        /// <summary>
        /// Gives -1 when nothing is selected or the selected object is not one of the rows.
        /// </summary>
        public int Selected => Buttons.FindIndex(b => b.SceneObject == EventSystem.CurrentSelectedObject);
    }

    [SdlFact]
    public void Key_taps_within_one_frame_each_move_the_selection_and_each_submit()
    {
        using var host = SdlTestHost.Create();
        var menu = new Menu(TAPS + 2);
        host.RunFrame();
        menu.Buttons[0].Select();
        for (var i = 0; i < TAPS; i++)
        {
            PushKey(SDL_Keycode.SDLK_DOWN, SDL_Scancode.SDL_SCANCODE_DOWN, true);
            PushKey(SDL_Keycode.SDLK_DOWN, SDL_Scancode.SDL_SCANCODE_DOWN, false);
            // Two frames per tap leave room for the press and the release to show in separate
            // frames.
            host.RunFrame();
            host.RunFrame();
        }
        Assert.Equal(TAPS, menu.Selected);

        // Several taps queued before one frame: each still lands, one frame after the other.
        for (var i = 0; i < 3; i++)
        {
            PushKey(SDL_Keycode.SDLK_RETURN, SDL_Scancode.SDL_SCANCODE_RETURN, true);
            PushKey(SDL_Keycode.SDLK_RETURN, SDL_Scancode.SDL_SCANCODE_RETURN, false);
        }
        // Three taps are six changes; at one change a frame that takes six frames, and eight leave
        // two to spare.
        for (var i = 0; i < 8; i++) host.RunFrame();
        // The selection has not moved since the first loop, so Enter submits row TAPS.
        Assert.Equal(3, menu.Clicks[TAPS]);
        Assert.False(host.Engine.Input.IsKeyDown(Key.Enter));
    }

    [SdlFact]
    public void Mouse_clicks_within_one_frame_each_click_and_each_press_a_game_action()
    {
        using var host = SdlTestHost.Create();
        var menu = new Menu(2);
        var motion = default(SDL_Event);
        motion.motion.type = SDL_EventType.SDL_EVENT_MOUSE_MOTION;
        // The point (40, 20) is inside row 0, which spans x 10 to 130 and y 10 to 32. The frame
        // that follows puts the pointer there before the first click.
        motion.motion.x = 40;
        motion.motion.y = 20;
        Push(motion);
        host.RunFrame();
        // A game action on the button as well as the pointer click of the event system.
        var action = new InputAction("Fire").AddBinding("<Mouse>/leftButton");
        var (pressed, released) = (0, 0);
        // The action's flags hold for the current frame only, so they are read after every single
        // RunFrame; running two frames between reads could miss a press.
        void Frame()
        {
            host.RunFrame();
            if (action.WasPressedThisFrame()) pressed++;
            if (action.WasReleasedThisFrame()) released++;
        }
        for (var i = 0; i < TAPS; i++)
        {
            PushMouse(true);
            PushMouse(false);
            Frame();
            Frame();
        }
        Assert.Equal([TAPS, 0], menu.Clicks);
        Assert.Equal((TAPS, TAPS), (pressed, released));
        Assert.False(host.Engine.Input.IsMouseDown(MouseButton.Left));
    }

    [SdlFact]
    public void Pad_presses_within_one_frame_each_navigate_and_submit()
    {
        using var host = SdlTestHost.Create();
        var menu = new Menu(TAPS + 2);
        var id = SdlVirtualGamepad.Attach(0x045E, 0x028E, "Tap pad");
        // The device is detached even when an assertion fails, and while the host is still alive,
        // since the host is disposed only when the method ends.
        try
        {
            host.RunFrame();
            var pad = Assert.Single(host.Engine.Input.Gamepads);
            menu.Buttons[0].Select();
            for (var i = 0; i < TAPS; i++)
            {
                PushPad(id, SDL_GamepadButton.SDL_GAMEPAD_BUTTON_DPAD_DOWN, true);
                PushPad(id, SDL_GamepadButton.SDL_GAMEPAD_BUTTON_DPAD_DOWN, false);
                host.RunFrame();
                host.RunFrame();
            }
            Assert.Equal(TAPS, menu.Selected);
            for (var i = 0; i < TAPS; i++)
            {
                PushPad(id, SDL_GamepadButton.SDL_GAMEPAD_BUTTON_SOUTH, true);
                PushPad(id, SDL_GamepadButton.SDL_GAMEPAD_BUTTON_SOUTH, false);
                host.RunFrame();
                host.RunFrame();
            }
            Assert.Equal(TAPS, menu.Clicks[TAPS]);
            Assert.False(pad.IsDown(GamepadButton.South));
        }
        finally
        {
            Assert.True(SDL_DetachVirtualJoystick(id), SDL_GetError());
        }
    }
}
