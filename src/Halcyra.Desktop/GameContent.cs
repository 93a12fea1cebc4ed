using System.Reflection;
using Halcyra.Core;
using Halcyra.Engine;
using Halcyra.Game;

namespace Halcyra.Desktop;

/// <summary>Registers what the game's assemblies author (scenes and templates) and picks the first scene.</summary>
public static class GameContent
{
    // The add-on library is loaded too, so its settings record is known when the platform settings are read.
    private static readonly string[] s_AuthoringAssemblies = ["Halcyra.Core", "Halcyra.Core.Android", "Halcyra.Game"];

    public static void Register(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        foreach (var name in s_AuthoringAssemblies)
            AuthoredContent.Register(engine, Assembly.Load(name));
        engine.Scenes.Register(PlaceholderScene.NAME, PlaceholderScene.Build);
        // The earliest start-up stage: the add-on the platform settings name (the desktop one by default).
        CoreAddonDesktop.Offer();
        CoreAddonSelection.RegisterChosenOnFirstUse(PlatformSettings.FromContent);
    }

    /// <summary>Services every scene needs from its first frame: the named input actions.</summary>
    public static void StartServices() => Halcyra.Input.InputSystem.Init();

    /// <summary>The scene asked for, else the first of the build (the splash), else the placeholder.</summary>
    public static string? StartScene(GameEngine engine, string? requested, out string? error)
    {
        ArgumentNullException.ThrowIfNull(engine);
        error = null;
        if (requested is not null)
        {
            if (engine.Scenes.Exists(requested)) return requested;
            error = $"no scene named '{requested}'; the build has: {string.Join(", ", engine.Scenes.BuildSceneNames)}";
            return null;
        }
        return engine.Scenes.BuildSceneNames.FirstOrDefault() ?? PlaceholderScene.NAME;
    }
}
