using Halcyra.Engine;

namespace Halcyra.Desktop;

/// <summary>What must be ready before a scene other than the splash can start on its own.</summary>
public static class GameStart
{
    public static void Prepare(GameEngine engine, string scene, LaunchOptions options)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(options);
        _ = scene;
    }
}
