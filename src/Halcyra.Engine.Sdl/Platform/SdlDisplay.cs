/*
 * Wraps one SDL window and answers for its size, its mode and the screens around it. Mode is
 * tracked here rather than asked of SDL, and changes only in Enter and Leave. ToggleFullScreen and
 * MoveToDisplay go through SetMode, which hands full-screen requests to SetResolution. Changes of
 * size, mode or display end with SDL_SyncWindow, because SDL may apply window requests
 * asynchronously and later queries should see the result. Screen queries start from WindowDisplay,
 * so they follow the window when it moves.
 */
using SDL;
using static SDL.SDL3;

namespace Halcyra.Engine.Sdl;

/// <summary>The real window and screens: pixel size, full-screen modes, display modes and display choice.</summary>
public sealed unsafe class SdlDisplay : IDisplay
{
    private readonly SDL_Window* m_Window;
    private string m_Title;

    internal SdlDisplay(SDL_Window* window, string title)
    {
        m_Window = window;
        m_Title = title;
    }

    public string Title
    {
        get => m_Title;
        set
        {
            m_Title = value ?? "";
            SDL_SetWindowTitle(m_Window, m_Title);
        }
    }

    /// <summary>
    /// In pixels, not window coordinates, and at least 1, so callers can divide by it.
    /// </summary>
    public int Width => PixelSize().Width;
    public int Height => PixelSize().Height;
    public FullScreenMode Mode { get; private set; }

    /// <summary>The last full-screen mode used, so a toggle returns to it.</summary>
    public FullScreenMode LastFullScreenMode { get; private set; } = FullScreenMode.FullScreenWindow;

    /// <summary>
    /// Built anew from the window's current display on each read, so keep the result rather than
    /// reading it in a loop.
    /// </summary>
    public IReadOnlyList<Resolution> Resolutions
    {
        get
        {
            var display = WindowDisplay();
            var list = new List<Resolution>();
            var modes = SDL_GetFullscreenDisplayModes(display);
            if (modes is not null)
            {
                using (modes)
                    for (var i = 0; i < modes.Count; i++)
                    {
                        var m = modes[i];
                        list.Add(new Resolution(m.w, m.h, m.refresh_rate));
                    }
            }
            // A display that lists no full-screen modes still offers its desktop mode; the list is
            // empty only if that is unknown too.
            if (list.Count == 0)
            {
                var desktop = SDL_GetDesktopDisplayMode(display);
                if (desktop != null) list.Add(new Resolution(desktop->w, desktop->h, desktop->refresh_rate));
            }
            // Smallest first, as settings menus list them.
            return list.Distinct().OrderBy(r => r.Width).ThenBy(r => r.Height).ThenBy(r => r.RefreshRate).ToArray();
        }
    }

    public IReadOnlyList<string> Displays => DisplayIds().Select(id => SDL_GetDisplayName(id) ?? "Display " + (uint)id).ToArray();

    /// <summary>
    /// IndexOf gives -1 when the window's display is not in the list, which becomes 0, the first
    /// display.
    /// </summary>
    public int CurrentDisplay => Math.Max(0, Array.IndexOf(DisplayIds(), WindowDisplay()));

    /// <summary>The current display's refresh rate, 60 when it does not say.</summary>
    public float RefreshRate
    {
        get
        {
            var mode = SDL_GetCurrentDisplayMode(WindowDisplay());
            return mode != null && mode->refresh_rate > 1 ? mode->refresh_rate : 60;
        }
    }

