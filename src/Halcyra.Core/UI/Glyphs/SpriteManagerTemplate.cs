/*
 * Builds the SpriteManager object with its databases loaded, before any cache is made.
 */
using Halcyra.Engine;

namespace Halcyra.UI;

/// <summary>The glyph service's template: the pad databases and the keyboard entries from content/sprites.</summary>
internal static class SpriteManagerTemplate
{
    public static readonly string[] GamepadDatabases = ["Xbox", "PlayStation"];
    public const string KEYBOARD_DATABASE = "Keyboard";

    [TemplateBuilder(nameof(SpriteManager))]
    private static void Build(SceneObject root)
    {
        var manager = root.AddComponent<SpriteManager>();
        var folder = Path.Combine(Application.GameDataPath, SpriteDatabaseLoader.FOLDER);
        // List order matters, as FindDatabase returns the first match; a database that fails to
        // load is left out.
        foreach (var name in GamepadDatabases)
            if (SpriteDatabaseLoader.Load(folder, name) is { } db) manager.m_Databases.Add(db);
        // Only the entries are taken, because RebuildKeyboardCache tests for the keyboard and
        // mouse layouts itself.
        if (SpriteDatabaseLoader.Load(folder, KEYBOARD_DATABASE) is { } keyboard) manager.m_KeyboardSprites.AddRange(keyboard.m_Entries);
    }
}
