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

    // Started in the flow that boots an engine next (before the window opens) and taken by that boot.
    private static readonly EngineLocal<Task<AuthoredBuilders[]>?> s_Finding = new(null);

    /// <summary>Starts looking through the game's assemblies for their authored builders on a worker thread, so that
    /// it happens while the window opens; <see cref="Register"/> takes the result. Reflection over every method of
    /// the game is a good part of the start path, and it needs nothing of the engine.</summary>
    public static void BeginFinding() => s_Finding.Value ??= Task.Run(FindBuilders);

    private static AuthoredBuilders[] FindBuilders() => s_AuthoringAssemblies.Select(n => AuthoredContent.Find(Assembly.Load(n))).ToArray();

    /// <summary>Why <paramref name="scene"/> cannot be started (the same words as at boot), or null when the build
    /// has it; looks at the builders only, so that it can answer before the window opens.</summary>
    public static string? MissingScene(string scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        BeginFinding();
        // In the order the boot registers them: the assemblies' scenes (a later one of the same name takes the
        // earlier one's place), then the placeholder.
        var names = s_Finding.Value!.GetAwaiter().GetResult().SelectMany(b => b.Scenes).Select(s => s.Name).Append(PlaceholderScene.NAME).Distinct(StringComparer.Ordinal).ToList();
        return names.Contains(scene, StringComparer.Ordinal) ? null : UnknownScene(scene, names);
    }

    private static string UnknownScene(string scene, IEnumerable<string> names) => $"no scene named '{scene}'; the build has: {string.Join(", ", names)}";

    public static void Register(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        // Found once for a start; a process that boots again (tests) looks again.
        var finding = s_Finding.Value;
        s_Finding.Value = null;
        var found = finding?.GetAwaiter().GetResult() ?? FindBuilders();
        foreach (var builders in found)
            AuthoredContent.Register(engine, builders);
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
            error = UnknownScene(requested, engine.Scenes.BuildSceneNames);
            return null;
        }
        var names = engine.Scenes.BuildSceneNames;
        return names.Count > 0 ? names[0] : PlaceholderScene.NAME;
    }
}
