using System.Numerics;

namespace Halcyra.Engine.UI;

/// <summary>A region of a texture with optional nine-slice borders, in texture pixels.</summary>
public sealed class Sprite
{
    public Sprite(string name, Texture texture, Rect? pixelRect = null, Vector4 border = default, float pixelsPerUnit = 1)
    {
        ArgumentNullException.ThrowIfNull(texture);
        Name = name;
        Texture = texture;
        PixelRect = pixelRect ?? new Rect(0, 0, texture.Width, texture.Height);
        Border = border;
        PixelsPerUnit = pixelsPerUnit <= 0 ? 1 : pixelsPerUnit;
    }

    public string Name { get; }
    public Texture Texture { get; }

    /// <summary>The region inside the texture, in pixels, y down.</summary>
    public Rect PixelRect { get; }

    /// <summary>Nine-slice borders in pixels: left (X), top (Y), right (Z), bottom (W).</summary>
    public Vector4 Border { get; }

    /// <summary>Texture pixels per canvas unit for borders and native size.</summary>
    public float PixelsPerUnit { get; }

    /// <summary>The natural size in canvas units.</summary>
    public Vector2 Size => new(PixelRect.Width / PixelsPerUnit, PixelRect.Height / PixelsPerUnit);

    /// <summary>The region in 0-1 texture coordinates.</summary>
    public Rect UV => new(PixelRect.X / Texture.Width, PixelRect.Y / Texture.Height,
        PixelRect.Width / Texture.Width, PixelRect.Height / Texture.Height);

    public override string ToString() => Name;
}
