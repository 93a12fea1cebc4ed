namespace Halcyra.Engine.Sdl;

/// <summary>Pixels read back from the GPU: RGBA8, premultiplied, top row first.</summary>
public sealed class PixelImage(int width, int height, byte[] rgba)
{
    public int Width { get; } = width;
    public int Height { get; } = height;
    public byte[] Rgba { get; } = rgba;

    public (byte R, byte G, byte B, byte A) this[int x, int y]
    {
        get
        {
            var i = (y * Width + x) * 4;
            return (Rgba[i], Rgba[i + 1], Rgba[i + 2], Rgba[i + 3]);
        }
    }

    /// <summary>How many different colours the picture holds (a blank screenshot has one).</summary>
    public int CountColors(int limit = int.MaxValue)
    {
        var seen = new HashSet<int>();
        for (var i = 0; i < Rgba.Length && seen.Count < limit; i += 4)
            seen.Add(BitConverter.ToInt32(Rgba, i));
        return seen.Count;
    }
}