    /// <summary>
    /// Width and height are in pixels and are raised to at least 1. FullScreenWindow ignores them,
    /// since it takes the desktop's size.
    /// </summary>
    public void SetResolution(int width, int height, FullScreenMode mode)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        switch (mode)
        {
            case FullScreenMode.Windowed:
                Leave();
                // SDL sizes windows in window coordinates, so pixels are divided by the density:
                // 1920x1080 at density 2 asks for 960x540. It is read after Leave, once the window
                // has been told to quit full screen.
                var density = Density();
                SDL_SetWindowSize(m_Window, (int)Math.Round(width / density), (int)Math.Round(height / density));
                break;
            case FullScreenMode.FullScreenWindow:
                // A null mode tells SDL to use borderless full screen at the desktop's mode,
                // replacing any exclusive mode set earlier.
                SDL_SetWindowFullscreenMode(m_Window, null);
                Enter(mode);
                break;
            case FullScreenMode.ExclusiveFullScreen:
                SDL_DisplayMode closest;
                // The refresh rate 0 leaves the rate to SDL, and true lets high-density modes take
                // part in the search.
                if (SDL_GetClosestFullscreenDisplayMode(WindowDisplay(), width, height, 0, true, &closest))
                    SDL_SetWindowFullscreenMode(m_Window, &closest);
                else
                    Debug.LogWarning($"No display mode near {width}x{height}; using the desktop mode");
                Enter(mode);
                break;
        }
        SDL_SyncWindow(m_Window);
    }

    public void SetMode(FullScreenMode mode)
    {
        if (mode == Mode) return;
        if (mode == FullScreenMode.Windowed)
        {
            // SDL gives the window back the size it had before full screen.
            Leave();
            SDL_SyncWindow(m_Window);
            return;
        }
        // The window's own size stands in only when the desktop mode cannot be read.
        var (w, h) = PixelSize();
        var desktop = SDL_GetDesktopDisplayMode(WindowDisplay());
        if (desktop != null) (w, h) = (desktop->w, desktop->h);
        SetResolution(w, h, mode);
    }

    /// <summary>Windowed to the last full-screen mode and back (Alt+Enter, F11).</summary>
    public void ToggleFullScreen() => SetMode(Mode == FullScreenMode.Windowed ? LastFullScreenMode : FullScreenMode.Windowed);

    /// <summary>
    /// An index out of range, or that of the display the window is already on, does nothing.
    /// </summary>
    public void MoveToDisplay(int index)
    {
        var ids = DisplayIds();
        if (index < 0 || index >= ids.Length || ids[index] == WindowDisplay()) return;
        // Remembered first because Leave resets Mode to Windowed. That reset also lets the SetMode
        // call at the end get past its check for an unchanged mode and enter full screen on the
        // new display.
        var mode = Mode;
        if (mode != FullScreenMode.Windowed) Leave();
        var pos = SDL_WINDOWPOS_CENTERED_DISPLAY(ids[index]);
        SDL_SetWindowPosition(m_Window, pos, pos);
        SDL_SyncWindow(m_Window);
        if (mode != FullScreenMode.Windowed) SetMode(mode);
    }

    internal (int Width, int Height) PixelSize()
    {
        int w, h;
        if (!SDL_GetWindowSizeInPixels(m_Window, &w, &h)) return (1, 1);
        return (Math.Max(1, w), Math.Max(1, h));
    }

    /// <summary>Window pixels per window coordinate (2 on a doubled-density screen).</summary>
    internal float Density()
    {
        var d = SDL_GetWindowPixelDensity(m_Window);
        return d > 0 ? d : 1;
    }

    /// <summary>
    /// Mode and LastFullScreenMode change only after SDL accepts, so a refusal leaves both as they
    /// were.
    /// </summary>
    private void Enter(FullScreenMode mode)
    {
        if (!SDL_SetWindowFullscreen(m_Window, true))
        {
            Debug.LogWarning("Full screen is not available: " + SDL_GetError());
            return;
        }
        Mode = mode;
        LastFullScreenMode = mode;
    }

    private void Leave()
    {
        if (Mode != FullScreenMode.Windowed) SDL_SetWindowFullscreen(m_Window, false);
        Mode = FullScreenMode.Windowed;
    }

    /// <summary>
    /// SDL returns 0 when it cannot tell the window's display; the primary one is used then.
    /// </summary>
    private SDL_DisplayID WindowDisplay()
    {
        var id = SDL_GetDisplayForWindow(m_Window);
        return id != 0 ? id : SDL_GetPrimaryDisplay();
    }

    /// <summary>
    /// Copies the ids out because SDL's own array is freed when the using ends.
    /// </summary>
    private static SDL_DisplayID[] DisplayIds()
    {
        using var ids = SDL_GetDisplays();
        if (ids is null) return [];
        var result = new SDL_DisplayID[ids.Count];
        for (var i = 0; i < ids.Count; i++) result[i] = ids[i];
        return result;
    }
}
