using SDL;
using static SDL.SDL3;

namespace Halcyra.Engine.Sdl;

/// <summary>Starts and stops SDL's video, event and gamepad parts (audio is started by the audio output).</summary>
public static class SdlRuntime
{
    private const SDL_InitFlags CORE = SDL_InitFlags.SDL_INIT_VIDEO | SDL_InitFlags.SDL_INIT_EVENTS | SDL_InitFlags.SDL_INIT_GAMEPAD;

    private static string? s_VideoDriver;
    private static string? s_AudioDriver;

    /// <summary>Forces SDL's video and audio drivers (tests: "offscreen" and "dummy"). Hints rather than
    /// environment variables, because .NET does not pass its environment changes on to native code.</summary>
    public static void UseDrivers(string? video, string? audio)
    {
        s_VideoDriver = video;
        s_AudioDriver = audio;
    }

    /// <summary>Starts SDL; throws with SDL's reason when video cannot start.</summary>
    public static void Start()
    {
        // SDL forgets hints when it quits, so they are set again on every start; a forced driver must win over
        // the SDL_*_DRIVER environment variables, which plain hints do not.
        if (s_VideoDriver is not null) SDL_SetHintWithPriority(SDL_HINT_VIDEO_DRIVER, s_VideoDriver, SDL_HintPriority.SDL_HINT_OVERRIDE);
        var withoutWayland = s_VideoDriver is null && !WaylandReachable(Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR"), Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        // Without a runtime folder the Wayland library cannot find its display and prints "error: XDG_RUNTIME_DIR is
        // invalid or not set" on every start; it is left out of the drivers SDL tries (SDL_VIDEO_DRIVER still wins).
        if (withoutWayland) SDL_SetHint(SDL_HINT_VIDEO_DRIVER, string.Join(',', VideoDrivers().Where(d => d is not ("wayland" or "offscreen" or "dummy" or "evdev" or "openvr"))));
        if (s_AudioDriver is not null) SDL_SetHintWithPriority(SDL_HINT_AUDIO_DRIVER, s_AudioDriver, SDL_HintPriority.SDL_HINT_OVERRIDE);
        SDL_SetHint(SDL_HINT_APP_NAME, AppFolders.APP_NAME);
        // Pads must keep reporting while the window is unfocused (tests drive virtual pads headless).
        SDL_SetHint(SDL_HINT_JOYSTICK_ALLOW_BACKGROUND_EVENTS, "1");
        if (!SDL_Init(CORE))
            throw new InvalidOperationException("SDL could not start its video: " + SDL_GetError()
                + " (without a display, set SDL_VIDEO_DRIVER=offscreen"
                + (withoutWayland ? "; Wayland was not tried, as XDG_RUNTIME_DIR is not set to a folder)" : ")"));
    }

    /// <summary>Whether the Wayland library can find a display: an absolute WAYLAND_DISPLAY socket, or a runtime
    /// folder that exists.</summary>
    public static bool WaylandReachable(string? runtimeDir, string? waylandDisplay)
        => (!string.IsNullOrEmpty(waylandDisplay) && Path.IsPathRooted(waylandDisplay))
           || (!string.IsNullOrEmpty(runtimeDir) && Path.IsPathRooted(runtimeDir) && Directory.Exists(runtimeDir));

    private static IEnumerable<string> VideoDrivers()
    {
        var count = SDL_GetNumVideoDrivers();
        for (var i = 0; i < count; i++)
            if (SDL_GetVideoDriver(i) is { } name) yield return name;
    }

    public static void Stop() => SDL_Quit();

    /// <summary>The video driver in use ("x11", "wayland", "offscreen"...), null before start.</summary>
    public static string? VideoDriver => SDL_GetCurrentVideoDriver();
}
