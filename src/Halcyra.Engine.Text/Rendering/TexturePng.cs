/*
 * Wraps the texture's pixels in place as a Skia image, draws them over a cleared surface and
 * encodes a snapshot of the result as PNG.
 */
using System.Runtime.InteropServices;
using SkiaSharp;

namespace Halcyra.Engine.Text;

/// <summary>Writes a texture to a PNG file, optionally over a solid background (to look at text pictures).</summary>
public static class TexturePng
{
    public static void Save(Texture2D texture, string path, Color? background = null)
    {
        ArgumentNullException.ThrowIfNull(texture);
        var info = new SKImageInfo(texture.Width, texture.Height, SKColorType.Rgba8888,
            texture.Premultiplied ? SKAlphaType.Premul : SKAlphaType.Unpremul);
        // Skia reads through a raw address, so the array must stay put until the image over it is
        // disposed; the usings end before the finally frees the handle.
        var handle = GCHandle.Alloc(texture.Pixels, GCHandleType.Pinned);
        try
        {
            using var source = SKImage.FromPixels(info, handle.AddrOfPinnedObject(), texture.Width * 4);
            using var surface = SKSurface.Create(new SKImageInfo(texture.Width, texture.Height, SKColorType.Rgba8888, SKAlphaType.Premul));
            var bg = background ?? Color.Clear;
            // The casts truncate, so a channel of 0.5 becomes 127.
            surface.Canvas.Clear(new SKColor((byte)(bg.R * 255), (byte)(bg.G * 255), (byte)(bg.B * 255), (byte)(bg.A * 255)));
            surface.Canvas.DrawImage(source, 0, 0, SKSamplingOptions.Default);
            using var image = surface.Snapshot();
            using var data = image.Encode(SKEncodedImageFormat.Png, 100);
            // Resolving the path first gives a bare file name the current directory as its folder;
            // a missing folder is created, an existing file overwritten.
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            using var file = File.Create(path);
            data.SaveTo(file);
        }
        finally
        {
            handle.Free();
        }
    }
}
