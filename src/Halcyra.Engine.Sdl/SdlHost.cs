using System.Diagnostics;
using SDL;
using Silk.NET.OpenGL;
using static SDL.SDL3;

namespace Halcyra.Engine.Sdl;

/// <summary>Runs the engine in an SDL window with an OpenGL 3.3 context: events into the engine's input,
/// a frame step with the real elapsed time, the draw list through <see cref="GlRenderer"/>, the debug text
/// on top, then a paced swap. The mixer plays through the default audio device.</summary>
public sealed unsafe class SdlHost : IDisposable
{
    private readonly SDL_Window* m_Window;
    private readonly SDL_GLContextState* m_Context;
    private readonly GL m_Gl;
    private readonly SdlEventPump m_Events;
    private readonly SdlAudioOutput m_Audio;
    private readonly DebugTextOverlay m_DebugText;
    private readonly FramePacer m_Pacer = new();
    private long m_LastFrameStart;
    private bool m_Disposed;
    private bool m_CursorShown = true;

    public SdlHost(SdlHostOptions? options = null, AppFolders? folders = null)
    {
        Options = options ?? new SdlHostOptions();
        if (Options.FixedFrameTime is { } step && !(step > 0))
            throw new ArgumentOutOfRangeException(nameof(options), "A fixed frame time must be positive");
        SdlRuntime.Start();
        try
        {
            SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_CONTEXT_MAJOR_VERSION, 3);
            SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_CONTEXT_MINOR_VERSION, 3);
            SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_CONTEXT_PROFILE_MASK, SDL_GL_CONTEXT_PROFILE_CORE);
            SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_CONTEXT_FLAGS, SDL_GL_CONTEXT_FORWARD_COMPATIBLE_FLAG);
            SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_DOUBLEBUFFER, 1);
            SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_DEPTH_SIZE, 0);
            var flags = SDL_WindowFlags.SDL_WINDOW_OPENGL | SDL_WindowFlags.SDL_WINDOW_HIGH_PIXEL_DENSITY;
            if (Options.Resizable) flags |= SDL_WindowFlags.SDL_WINDOW_RESIZABLE;
            m_Window = SDL_CreateWindow(Options.Title, Math.Max(1, Options.Width), Math.Max(1, Options.Height), flags);
            if (m_Window == null) throw new InvalidOperationException("The window could not be created: " + SDL_GetError());
            m_Context = SDL_GL_CreateContext(m_Window);
            if (m_Context == null) throw new InvalidOperationException("OpenGL 3.3 is not available: " + SDL_GetError());
            SDL_GL_MakeCurrent(m_Window, m_Context);
            VSyncActive = Options.VSync && SDL_GL_SetSwapInterval(1);
            if (!Options.VSync) SDL_GL_SetSwapInterval(0);
            m_Gl = GL.GetApi(name => SDL_GL_GetProcAddress(name));
            Renderer = new GlRenderer(m_Gl);
        }
        catch
        {
            if (m_Context != null) SDL_GL_DestroyContext(m_Context);
            if (m_Window != null) SDL_DestroyWindow(m_Window);
            SdlRuntime.Stop();
            throw;
        }

        Engine = new GameEngine(folders ?? AppFolders.ForUser());
        Display = new SdlDisplay(m_Window, Options.Title);
        Engine.Display = Display;
        Engine.Clipboard = new SdlClipboard();
        var engine = Engine;
        if (EspeakSpeechSink.IsAvailable()) Engine.Speech.Sink = new EspeakSpeechSink(Engine.Audio.Voice, m => engine.Post(() => Debug.LogWarning(m)));
        if (Options.TargetFrameRate != -1) Engine.App.TargetFrameRate = Options.TargetFrameRate;
        m_Events = new SdlEventPump(Engine.Input, Display);
        if (Options.FixedFrameTime is not null)
        {
            Engine.Time.Stepped = true;
            // File work started in a frame is done before the next, as headless.
            Engine.Files.FinishAtOnce = true;
        }
        // A device pulls sound in real time and would move film clocks on between stepped frames.
        m_Audio = SdlAudioOutput.Open(Engine.Audio, Options.Audio && Options.FixedFrameTime is null);
        m_DebugText = new DebugTextOverlay(Engine.Folders.GameDataPath);
        ScalesFilmsOnWorkers = ChooseFilmScaling(Options.FilmScaling, Renderer.RendererName) == FilmScaling.Worker;
        Debug.Log($"Window {Display.Width}x{Display.Height} on the {SdlRuntime.VideoDriver} video driver, {Renderer.Description}");
        SDL_StartTextInput(m_Window);
        if (Options.StartFullScreen) Display.SetMode(FullScreenMode.FullScreenWindow);
    }

    public SdlHostOptions Options { get; }
    public GameEngine Engine { get; }
    public GlRenderer Renderer { get; }
    public SdlDisplay Display { get; }

    /// <summary>The audio device in use; silent (mixed per frame) when none opened.</summary>
    public SdlAudioOutput Audio => m_Audio;

    /// <summary>True when film pictures are converted and scaled on the films' workers.</summary>
    public bool ScalesFilmsOnWorkers { get; private set; }

    /// <summary>The driver accepted a swap interval of one.</summary>
    public bool VSyncActive { get; }

    /// <summary>Real time from one frame's start to the next, in milliseconds (what the player sees).</summary>
    public FrameTimeStats FrameTimes { get; } = new();

    /// <summary>Time each frame spent working (events, step, drawing, swap) before pacing, in milliseconds.</summary>
    public FrameTimeStats WorkTimes { get; } = new();

    /// <summary>Draw calls of each drawn frame (frames left out as unchanged have none).</summary>
    public FrameTimeStats DrawCallsPerFrame { get; } = new();

    /// <summary>Frames drawn and swapped to the screen; frames that would look like the last one are not.</summary>
    public long FramesPresented { get; private set; }

    // A warm-up step costs a software driver up to a few tens of milliseconds: only a frame well inside its time takes one.
    private const double WARM_UP_BUDGET_MS = 8;

    /// <summary>Called after the engine's frame, before drawing.</summary>
    public event Action? AfterFrame;

    /// <summary>Called right after a drawn frame was swapped to the screen.</summary>
    public event Action? Presented;

    public bool IsQuitting => Engine.App.IsQuitting || m_Events.CloseRequested;

    /// <summary>Runs frames until the game quits or the window closes, then quits the engine cleanly.</summary>
    public void Run()
    {
        while (RunFrame()) { }
        QuitEngine();
    }

    /// <summary>Runs up to <paramref name="frames"/> frames (fewer when the game quits); returns how many ran.</summary>
    public int RunFrames(int frames)
    {
        var ran = 0;
        while (ran < frames && RunFrame()) ran++;
        if (IsQuitting) QuitEngine();
        return ran;
    }

    /// <summary>One frame; false once the game or the user asked to quit.</summary>
    public bool RunFrame()
    {
        ObjectDisposedException.ThrowIf(m_Disposed, this);
        if (IsQuitting) return false;
        var start = Stopwatch.GetTimestamp();
        var interval = FrameInterval();
        var real = m_LastFrameStart == 0 ? (interval > 0 ? interval : 1.0 / 60) : Stopwatch.GetElapsedTime(m_LastFrameStart, start).TotalSeconds;
        var dt = Options.FixedFrameTime ?? real;

        Engine.Input.BeginFrame();
        m_Events.Pump();
        if (ScalesFilmsOnWorkers) Engine.Rendering.FilmPictureBox = Display.PixelSize();
        if (m_Events.CloseRequested) return false;
        if (m_LastFrameStart != 0) FrameTimes.Add(real * 1000);
        m_LastFrameStart = start;
        if (Options.FixedFrameTime is not null) Engine.Files.WaitForPending(s_StepWaitLimit);
        Engine.Step(dt);
        m_Audio.MixSilently(dt);
        ApplyCursor();
        AfterFrame?.Invoke();
        if (Engine.App.IsQuitting) return false;

        Render();
        // Once the first picture is up, frames with time to spare build the driver's code for what later scenes draw.
        if (FramesPresented >= 2 && Renderer.WarmUpRemaining > 0 && Stopwatch.GetElapsedTime(start).TotalMilliseconds < WARM_UP_BUDGET_MS)
            Renderer.WarmUpNext();
        WorkTimes.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        if (Options.FixedFrameTime is null) m_Pacer.Wait(FrameInterval());
        return true;
    }

    private static readonly TimeSpan s_StepWaitLimit = TimeSpan.FromSeconds(30);

    /// <summary>The path a setting asks for; for <see cref="FilmScaling.Auto"/>, the one <c>HALCYRA_FILM_SCALING</c>
    /// names, else the worker's on a software renderer (named by the driver's renderer string) and the shader's on
    /// any other.</summary>
    public static FilmScaling ChooseFilmScaling(FilmScaling setting, string renderer)
    {
        if (setting != FilmScaling.Auto) return setting;
        var asked = Environment.GetEnvironmentVariable("HALCYRA_FILM_SCALING");
        if (string.Equals(asked, "worker", StringComparison.OrdinalIgnoreCase)) return FilmScaling.Worker;
        if (string.Equals(asked, "shader", StringComparison.OrdinalIgnoreCase)) return FilmScaling.Shader;
        return GlRenderer.IsSoftware(renderer) ? FilmScaling.Worker : FilmScaling.Shader;
    }

    // The game hides the pointer while a pad is in use; SDL is told only when that changes.
    private void ApplyCursor()
    {
        var visible = Engine.Input.CursorVisible;
        if (visible == m_CursorShown) return;
        m_CursorShown = visible;
        if (visible) SDL_ShowCursor();
        else SDL_HideCursor();
    }

    // A frame that would look like the one on screen is neither drawn nor swapped: a film changes picture
    // 30 times a second on a 60 Hz display, and the interface is mostly still.
    private void Render()
    {
        var (w, h) = Display.PixelSize();
        var list = Engine.Rendering.BuildFrame(w, h);
        Renderer.Time = (float)Engine.Time.Time;
        var overlay = m_DebugText.Commands(Engine.DebugText, Display.Density());
        var rendering = Engine.Rendering;
        if (m_Events.TakeExposed()) Renderer.Invalidate();
        if (!Renderer.NeedsFrame(list, w, h, rendering.ClearColor, rendering.ScreenEffects, overlay))
        {
            Renderer.SkipFrame(list);
            return;
        }
        Renderer.RenderFrame(list, w, h, rendering.ClearColor, rendering.ScreenEffects, overlay);
        if (!Renderer.LastFrameInWindow) Renderer.Present(w, h);
        SDL_GL_SwapWindow(m_Window);
        FramesPresented++;
        DrawCallsPerFrame.Add(Renderer.DrawCalls);
        Presented?.Invoke();
    }

    /// <summary>The frame time to pace to: the game's target frame rate, else the display's refresh rate
    /// while vsync is on (offscreen and some drivers accept vsync without waiting), else none.</summary>
    private double FrameInterval()
    {
        var target = Engine.App.TargetFrameRate;
        if (target > 0) return 1.0 / target;
        return Options.VSync ? 1.0 / Display.RefreshRate : 0;
    }

    /// <summary>Writes the last presented frame as a PNG.</summary>
    public void SaveScreenshot(string pngPath) => PngWriter.Write(Renderer.ReadFrame(), pngPath);

    public void ToggleFullScreen() => Display.ToggleFullScreen();

    private void QuitEngine()
    {
        if (!Engine.App.IsQuitting) Engine.Quit();
    }

    public void Dispose()
    {
        if (m_Disposed) return;
        m_Disposed = true;
        QuitEngine();
        m_Audio.Dispose();
        m_Events.Dispose();
        m_DebugText.Dispose();
        Renderer.Dispose();
        m_Gl.Dispose();
        Engine.Dispose();
        SDL_StopTextInput(m_Window);
        SDL_GL_DestroyContext(m_Context);
        SDL_DestroyWindow(m_Window);
        SdlRuntime.Stop();
    }
}
