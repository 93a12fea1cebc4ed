/*
 * Turns the pending SDL events into calls on the shared raw input, so keys, text, mouse, wheel,
 * touches and gamepads reach the engine through one object. Pump empties the queue and Handle
 * sorts each event by type, passing gamepad events to the pad helper and the rest to small
 * translators. Pointer and finger positions are scaled through the display before they are passed
 * on. Window events do not go to the input: they only set flags that the host reads after pumping,
 * except the full-screen keys, which act on the display at once.
 */
using System.Runtime.InteropServices;
using SDL;
using static SDL.SDL3;

namespace Halcyra.Engine.Sdl;

/// <summary>Drains SDL's event queue into the engine's raw input once per frame, and notes window requests
/// (close, full-screen toggle) for the host.</summary>
internal sealed unsafe class SdlEventPump(RawInput input, SdlDisplay display) : IDisposable
{
    private readonly SdlGamepads m_Pads = new(input);

    /// <summary>The window was closed or the system asked the program to end.</summary>
    public bool CloseRequested { get; private set; }

    /// <summary>
    /// Starts true so that the first TakeExposed asks for a draw even if no window event has come
    /// yet.
    /// </summary>
    private bool m_Exposed = true;

    /// <summary>True once after the window's picture was lost or its size changed (it must be drawn again).</summary>
    public bool TakeExposed()
    {
        // Reading clears the flag, so several window events between two calls give one redraw, and
        // a second reader would get false.
        var exposed = m_Exposed;
        m_Exposed = false;
        return exposed;
    }

    public void Pump()
    {
        SDL_Event e;
        while (SDL_PollEvent(&e)) Handle(ref e);
    }

    private void Handle(ref SDL_Event e)
    {
        switch ((SDL_EventType)e.type)
        {
            case SDL_EventType.SDL_EVENT_QUIT:
            case SDL_EventType.SDL_EVENT_WINDOW_CLOSE_REQUESTED:
                // Nothing in this class sets it back to false, so a close request stays visible
                // however late the host looks.
                CloseRequested = true;
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_EXPOSED:
            case SDL_EventType.SDL_EVENT_WINDOW_SHOWN:
            case SDL_EventType.SDL_EVENT_WINDOW_RESTORED:
            case SDL_EventType.SDL_EVENT_WINDOW_RESIZED:
            case SDL_EventType.SDL_EVENT_WINDOW_PIXEL_SIZE_CHANGED:
            case SDL_EventType.SDL_EVENT_WINDOW_DISPLAY_CHANGED:
            case SDL_EventType.SDL_EVENT_WINDOW_ENTER_FULLSCREEN:
            case SDL_EventType.SDL_EVENT_WINDOW_LEAVE_FULLSCREEN:
                m_Exposed = true;
                break;
            case SDL_EventType.SDL_EVENT_KEY_DOWN:
            case SDL_EventType.SDL_EVENT_KEY_UP:
                Key(ref e.key);
                break;
            case SDL_EventType.SDL_EVENT_TEXT_INPUT:
                if (e.text.text != null) input.Text(Marshal.PtrToStringUTF8((IntPtr)e.text.text) ?? "");
                break;
            case SDL_EventType.SDL_EVENT_MOUSE_MOTION:
                // SDL also makes mouse events out of touches; these are dropped here because the
                // finger events already report them, and one tap would otherwise count twice.
                if (e.motion.which == SDL_TOUCH_MOUSEID) break;
                // SDL gives the mouse in window units; with a density of 2, x = 100 is passed on
                // as 200.
                var d = display.Density();
                input.MouseMove(e.motion.x * d, e.motion.y * d);
                break;
            case SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN:
            case SDL_EventType.SDL_EVENT_MOUSE_BUTTON_UP:
                if (e.button.which == SDL_TOUCH_MOUSEID) break;
                MouseButton(e.button.button, e.button.down);
                break;
            case SDL_EventType.SDL_EVENT_MOUSE_WHEEL:
                if (e.wheel.which == SDL_TOUCH_MOUSEID) break;
                // A flipped wheel reports opposite signs, so y = -1 becomes 1 and both settings
                // scroll alike.
                var flip = e.wheel.direction == SDL_MouseWheelDirection.SDL_MOUSEWHEEL_FLIPPED ? -1 : 1;
                input.MouseWheel(e.wheel.x * flip, e.wheel.y * flip);
                break;
            case SDL_EventType.SDL_EVENT_GAMEPAD_ADDED:
                m_Pads.Added(e.gdevice.which);
                break;
            case SDL_EventType.SDL_EVENT_GAMEPAD_REMOVED:
                m_Pads.Removed(e.gdevice.which);
                break;
            case SDL_EventType.SDL_EVENT_GAMEPAD_BUTTON_DOWN:
            case SDL_EventType.SDL_EVENT_GAMEPAD_BUTTON_UP:
                m_Pads.Button(e.gbutton.which, e.gbutton.button, e.gbutton.down);
                break;
            case SDL_EventType.SDL_EVENT_GAMEPAD_AXIS_MOTION:
                m_Pads.Axis(e.gaxis.which, e.gaxis.axis, e.gaxis.value);
                break;
            case SDL_EventType.SDL_EVENT_FINGER_DOWN:
            case SDL_EventType.SDL_EVENT_FINGER_MOTION:
            case SDL_EventType.SDL_EVENT_FINGER_UP:
            case SDL_EventType.SDL_EVENT_FINGER_CANCELED:
                Finger(ref e.tfinger);
                break;
        }
    }

    private void Key(ref SDL_KeyboardEvent k)
    {
        var key = SdlKeyMap.Map(k.key, k.scancode);
        // Tested before unmapped keys are dropped. Repeats are excluded so that holding the key
        // switches only once, and the press that switches is not passed to the input.
        if (k.down && !k.repeat && IsFullScreenToggle(key))
        {
            display.ToggleFullScreen();
            return;
        }
        if (key == Engine.Key.None) return;
        if (k.down) input.KeyDown(key);
        else input.KeyUp(key);
    }

    /// <summary>
    /// The pattern binds tighter than &amp;&amp;, so Alt is needed for either Enter key but not for
    /// F11.
    /// </summary>
    private bool IsFullScreenToggle(Key key)
        => key == Engine.Key.F11 || key is Engine.Key.Enter or Engine.Key.NumpadEnter && input.IsAltDown;

    private void MouseButton(byte button, bool down)
    {
        // Other buttons, such as the side ones, become null and are ignored.
        var b = button switch
        {
            SDL_BUTTON_LEFT => Engine.MouseButton.Left,
            SDL_BUTTON_RIGHT => Engine.MouseButton.Right,
            SDL_BUTTON_MIDDLE => Engine.MouseButton.Middle,
            _ => (Engine.MouseButton?)null,
        };
        if (b is { } known) input.MouseButtonChange(known, down);
    }

    private void Finger(ref SDL_TouchFingerEvent f)
    {
        // A cancelled finger falls into the last case and ends like a lifted one, so its touch
        // does not stay down.
        var phase = (SDL_EventType)f.type switch
        {
            SDL_EventType.SDL_EVENT_FINGER_DOWN => TouchPhase.Began,
            SDL_EventType.SDL_EVENT_FINGER_MOTION => TouchPhase.Moved,
            _ => TouchPhase.Ended,
        };
        // Finger positions come normalised to the window.
        var (w, h) = display.PixelSize();
        // At a width of 1920 pixels, x = 0.5 becomes 960.
        input.Touch((long)(ulong)f.fingerID, phase, f.x * w, f.y * h);
    }

    public void Dispose() => m_Pads.Dispose();
}
