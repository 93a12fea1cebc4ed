/*
 * Tests SpriteDatabaseLoader, which reads a JSON database of input pictures from a folder and
 * decodes its PNG files. The first test walks through the shipped databases and checks every
 * entry. The others use small files or bytes made on the spot to show what happens to a path that
 * leaves the folder, a missing database and damaged picture data.
 */
using Halcyra.Engine;
using Halcyra.UI;
using Xunit;

namespace Halcyra.Core.Tests.UI;

public sealed class SpriteDatabaseTests
{
    /// <summary>
    /// Each row gives a database name, one layout it must list and its exact number of entries, so
    /// adding or removing a shipped entry means changing the number here.
    /// </summary>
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
        // Each entry needs a picture 96 pixels wide, a single variant named "Pressed" and a
        // binding path that can be parsed. Assert.Single returns the one variant it found.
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
        // A real picture is copied next to the folder, so the refusal is due to where the file
        // lies and not to its being absent or unreadable.
        File.Copy(Path.Combine(Application.GameDataPath, "sprites", "xbox", "buttonSouth.png"), Path.Combine(host.Engine.Folders.PersistentDataPath, "outside.png"));
        File.WriteAllText(Path.Combine(root, "Evil.json"), """
            { "m_DeviceLayoutNames": ["Gamepad"], "m_Entries": [ { "m_BindingPath": "<Gamepad>/buttonSouth", "m_Sprite": "../outside.png" } ] }
            """);
        var db = SpriteDatabaseLoader.Load(root, "Evil");
        // Only the picture is refused: the database still loads and keeps the entry with a null
        // sprite.
        Assert.Null(Assert.Single(db!.m_Entries).m_Sprite);
        Assert.Contains(host.Engine.Log.Entries, e => e.Message.Contains("outside the sprites folder refused"));
        Assert.Null(SpriteDatabaseLoader.Load(root, "Missing"));
    }

    [Fact]
    public void A_picture_is_decoded_when_first_asked_for_its_pixels_and_a_cut_off_one_is_transparent()
    {
        using var host = new HeadlessHost();
        // A 3x2 picture with a half-transparent pixel, written by the same library the game reads pictures with.
        using var bitmap = new SkiaSharp.SKBitmap(new SkiaSharp.SKImageInfo(3, 2, SkiaSharp.SKColorType.Rgba8888, SkiaSharp.SKAlphaType.Unpremul));
        bitmap.SetPixel(0, 0, new SkiaSharp.SKColor(255, 0, 0, 255));
        // The bitmap is not premultiplied, so the blue stays 255 and is not scaled down by the
        // alpha of 128.
        bitmap.SetPixel(2, 1, new SkiaSharp.SKColor(0, 0, 255, 128));
        using var encoded = bitmap.Encode(SkiaSharp.SKEncodedImageFormat.Png, 100);
        var png = encoded.ToArray();

        var texture = SpriteDatabaseLoader.DecodePng("Small", png);
        Assert.NotNull(texture);
        Assert.Equal((3, 2), (texture.Width, texture.Height));
        Assert.True(texture.PixelsPending);
        var pixels = texture.Pixels;
        Assert.False(texture.PixelsPending);
        Assert.Equal([255, 0, 0, 255], pixels[..4]);
        // Four bytes per pixel and three pixels per row put pixel (2, 1) at (1 * 3 + 2) * 4 = 20.
        Assert.Equal([0, 0, 255, 128], pixels[20..24]);
        // A second read returns the same array, so the picture is decoded only once.
        Assert.Same(pixels, texture.Pixels);

        // The header is whole but the picture data is cut off after its first bytes: the size is known, and the rows
        // it does not hold are transparent.
        var data = png.AsSpan().IndexOf("IDAT"u8);
        // Keeps the four letters of IDAT and two bytes of data after them, too little to yield a
        // row.
        var damaged = SpriteDatabaseLoader.DecodePng("Damaged", png[..(data + 6)]);
        Assert.NotNull(damaged);
        Assert.Equal((3, 2), (damaged.Width, damaged.Height));
        Assert.All(damaged.Pixels, b => Assert.Equal(0, b));
        // 3 * 2 * 4 = 24 bytes. Without this check an empty array would pass the test for zeros
        // above.
        Assert.Equal(24, damaged.Pixels.Length);
        // Bytes that are not a picture at all give null, unlike a cut-off picture, which still
        // gives a texture.
        Assert.Null(SpriteDatabaseLoader.DecodePng("Text", "not a picture"u8.ToArray()));
    }
}
