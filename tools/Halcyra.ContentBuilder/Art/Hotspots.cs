namespace Halcyra.ContentBuilder.Art;

/// <summary>A hotspot over a film's picture, named after the English choice text it stands for; 0..1 of the picture.</summary>
public sealed record Hotspot(string Name, double X, double Y, double Width, double Height);

/// <summary>The hotspots the exploration and grid pictures are drawn around.</summary>
public static class Hotspots
{
    public static readonly IReadOnlyDictionary<string, Hotspot[]> ByFilm = new Dictionary<string, Hotspot[]>
    {
        ["C1_Cottage"] =
        [
            new("Desk", 90 / 1280.0, 420 / 720.0, 340 / 1280.0, 200 / 720.0),
            new("Lamp", 560 / 1280.0, 270 / 720.0, 150 / 1280.0, 200 / 720.0),
            new("Radio", 860 / 1280.0, 320 / 720.0, 230 / 1280.0, 140 / 720.0),
            new("Leave", 1120 / 1280.0, 180 / 720.0, 140 / 1280.0, 420 / 720.0),
        ],
        ["C2_Grid"] = GridRow("Moon", "Anchor", "Gull", "Star", "Wave"),
    };

    /// <summary>Slot rectangle (pixels) of the grid icons in the terminal picture.</summary>
    public static (int X, int Y, int Size) GridSlot(int index) => (170 + index * 200, 240, 150);

    private static Hotspot[] GridRow(params string[] names)
        => names.Select((n, i) =>
        {
            var (x, y, size) = GridSlot(i);
            return new Hotspot(n, x / 1280.0, y / 720.0, size / 1280.0, size / 720.0);
        }).ToArray();
}
