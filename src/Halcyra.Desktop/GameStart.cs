using Halcyra.Engine;
using Halcyra.Game;

namespace Halcyra.Desktop;

/// <summary>What must be ready before a scene other than the splash can start on its own.</summary>
public static class GameStart
{
    public static void Prepare(GameEngine engine, string scene, LaunchOptions options)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(options);
        OverlayLayout.PreferDefaultLayout = options.DesktopLayout;
        // Until the start-up sequence runs first, the game scene installs the built packs itself.
        if (scene == GameScene.NAME)
        {
            var packs = GameLaunch.PrepareGameScene(engine, options.NewGame);
            if (packs == 0) engine.Log.Log(LogType.Warning, "No asset packs found under " + engine.Folders.StreamingAssetsPath + ": run scripts/setup to build the demo content");
        }
    }
}
