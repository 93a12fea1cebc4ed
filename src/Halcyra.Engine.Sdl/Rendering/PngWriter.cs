/*
 * Encodes an opaque copy of the image in memory and touches the disk only once encoding has
 * succeeded.
 */
using SkiaSharp;

namespace Halcyra.Engine.Sdl;

/// <summary>Writes read-back pixels as an opaque PNG (the window shows the picture over black).</summary>
public static class PngWriter
{
    public static void Write(PixelImage image, string path)
    {
        ArgumentNullException.ThrowIfNull(image);
        ArgumentException.ThrowIfNullOrEmpty(path);
        var rgba = (byte[])image.Rgba.Clone();
        // Alpha is every fourth byte from index 3; colours are premultiplied, so forcing 255
        // leaves them as blended over black.
        for (var i = 3; i < rgba.Length; i += 4) rgba[i] = 255;
        var info = new SKImageInfo(image.Width, image.Height, SKColorType.Rgba8888, SKAlphaType.Opaque);
        using var bitmap = new SKBitmap();
        // The bitmap reads this array in place, so it must not move until encoding ends.
        var handle = System.Runtime.InteropServices.GCHandle.Alloc(rgba, System.Runtime.InteropServices.GCHandleType.Pinned);
        try
        {
            bitmap.InstallPixels(info, handle.AddrOfPinnedObject(), info.RowBytes);
            using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100)
                ?? throw new InvalidOperationException("PNG encoding failed");
            // A bare file name resolves against the current directory here.
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            File.WriteAllBytes(path, data.ToArray());
        }
        finally
        {
            handle.Free();
        }
    }
}
