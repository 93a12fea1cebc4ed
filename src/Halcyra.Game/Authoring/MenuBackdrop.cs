using Halcyra.Engine;
using Halcyra.Engine.UI;

namespace Halcyra.Game;

/// <summary>The main menu's designed backing over its film: a shade that deepens towards the side the title and entries
/// stand on (the reading side, so it mirrors for right-to-left languages), and a soft vignette that darkens the
/// screen's edges. The film stays visible everywhere; nothing is a hard-edged band.</summary>
public static class MenuBackdrop
{
    /// <summary>The shade's colour, the night blue of the menus' plates.</summary>
    public static readonly Color Shade = new(0.02f, 0.03f, 0.06f, 1);

    private static readonly Lazy<Sprite>[] s_Shades = [new(() => BuildShade(false)), new(() => BuildShade(true))];
    private static readonly Lazy<Sprite> s_Vignette = new(BuildVignette);

    /// <summary>Makes the pictures on a worker thread, so that the menu's first frame does not.</summary>
    public static Task Prepare() => Task.Run(() =>
    {
        _ = s_Vignette.Value;
        foreach (var shade in s_Shades) _ = shade.Value;
    });

    /// <summary>Opaque (0.9) at the reading side's edge, clear at the far side, easing out so no edge shows.</summary>
    public static Sprite SideShade(bool fromRight) => s_Shades[fromRight ? 1 : 0].Value;

    private static Sprite BuildShade(bool fromRight)
    {
        const int width = 256;
        var texture = new Texture2D(fromRight ? "MenuShadeRight" : "MenuShadeLeft", width, 1);
        for (var x = 0; x < width; x++)
        {
            var t = (fromRight ? width - 1 - x : x) / (float)(width - 1);
            // Flat behind the entries' column, then a smooth fall to nothing.
            var fall = Math.Clamp((t - 0.35f) / 0.65f, 0, 1);
            var alpha = 0.9f * (1 - fall * fall * (3 - 2 * fall));
            Put(texture, x, 0, alpha);
        }
        texture.Apply();
        return new Sprite(texture.Name, texture);
    }

    /// <summary>Clear in the middle, up to 0.6 in the corners.</summary>
    public static Sprite Vignette() => s_Vignette.Value;

    private static Sprite BuildVignette()
    {
        const int width = 160, height = 90;
        var texture = new Texture2D("MenuVignette", width, height);
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
            {
                var dx = (x + 0.5f) / width * 2 - 1;
                var dy = (y + 0.5f) / height * 2 - 1;
                var d = Math.Clamp((MathF.Sqrt(dx * dx + dy * dy) - 0.55f) / 0.85f, 0, 1);
                Put(texture, x, y, 0.6f * d * d);
            }
        texture.Apply();
        return new Sprite(texture.Name, texture);
    }

    private static void Put(Texture2D texture, int x, int y, float alpha)
    {
        var i = (y * texture.Width + x) * 4;
        var p = texture.Pixels;
        p[i] = (byte)(Shade.R * 255);
        p[i + 1] = (byte)(Shade.G * 255);
        p[i + 2] = (byte)(Shade.B * 255);
        p[i + 3] = (byte)Math.Clamp(alpha * 255, 0, 255);
    }
}
