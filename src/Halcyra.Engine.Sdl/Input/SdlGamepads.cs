/*
 * Keeps a table from SDL joystick id to the native pad pointer and passes pad events on to the
 * RawInput, using the same id cast to int. Added opens and stores a pad, Removed takes it out and
 * closes it, and Dispose closes whatever is still open. Button and Axis do not look at the table;
 * they only drop indices that the engine's enums do not cover.
 */
using SDL;
using static SDL.SDL3;

namespace Halcyra.Engine.Sdl;

/// <summary>Opens pads as SDL reports them and feeds their buttons and axes into the engine's input.</summary>
internal sealed unsafe class SdlGamepads(RawInput input) : IDisposable
{
    /// <summary>
    /// The pointers are held as IntPtr because C# does not allow pointer types as generic
    /// arguments.
    /// </summary>
    private readonly Dictionary<SDL_JoystickID, IntPtr> m_Open = new();

    public void Added(SDL_JoystickID id)
    {
        // A second report of an open pad ends here, so it is neither opened nor announced twice.
        if (m_Open.ContainsKey(id)) return;
        var pad = SDL_OpenGamepad(id);
        if (pad == null)
        {
            Debug.LogWarning("Gamepad could not be opened: " + SDL_GetError());
            return;
        }
        m_Open[id] = (IntPtr)pad;
        input.AddGamepad((int)id, SDL_GetGamepadName(pad) ?? "Gamepad", Layout(SDL_GetGamepadType(pad)));
    }

    public void Removed(SDL_JoystickID id)
    {
        // An id that failed to open or is already gone is ignored, so the engine hears only of
        // pads it was given.
        if (!m_Open.Remove(id, out var pad)) return;
        input.RemoveGamepad((int)id);
        SDL_CloseGamepad((SDL_Gamepad*)pad);
    }

    public void Button(SDL_JoystickID id, byte button, bool down)
    {
        // The first fifteen SDL buttons are in the engine's order; paddles and extras have no engine name.
        if (button < Enum.GetValues<GamepadButton>().Length) input.GamepadButtonChange((int)id, (GamepadButton)button, down);
    }

    public void Axis(SDL_JoystickID id, byte axis, short value)
    {
        if (axis >= Enum.GetValues<GamepadAxis>().Length) return;
        // The short range is lopsided: 32767 gives 1, but -32768 / 32767 falls just below -1 and
        // is clamped.
        input.GamepadAxisChange((int)id, (GamepadAxis)axis, Math.Max(-1f, value / 32767f));
    }

    public static GamepadLayout Layout(SDL_GamepadType type) => type switch
    {
        SDL_GamepadType.SDL_GAMEPAD_TYPE_XBOX360 or SDL_GamepadType.SDL_GAMEPAD_TYPE_XBOXONE => GamepadLayout.Xbox,
        SDL_GamepadType.SDL_GAMEPAD_TYPE_PS3 or SDL_GamepadType.SDL_GAMEPAD_TYPE_PS4 or SDL_GamepadType.SDL_GAMEPAD_TYPE_PS5 => GamepadLayout.PlayStation,
        SDL_GamepadType.SDL_GAMEPAD_TYPE_NINTENDO_SWITCH_PRO or SDL_GamepadType.SDL_GAMEPAD_TYPE_NINTENDO_SWITCH_JOYCON_LEFT
            or SDL_GamepadType.SDL_GAMEPAD_TYPE_NINTENDO_SWITCH_JOYCON_RIGHT or SDL_GamepadType.SDL_GAMEPAD_TYPE_NINTENDO_SWITCH_JOYCON_PAIR
            or SDL_GamepadType.SDL_GAMEPAD_TYPE_GAMECUBE => GamepadLayout.Nintendo,
        _ => GamepadLayout.Generic,
    };

    public void Dispose()
    {
        foreach (var pad in m_Open.Values) SDL_CloseGamepad((SDL_Gamepad*)pad);
        m_Open.Clear();
    }
}
