/*
 * Feeds hand-made SDL events and a virtual joystick to a host and checks what the engine's input
 * reports afterwards. Pushed events only wait in SDL's queue; a call to RunFrame takes them in, so
 * each check follows the frame that should show it. Pressed and released flags describe one frame,
 * while the down state lasts until a release arrives. The queue belongs to the whole process,
 * which is why the class sits in the collection that runs one test at a time.
 */
using SDL;
using Xunit;
using static SDL.SDL3;

namespace Halcyra.Engine.Sdl.Tests;

[Collection(ProcessWide.NAME)]
public unsafe class InputTests
{
    /// <summary>
    /// SDL copies the event struct into its queue, so the address of this by-value parameter need
    /// only be valid during the call. Memory the event points to is not copied.
    /// </summary>
    private static void Push(SDL_Event e) => Assert.True(SDL_PushEvent(&e), SDL_GetError());

    /// <summary>
    /// The modifier field stays zero, so a test that needs Alt held has to push Alt as a key of its
    /// own.
    /// </summary>
    private static void PushKey(SDL_Keycode key, SDL_Scancode scancode, bool down)
    {
        var e = default(SDL_Event);
        e.key.type = down ? SDL_EventType.SDL_EVENT_KEY_DOWN : SDL_EventType.SDL_EVENT_KEY_UP;
        e.key.key = key;
        e.key.scancode = scancode;
        e.key.down = down;
        Push(e);
    }

    [SdlFact]
    public void Pushed_keyboard_and_mouse_events_reach_the_engine_and_alt_enter_toggles_full_screen()
    {
        using var host = SdlTestHost.Create();
        var input = host.Engine.Input;

        PushKey(SDL_Keycode.SDLK_A, SDL_Scancode.SDL_SCANCODE_A, true);
        PushKey(SDL_Keycode.SDLK_UNKNOWN, SDL_Scancode.SDL_SCANCODE_LEFT, true);
        var motion = default(SDL_Event);
        motion.motion.type = SDL_EventType.SDL_EVENT_MOUSE_MOTION;
        motion.motion.x = 30;
        motion.motion.y = 40;
        Push(motion);
        var click = default(SDL_Event);
        click.button.type = SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN;
        click.button.button = SDL_BUTTON_LEFT;
        click.button.down = true;
        Push(click);
        var finger = default(SDL_Event);
        finger.tfinger.type = SDL_EventType.SDL_EVENT_FINGER_DOWN;
        finger.tfinger.fingerID = (SDL_FingerID)7;
        // Finger positions are fractions of the window: with the 320 by 200 window, 0.5 × 320 =
        // 160 and 0.25 × 200 = 50.
        finger.tfinger.x = 0.5f;
        finger.tfinger.y = 0.25f;
        Push(finger);
        host.RunFrame();
        var touch = Assert.Single(input.Touches);
        Assert.Equal((7L, TouchPhase.Began), (touch.Id, touch.Phase));
        Assert.Equal(new System.Numerics.Vector2(160, 50), touch.Position); // normalised to window pixels
        Assert.True(input.WasKeyPressed(Key.A));
        Assert.True(input.WasKeyPressed(Key.Left)); // no key code: the position names it
        Assert.True(input.WasMousePressed(MouseButton.Left));
        Assert.Equal(new System.Numerics.Vector2(30, 40), input.MousePosition);

        PushKey(SDL_Keycode.SDLK_A, SDL_Scancode.SDL_SCANCODE_A, false);
        // SDL reads the text as a C string, so the zero is written out: ToArray copies just the
        // literal's own bytes, here 2 + 4 + 1. The emoji also needs two UTF-16 units, which a
        // byte-by-byte conversion would break.
        var typed = "é😀\0"u8.ToArray();
        // The queued event holds only the pointer, so the array must stay pinned until RunFrame
        // has read it.
        fixed (byte* text = typed)
        {
            var e = default(SDL_Event);
            e.text.type = SDL_EventType.SDL_EVENT_TEXT_INPUT;
            e.text.text = text;
            Push(e);
            host.RunFrame();
        }
        Assert.Equal("é😀", input.TextTyped);
        Assert.False(input.WasKeyPressed(Key.A));
        Assert.True(input.WasKeyReleased(Key.A));
        Assert.False(input.IsKeyDown(Key.A));

        Assert.Equal(FullScreenMode.Windowed, host.Display.Mode);
        PushKey(SDL_Keycode.SDLK_LALT, SDL_Scancode.SDL_SCANCODE_LALT, true);
        PushKey(SDL_Keycode.SDLK_RETURN, SDL_Scancode.SDL_SCANCODE_RETURN, true);
        host.RunFrame();
        Assert.Equal(FullScreenMode.FullScreenWindow, host.Display.Mode);
        Assert.False(input.WasKeyPressed(Key.Enter)); // the toggle is the host's, not the game's
        // With Alt up again, F11 has to toggle back by itself.
        PushKey(SDL_Keycode.SDLK_LALT, SDL_Scancode.SDL_SCANCODE_LALT, false);
        PushKey(SDL_Keycode.SDLK_F11, SDL_Scancode.SDL_SCANCODE_F11, true);
        host.RunFrame();
        Assert.Equal(FullScreenMode.Windowed, host.Display.Mode);
        Assert.Equal((320, 200), (host.Display.Width, host.Display.Height)); // the window size comes back
    }

