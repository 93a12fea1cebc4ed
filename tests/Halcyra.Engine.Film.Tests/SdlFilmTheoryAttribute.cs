using Halcyra.Engine.Sdl;

namespace Halcyra.Engine.Film.Tests;

/// <summary>A theory that runs in SDL's offscreen window with the dummy sound device, skipped (saying why) only
/// when SDL cannot open an OpenGL window here.</summary>
public sealed class SdlFilmTheoryAttribute : TheoryAttribute
{
    private static readonly Lazy<string?> s_Unavailable = new(Probe);

    public SdlFilmTheoryAttribute()
    {
        if (s_Unavailable.Value is { } reason) Skip = reason;
    }

    private static string? Probe()
    {
        try
        {
            SdlRuntime.UseDrivers("offscreen", "dummy");
            var root = Path.Combine(Path.GetTempPath(), "halcyra-film-probe-" + Guid.NewGuid().ToString("N")[..8]);
            using var host = new SdlHost(new SdlHostOptions { Width = 16, Height = 16, VSync = false }, AppFolders.ForTemporaryUser(root));
            return null;
        }
        catch (InvalidOperationException e)
        {
            return "SDL cannot open an OpenGL window here: " + e.Message;
        }
    }
}
