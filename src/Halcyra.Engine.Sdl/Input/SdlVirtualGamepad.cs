using SDL;
using static SDL.SDL3;

namespace Halcyra.Engine.Sdl;

/// <summary>A gamepad made by SDL in software, so that pad input can be driven without a device (tests,
/// automated play). SDL reports it like a real pad of the given vendor and product.</summary>
public static unsafe class SdlVirtualGamepad
{
    /// <summary>Attaches a pad; throws with SDL's reason when SDL refuses.</summary>
    public static SDL_JoystickID Attach(ushort vendor, ushort product, string name = "Virtual pad")
    {
        ArgumentNullException.ThrowIfNull(name);
        var desc = default(SDL_VirtualJoystickDesc);
        SDL_INIT_INTERFACE(out desc);
        desc.type = (ushort)SDL_JoystickType.SDL_JOYSTICK_TYPE_GAMEPAD;
        desc.vendor_id = vendor;
        desc.product_id = product;
        desc.naxes = (ushort)SDL_GamepadAxis.SDL_GAMEPAD_AXIS_COUNT;
        desc.nbuttons = 15;
        var utf8 = System.Text.Encoding.UTF8.GetBytes(name + "\0");
        fixed (byte* p = utf8)
        {
            desc.name = p;
            var id = SDL_AttachVirtualJoystick(&desc);
            if (id == 0) throw new InvalidOperationException("SDL could not attach a virtual pad: " + SDL_GetError());
            return id;
        }
    }
}
