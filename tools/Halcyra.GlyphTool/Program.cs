using Halcyra.GlyphTool;

// Draws the input glyph pictures and their sprite databases into content/sprites, and synthesises the interface
// sounds into content/sounds. Usage: Halcyra.GlyphTool [content folder]
var content = args.Length > 0 ? args[0] : FindContent(AppContext.BaseDirectory) ?? FindContent(Directory.GetCurrentDirectory());
if (content is null)
{
    Console.Error.WriteLine("content folder not found; pass it as the first argument");
    return 1;
}
var font = Path.Combine(content, "fonts", "NotoSans-Bold.ttf");
var sprites = Path.Combine(content, "sprites");
var count = 0;
foreach (var set in GlyphSets.All)
{
    count += set.Write(sprites, font);
    Console.WriteLine($"{set.Name}: {set.Entries.Count} glyphs");
}
var sounds = InterfaceSounds.Write(Path.Combine(content, "sounds"));
Console.WriteLine($"{count} pictures in {sprites}, {sounds} sounds");
return 0;

static string? FindContent(string start)
{
    for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
    {
        var candidate = Path.Combine(dir.FullName, "content");
        if (File.Exists(Path.Combine(candidate, "content.json"))) return candidate;
    }
    return null;
}
