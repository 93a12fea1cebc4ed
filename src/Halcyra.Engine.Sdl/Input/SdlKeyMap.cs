/*
 * Translates an SDL key event into the engine's Key through two independent lookups. Map asks
 * FromKeycode first and turns to FromScancode only when that returns Key.None, so the layout's
 * meaning wins over the physical position. Both are pure functions without state, and a key that
 * neither knows comes out as Key.None. The range checks in both rely on the engine's letters,
 * digits, function keys and numpad digits being consecutive in the Key enum.
 */
using SDL;

namespace Halcyra.Engine.Sdl;

/// <summary>SDL keys to engine keys: by the key's meaning in the user's layout (the key code), with the
/// physical position (scan code) as a fallback for keys the layout names oddly.</summary>
public static class SdlKeyMap
{
    /// <summary>
    /// On a French layout the key in the American Q position reports 'a', so the key code gives
    /// Key.A. The unshifted key in the 1 position reports '&amp;', which FromKeycode does not know,
    /// so its scan code decides and gives Key.Digit1.
    /// </summary>
    public static Key Map(SDL_Keycode code, SDL_Scancode scancode)
    {
        var key = FromKeycode(code);
        return key != Key.None ? key : FromScancode(scancode);
    }

    /// <summary>
    /// Covers only keys that produce a character or have a control code. Arrows, modifiers,
    /// function keys and the numpad return None here on purpose of the fallback, which also keeps
    /// numpad digits apart from the digit row.
    /// </summary>
    public static Key FromKeycode(SDL_Keycode code)
    {
        // SDL key codes for printable keys are the unshifted character's code point, so letters
        // compare as lower case: 'c' is 'a' + 2 and becomes Key.A + 2, which is Key.C.
        var c = (uint)code;
        if (c >= 'a' && c <= 'z') return Key.A + (int)(c - 'a');
        if (c >= '0' && c <= '9') return Key.Digit0 + (int)(c - '0');
        return code switch
        {
            SDL_Keycode.SDLK_RETURN => Key.Enter,
            SDL_Keycode.SDLK_ESCAPE => Key.Escape,
            SDL_Keycode.SDLK_SPACE => Key.Space,
            SDL_Keycode.SDLK_TAB => Key.Tab,
            SDL_Keycode.SDLK_BACKSPACE => Key.Backspace,
            SDL_Keycode.SDLK_DELETE => Key.Delete,
            SDL_Keycode.SDLK_MINUS => Key.Minus,
            SDL_Keycode.SDLK_EQUALS => Key.Equals,
            SDL_Keycode.SDLK_LEFTBRACKET => Key.LeftBracket,
            SDL_Keycode.SDLK_RIGHTBRACKET => Key.RightBracket,
            SDL_Keycode.SDLK_SEMICOLON => Key.Semicolon,
            SDL_Keycode.SDLK_APOSTROPHE => Key.Quote,
            SDL_Keycode.SDLK_COMMA => Key.Comma,
            SDL_Keycode.SDLK_PERIOD => Key.Period,
            SDL_Keycode.SDLK_SLASH => Key.Slash,
            SDL_Keycode.SDLK_BACKSLASH => Key.Backslash,
            SDL_Keycode.SDLK_GRAVE => Key.Backquote,
            _ => Key.None,
        };
    }

