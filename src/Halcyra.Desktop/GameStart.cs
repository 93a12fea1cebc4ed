using Halcyra.Engine;
using Halcyra.Engine.Film;
using Halcyra.Game;

namespace Halcyra.Desktop;

/// <summary>What must be ready before a scene other than the splash can start on its own.</summary>
public static class GameStart
{
    private static readonly EngineLocal<PhoneServices?> s_Services = new(null);

    /// <summary>The phone's online services of this run (--services phone), attached to the engine at boot.</summary>
    public static PhoneServices? Services
    {
        get => s_Services.Value;
        set => s_Services.Value = value;
    }

    /// <summary>Everything before the first frame: console logging, the authored content, the chosen scene prepared
    /// and queued. False (with the reason on standard error) when the scene asked for does not exist.</summary>
    public static bool Boot(GameEngine engine, LaunchOptions options)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(options);
        var earlier = engine.Log.Entries;
        engine.Log.WriteToConsole = true;
        engine.Log.ConsoleLevel = LogType.Warning;
        // What the host said while it started (no sound device, say) comes before any of this.
        foreach (var entry in earlier) engine.Log.Echo(entry);
        FilmDecoding.Register(engine);
        // The phone's services must be chosen before the content registers the add-on the settings name.
        Services?.Attach(engine);
        GameContent.Register(engine);
        var scene = GameContent.StartScene(engine, options.Scene, out var error);
        if (scene is null)
        {
            Console.Error.WriteLine("Halcyra.Desktop: " + error);
            return false;
        }
        Prepare(engine, scene, options);
        GameContent.StartServices();
        if (options.AnalyticsConsent) Halcyra.Analytics.AnalyticsManager.Instance!.DeveloperConsent = true;
        engine.Scenes.LoadScene(scene);
        return true;
    }

    public static void Prepare(GameEngine engine, string scene, LaunchOptions options)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(options);
        OverlayLayout.PreferDefaultLayout = options.DesktopLayout;
        HUD.DebugMode = options.Debug;
        engine.Speech.Forced = options.SelfVoicing;
        engine.Accessibility.MinimumTextScale = (options.TextSize ?? 100) / 100f;
        engine.Accessibility.ForcedHighContrast = options.HighContrast;
        // Until the start-up sequence runs first, the game scene installs the built packs itself.
        if (scene == GameScene.NAME)
        {
            var packs = GameLaunch.PrepareGameScene(engine, options.NewGame);
            if (packs == 0) engine.Log.Log(LogType.Warning, "No asset packs found under " + engine.Folders.StreamingAssetsPath + ": run scripts/setup to build the demo content");
        }
    }
}
