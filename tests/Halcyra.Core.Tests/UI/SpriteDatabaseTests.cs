/*
 * Checks that button picture databases load from JSON and that their picture paths stay inside the
 * sprites folder. The theory reads the shipped databases from the game data; the other test writes
 * its own database into the host's persistent data folder. Both go through
 * SpriteDatabaseLoader.Load.
 */
using Halcyra.Engine;
using Halcyra.UI;
using Xunit;

namespace Halcyra.Core.Tests.UI;

public sealed class SpriteDatabaseTests
{
    [Theory]
    [InlineData("Keyboard", "Keyboard", 21)]
    [InlineData("Xbox", "XInputController", 19)]
    [InlineData("PlayStation", "DualShockGamepad", 19)]
    public void Shipped_databases_load_with_a_picture_and_a_pressed_variant_per_entry(string name, string layout, int entries)
    {
        using var host = new HeadlessHost();
        var db = SpriteDatabaseLoader.Load(Path.Combine(Application.GameDataPath, SpriteDatabaseLoader.FOLDER), name);
        Assert.NotNull(db);
        Assert.Contains(layout, db.m_DeviceLayoutNames);
        Assert.Equal(entries, db.m_Entries.Count);
        Assert.All(db.m_Entries, e =>
        {
            Assert.NotNull(e.m_Sprite);
            Assert.Equal(96, e.m_Sprite.Texture.Width);
            Assert.Equal("Pressed", Assert.Single(e.m_SpriteVariants).m_Name);
            Assert.NotNull(InputControl.Parse(e.m_BindingPath));
        });
    }

    [Fact]
    public void Picture_paths_leaving_the_sprites_folder_are_refused()
    {
        using var host = new HeadlessHost();
        var root = Path.Combine(host.Engine.Folders.PersistentDataPath, "sprites");
        Directory.CreateDirectory(root);
        // Puts a real picture at the place the path points to, so that a null sprite means the
        // path was refused and not that the file was absent.
        File.Copy(Path.Combine(Application.GameDataPath, "sprites", "xbox", "buttonSouth.png"), Path.Combine(host.Engine.Folders.PersistentDataPath, "outside.png"));
        File.WriteAllText(Path.Combine(root, "Evil.json"), """
            { "m_DeviceLayoutNames": ["Gamepad"], "m_Entries": [ { "m_BindingPath": "<Gamepad>/buttonSouth", "m_Sprite": "../outside.png" } ] }
            """);
        var db = SpriteDatabaseLoader.Load(root, "Evil");
        // Only the picture is dropped: the database still loads and keeps the entry.
        Assert.Null(Assert.Single(db!.m_Entries).m_Sprite);
        Assert.Contains(host.Engine.Log.Entries, e => e.Message.Contains("outside the sprites folder refused"));
        Assert.Null(SpriteDatabaseLoader.Load(root, "Missing"));
    }
}
