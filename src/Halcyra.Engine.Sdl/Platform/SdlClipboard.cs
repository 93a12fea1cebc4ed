/*
 * Exposes the system clipboard as a string that reads as empty when there is no text, and logs a
 * warning when SDL refuses a write.
 */
using static SDL.SDL3;

namespace Halcyra.Engine.Sdl;

/// <summary>The system clipboard's text through SDL.</summary>
public sealed class SdlClipboard : IClipboard
{
    public string Text
    {
        get => SDL_HasClipboardText() ? SDL_GetClipboardText() ?? "" : "";
        set
        {
            if (!SDL_SetClipboardText(value ?? "")) Debug.LogWarning("Clipboard could not be set: " + SDL_GetError());
        }
    }
}
