using System.Numerics;
using Halcyra.Engine;
using Halcyra.Engine.UI;

namespace Halcyra.Game;

/// <summary>The on-screen buttons' pictures, drawn once per scene with smooth edges: the pause bars and the skip
/// arrows (pointing the way the layout reads).</summary>
internal static class ScreenIcons
{
    private const int SIZE = 64;

    public static Sprite Pause() => Draw("PauseIcon", (x, y) => Math.Min(Box(x, y, 22, 32, 7, 20), Box(x, y, 42, 32, 7, 20)));

    /// <summary>Two arrow heads and a bar, pointing right (or left, mirrored).</summary>
    public static Sprite Skip(bool mirrored) => Draw(mirrored ? "SkipIconMirrored" : "SkipIcon", (x, y) =>
    {
        if (mirrored) x = SIZE - x;
        var first = Triangle(x, y, 10, 30);
        var second = Triangle(x, y, 28, 48);
        var bar = Box(x, y, 52, 32, 3.5f, 18);
        return Math.Min(Math.Min(first, second), bar);
    });

    // Signed distance (pixels, negative inside) to an arrow head from x0 to its point at x1, centred at y 32.
    private static float Triangle(float x, float y, float x0, float x1)
    {
        var half = (x1 - x0) * 0.9f;
        var dy = Math.Abs(y - 32);
        // The slanted edge, normalised, and the flat back.
        var slope = half / (x1 - x0);
        var edge = ((x - x0) * slope + dy - half) / MathF.Sqrt(1 + slope * slope);
        var back = x0 - x;
        return Math.Max(edge, back);
    }

    private static float Box(float x, float y, float cx, float cy, float hw, float hh)
    {
        var dx = Math.Abs(x - cx) - hw;
        var dy = Math.Abs(y - cy) - hh;
        return new Vector2(Math.Max(dx, 0), Math.Max(dy, 0)).Length() + Math.Min(Math.Max(dx, dy), 0);
    }

    private static Sprite Draw(string name, Func<float, float, float> distance)
    {
        var texture = new Texture2D(name, SIZE, SIZE, premultiplied: true);
        var p = texture.Pixels;
        for (var y = 0; y < SIZE; y++)
            for (var x = 0; x < SIZE; x++)
            {
                var coverage = Math.Clamp(0.5f - distance(x + 0.5f, y + 0.5f), 0, 1);
                var v = (byte)(coverage * 255);
                var i = (y * SIZE + x) * 4;
                p[i] = p[i + 1] = p[i + 2] = p[i + 3] = v;
            }
        texture.Apply();
        return new Sprite(name, texture);
    }
}

/// <summary>An image whose picture follows the layout's direction (an arrow that points the way the text reads).</summary>
public sealed class MirroredSprite : Component, Halcyra.UI.IMirrorable
{
    public Image? Target;
    public Sprite? LeftToRight;
    public Sprite? RightToLeft;

    public void SetMirrored(bool mirrored)
    {
        if (Target is not null) Target.Sprite = mirrored ? RightToLeft : LeftToRight;
    }
}
