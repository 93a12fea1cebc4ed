using Xunit;
using SDL;
using static SDL.SDL3;

namespace Halcyra.Engine.Sdl.Tests;

/// <summary>Runs tests on SDL's offscreen video and dummy audio drivers, and skips them (saying why) only
/// when SDL cannot open an OpenGL window at all.</summary>
public sealed class SdlFactAttribute : FactAttribute
{
    public SdlFactAttribute()
    {
        if (SdlTestHost.UnavailableReason is { } reason) Skip = reason;
    }
}

/// <summary>A theory that skips like <see cref="SdlFactAttribute"/>.</summary>
public sealed class SdlTheoryAttribute : TheoryAttribute
{
    public SdlTheoryAttribute()
    {
        if (SdlTestHost.UnavailableReason is { } reason) Skip = reason;
    }
}

/// <summary>A fact about a machine without sound hardware: skipped, with the reason, on one that has it.</summary>
public sealed class SdlFactWithoutSoundHardwareAttribute : FactAttribute
{
    public SdlFactWithoutSoundHardwareAttribute()
    {
        if (SdlTestHost.UnavailableReason is { } reason) Skip = reason;
        else if (Directory.Exists("/dev/snd")) Skip = "this machine has sound hardware (/dev/snd), so the sound libraries find a device";
    }
}

public static unsafe class SdlTestHost
{
    private static readonly Lazy<string?> s_Unavailable = new(Probe);

    public static string? UnavailableReason => s_Unavailable.Value;

    /// <summary>A host on the test drivers with fresh temporary folders, frames unpaced.</summary>
    public static SdlHost Create(int width = 320, int height = 200, string audioDriver = "dummy", double? fixedFrameTime = null)
    {
        SdlRuntime.UseDrivers("offscreen", audioDriver);
        var root = Path.Combine(Path.GetTempPath(), "halcyra-sdl-tests-" + Guid.NewGuid().ToString("N")[..8]);
        return new SdlHost(new SdlHostOptions { Width = width, Height = height, VSync = false, FixedFrameTime = fixedFrameTime },
            AppFolders.ForTemporaryUser(root));
    }

    private static string? Probe()
    {
        SdlRuntime.UseDrivers("offscreen", "dummy");
        try
        {
            SdlRuntime.Start();
        }
        catch (InvalidOperationException e)
        {
            return "SDL video cannot start on this machine: " + e.Message;
        }
        try
        {
            SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_CONTEXT_MAJOR_VERSION, 3);
            SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_CONTEXT_MINOR_VERSION, 3);
            SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_CONTEXT_PROFILE_MASK, SDL_GL_CONTEXT_PROFILE_CORE);
            var window = SDL_CreateWindow("probe", 16, 16, SDL_WindowFlags.SDL_WINDOW_OPENGL);
            if (window == null) return "SDL cannot open an OpenGL window here: " + SDL_GetError();
            var context = SDL_GL_CreateContext(window);
            var error = context == null ? "SDL cannot create an OpenGL 3.3 context here: " + SDL_GetError() : null;
            if (context != null) SDL_GL_DestroyContext(context);
            SDL_DestroyWindow(window);
            return error;
        }
        finally
        {
            SdlRuntime.Stop();
        }
    }
}

/// <summary>Draws whatever the test puts in <see cref="Draw"/> each frame.</summary>
public sealed class TestDrawing(Action<DrawList> draw, int order = 0) : IRenderHook
{
    public int RenderOrder { get; } = order;
    public Action<DrawList> Draw { get; set; } = draw;
    public void Render(DrawList list) => Draw(list);
}
