using Halcyra.Engine;
using Halcyra.Engine.Film;
using Halcyra.Engine.Sdl;
using Halcyra.Input;
using Xunit;

namespace Halcyra.Game.Tests.Gallery;

/// <summary>A fact that runs on SDL's offscreen video and dummy audio drivers, skipped (saying why) where SDL cannot
/// open an OpenGL window.</summary>
public sealed class GalleryWindowFactAttribute : FactAttribute
{
    private static readonly Lazy<string?> s_Unavailable = new(Probe);

    public GalleryWindowFactAttribute()
    {
        if (s_Unavailable.Value is { } reason) Skip = reason;
    }

    private static string? Probe()
    {
        try
        {
            using var host = GalleryHosts.Window();
            return null;
        }
        catch (InvalidOperationException e)
        {
            return "SDL cannot open a window here: " + e.Message;
        }
    }
}

/// <summary>Hosts with the game's and the framework's authored content registered.</summary>
internal static class GalleryHosts
{
    public static SdlHost Window(int width = 1280, int height = 720)
    {
        SdlRuntime.UseDrivers("offscreen", "dummy");
        var root = Path.Combine(Path.GetTempPath(), "halcyra-gallery-" + Guid.NewGuid().ToString("N")[..8]);
        // The window runs in real time and menus fade by the clock, while a frame that would look like the last one
        // is not drawn and costs next to nothing: frames are paced as a fast display would, so a count of frames
        // stands for real time again.
        var host = new SdlHost(new SdlHostOptions { Width = width, Height = height, VSync = false, TargetFrameRate = 120 },
            AppFolders.ForTemporaryUser(root));
        Register(host.Engine);
        return host;
    }

    public static void Register(GameEngine engine)
    {
        FilmDecoding.Register(engine);
        AuthoredContent.Register(engine, typeof(GalleryScene).Assembly);
        AuthoredContent.Register(engine, typeof(InputSystem).Assembly);
        // The window tests of the menus start at the menu itself, not at a first start's warning.
        FlashWarning.AtFirstStart = false;
    }
}
