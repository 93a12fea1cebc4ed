/*
 * Renders a list of glyphs to square PNG files and writes the JSON record that ties control paths
 * to those pictures. Write passes each glyph's drawing delegate to Save twice, with only the
 * pressed flag of GlyphPaint differing, and collects one record per glyph for the JSON written at
 * the end.
 */
using System.Text.Json;
using SkiaSharp;

namespace Halcyra.GlyphTool;

/// <summary>One glyph: the control path it stands for, its file name and how to draw it.</summary>
internal sealed record Glyph(string Path, string File, Action<SKCanvas, GlyphPaint> Draw, string OverrideName = "");

/// <summary>A sprite database: the layouts it serves and its glyphs, written as PNG pictures plus a JSON record.
/// Every glyph also gets a "Pressed" variant, drawn darker and shifted down.</summary>
internal sealed class GlyphSet(string name, string folder, string[] layouts, List<Glyph> entries)
{
    /// <summary>
    /// Width and height of each picture in pixels; whatever a delegate draws outside this square is
    /// lost.
    /// </summary>
    public const int SIZE = 96;

    private static readonly JsonSerializerOptions s_Indented = new() { WriteIndented = true };

    public string Name { get; } = name;
    public List<Glyph> Entries { get; } = entries;

    /// <summary>
    /// Returns the number of pictures, without the JSON: 10 glyphs give 20. File names must be
    /// unique within the set, "_pressed" names included, since a later picture overwrites an
    /// earlier one.
    /// </summary>
    public int Write(string spritesFolder, string fontPath)
    {
        var dir = Path.Combine(spritesFolder, folder);
        Directory.CreateDirectory(dir);
        // A missing font file does not stop the run; text is then drawn in the default typeface.
        using var typeface = File.Exists(fontPath) ? SKTypeface.FromFile(fontPath) : SKTypeface.Default;
        var written = 0;
        var records = new List<object>();
        foreach (var g in Entries)
        {
            Save(Path.Combine(dir, g.File + ".png"), c => g.Draw(c, new GlyphPaint(typeface, false)));
            Save(Path.Combine(dir, g.File + "_pressed.png"), c => g.Draw(c, new GlyphPaint(typeface, true)));
            written += 2;
            // Picture paths are relative to the sprites folder and joined with "/" rather than
            // Path.Combine, so the record reads the same on each platform.
            records.Add(new Dictionary<string, object>
            {
                ["m_BindingPath"] = g.Path,
                ["m_Sprite"] = folder + "/" + g.File + ".png",
                ["m_OverrideName"] = g.OverrideName,
                ["m_SpriteVariants"] = new[] { new Dictionary<string, string> { ["m_Name"] = "Pressed", ["m_Sprite"] = folder + "/" + g.File + "_pressed.png" } },
            });
        }
        var db = new Dictionary<string, object> { ["m_DeviceLayoutNames"] = layouts, ["m_Entries"] = records };
        // Written after the pictures, so a drawing that throws leaves an earlier JSON as it was.
        File.WriteAllText(Path.Combine(spritesFolder, Name + ".json"), JsonSerializer.Serialize(db, s_Indented) + "\n");
        return written;
    }

    private static void Save(string path, Action<SKCanvas> draw)
    {
        using var surface = SKSurface.Create(new SKImageInfo(SIZE, SIZE, SKColorType.Rgba8888, SKAlphaType.Premul));
        var canvas = surface.Canvas;
        canvas.Clear(SKColors.Transparent);
        draw(canvas);
        using var image = surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        // Opened only once encoding is done; File.Create truncates an existing picture.
        using var file = File.Create(path);
        data.SaveTo(file);
    }
}