    /// <summary>
    /// The device name is the same in each case, so only the vendor and product numbers differ; the
    /// last pair must fall back to the generic layout.
    /// </summary>
    [SdlTheory]
    [InlineData((ushort)0x045E, (ushort)0x028E, GamepadLayout.Xbox)]
    [InlineData((ushort)0x054C, (ushort)0x09CC, GamepadLayout.PlayStation)]
    [InlineData((ushort)0x1234, (ushort)0x0001, GamepadLayout.Generic)]
    public void A_virtual_gamepad_is_added_pressed_moved_and_removed(ushort vendor, ushort product, GamepadLayout layout)
    {
        using var host = SdlTestHost.Create();
        var input = host.Engine.Input;
        var added = new List<Gamepad>();
        var removed = new List<Gamepad>();
        input.GamepadAdded += added.Add;
        input.GamepadRemoved += removed.Add;

        var id = SdlVirtualGamepad.Attach(vendor, product, "Test pad");
        host.RunFrame();
        var pad = Assert.Single(added);
        Assert.Equal(layout, pad.Layout);
        Assert.Same(pad, Assert.Single(input.Gamepads));

        // This handle is the test's own, for setting the device's state, and is closed before the
        // device is detached.
        var joystick = SDL_OpenJoystick(id);
        Assert.True(joystick != null, SDL_GetError());
        SDL_SetJoystickVirtualButton(joystick, (int)SDL_GamepadButton.SDL_GAMEPAD_BUTTON_SOUTH, true);
        SDL_SetJoystickVirtualAxis(joystick, (int)SDL_GamepadAxis.SDL_GAMEPAD_AXIS_LEFTX, short.MaxValue);
        host.RunFrame();
        Assert.True(pad.WasPressed(GamepadButton.South));
        Assert.False(pad.WasPressed(GamepadButton.East));
        Assert.Equal(1f, pad.Axis(GamepadAxis.LeftX), 3);
        Assert.Equal(InputDeviceKind.Gamepad, input.LastDevice);
        // Nothing changed since the last frame: the button stays down but no longer counts as
        // newly pressed.
        host.RunFrame();
        Assert.True(pad.IsDown(GamepadButton.South));
        Assert.False(pad.WasPressed(GamepadButton.South));

        SDL_CloseJoystick(joystick);
        Assert.True(SDL_DetachVirtualJoystick(id), SDL_GetError());
        host.RunFrame();
        Assert.Same(pad, Assert.Single(removed));
        Assert.Empty(input.Gamepads);
    }
}