    /// <summary>
    /// Names keys by their position on an American keyboard, whatever the layout prints on them.
    /// </summary>
    public static Key FromScancode(SDL_Scancode s)
    {
        if (s >= SDL_Scancode.SDL_SCANCODE_A && s <= SDL_Scancode.SDL_SCANCODE_Z) return Key.A + (s - SDL_Scancode.SDL_SCANCODE_A);
        // SDL orders the digit row 1 to 9 and then 0, so 0 cannot join this range and has its own
        // case below; the numpad is arranged the same way.
        if (s >= SDL_Scancode.SDL_SCANCODE_1 && s <= SDL_Scancode.SDL_SCANCODE_9) return Key.Digit1 + (s - SDL_Scancode.SDL_SCANCODE_1);
        // Scan code F5 lies 4 after F1 and gives Key.F1 + 4. F13 and above are outside the range
        // and end as None.
        if (s >= SDL_Scancode.SDL_SCANCODE_F1 && s <= SDL_Scancode.SDL_SCANCODE_F12) return Key.F1 + (s - SDL_Scancode.SDL_SCANCODE_F1);
        if (s >= SDL_Scancode.SDL_SCANCODE_KP_1 && s <= SDL_Scancode.SDL_SCANCODE_KP_9) return Key.Numpad1 + (s - SDL_Scancode.SDL_SCANCODE_KP_1);
        return s switch
        {
            SDL_Scancode.SDL_SCANCODE_0 => Key.Digit0,
            SDL_Scancode.SDL_SCANCODE_KP_0 => Key.Numpad0,
            SDL_Scancode.SDL_SCANCODE_UP => Key.Up,
            SDL_Scancode.SDL_SCANCODE_DOWN => Key.Down,
            SDL_Scancode.SDL_SCANCODE_LEFT => Key.Left,
            SDL_Scancode.SDL_SCANCODE_RIGHT => Key.Right,
            SDL_Scancode.SDL_SCANCODE_RETURN => Key.Enter,
            SDL_Scancode.SDL_SCANCODE_KP_ENTER => Key.NumpadEnter,
            SDL_Scancode.SDL_SCANCODE_ESCAPE => Key.Escape,
            SDL_Scancode.SDL_SCANCODE_SPACE => Key.Space,
            SDL_Scancode.SDL_SCANCODE_TAB => Key.Tab,
            SDL_Scancode.SDL_SCANCODE_BACKSPACE => Key.Backspace,
            SDL_Scancode.SDL_SCANCODE_DELETE => Key.Delete,
            SDL_Scancode.SDL_SCANCODE_INSERT => Key.Insert,
            SDL_Scancode.SDL_SCANCODE_HOME => Key.Home,
            SDL_Scancode.SDL_SCANCODE_END => Key.End,
            SDL_Scancode.SDL_SCANCODE_PAGEUP => Key.PageUp,
            SDL_Scancode.SDL_SCANCODE_PAGEDOWN => Key.PageDown,
            SDL_Scancode.SDL_SCANCODE_LSHIFT => Key.LeftShift,
            SDL_Scancode.SDL_SCANCODE_RSHIFT => Key.RightShift,
            SDL_Scancode.SDL_SCANCODE_LCTRL => Key.LeftCtrl,
            SDL_Scancode.SDL_SCANCODE_RCTRL => Key.RightCtrl,
            SDL_Scancode.SDL_SCANCODE_LALT => Key.LeftAlt,
            SDL_Scancode.SDL_SCANCODE_RALT => Key.RightAlt,
            SDL_Scancode.SDL_SCANCODE_LGUI => Key.LeftMeta,
            SDL_Scancode.SDL_SCANCODE_RGUI => Key.RightMeta,
            SDL_Scancode.SDL_SCANCODE_MINUS => Key.Minus,
            SDL_Scancode.SDL_SCANCODE_EQUALS => Key.Equals,
            SDL_Scancode.SDL_SCANCODE_LEFTBRACKET => Key.LeftBracket,
            SDL_Scancode.SDL_SCANCODE_RIGHTBRACKET => Key.RightBracket,
            SDL_Scancode.SDL_SCANCODE_SEMICOLON => Key.Semicolon,
            SDL_Scancode.SDL_SCANCODE_APOSTROPHE => Key.Quote,
            SDL_Scancode.SDL_SCANCODE_COMMA => Key.Comma,
            SDL_Scancode.SDL_SCANCODE_PERIOD => Key.Period,
            SDL_Scancode.SDL_SCANCODE_SLASH => Key.Slash,
            SDL_Scancode.SDL_SCANCODE_BACKSLASH => Key.Backslash,
            SDL_Scancode.SDL_SCANCODE_GRAVE => Key.Backquote,
            SDL_Scancode.SDL_SCANCODE_PRINTSCREEN => Key.PrintScreen,
            SDL_Scancode.SDL_SCANCODE_PAUSE => Key.Pause,
            _ => Key.None,
        };
    }
}
