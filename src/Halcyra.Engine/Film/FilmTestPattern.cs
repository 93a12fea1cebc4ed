namespace Halcyra.Engine.Film;

/// <summary>Reads the identity strip that the test films (tools/films) carry along their top edge: 25 cells,
/// a white guard cell, 16 bits of frame number and 8 bits of film id, least significant first.</summary>
public static class FilmTestPattern
{
    public const int CELLS = 25;

    /// <summary>(film, frame) of the picture, or null when the strip is not there (black or foreign picture).</summary>
    public static (int Film, int Frame)? Read(YuvTexture picture)
    {
        ArgumentNullException.ThrowIfNull(picture);
        if (picture.Width < CELLS || picture.Height < 4) return null;
        var strip = Math.Max(picture.Height / 12, 4);
        var row = strip / 2;
        if (!Bit(picture, row, 0)) return null;
        var value = 0;
        for (var c = 1; c < CELLS; c++)
            if (Bit(picture, row, c)) value |= 1 << (c - 1);
        return (value >> 16, value & 0xFFFF);
    }

    private static bool Bit(YuvTexture picture, int row, int cell)
    {
        var x = (int)((cell + 0.5) * picture.Width / CELLS);
        return picture.LumaAt(x, row) > 128;
    }
}
