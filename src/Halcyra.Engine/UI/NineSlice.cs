/*
 * Cuts the sprite's pixel rectangle and the target rectangle along the same four border lines per
 * axis, then draws each pair of matching cells as one quad.
 */
namespace Halcyra.Engine.UI;

/// <summary>Draws a sprite as nine quads so its borders keep their size while the middle stretches.</summary>
internal static class NineSlice
{
    public static void Draw(UIDrawContext context, Sprite sprite, Rect rect, Color color, bool fillCenter)
    {
        var b = sprite.Border;
        var unitToPixel = context.Scale / sprite.PixelsPerUnit;
        // Borders in target pixels, shrunk evenly when the rectangle is smaller than both together.
        float left = b.X * unitToPixel, top = b.Y * unitToPixel, right = b.Z * unitToPixel, bottom = b.W * unitToPixel;
        // Left 30 and right 10 in a width of 20 scale by 0.5 to 15 and 5, leaving no middle
        // column. The sum test prevents division by zero.
        var sx = left + right > rect.Width && left + right > 0 ? rect.Width / (left + right) : 1;
        var sy = top + bottom > rect.Height && top + bottom > 0 ? rect.Height / (top + bottom) : 1;
        left *= sx; right *= sx; top *= sy; bottom *= sy;

        var tex = sprite.Texture;
        var px = sprite.PixelRect;
        Span<float> xs = [rect.X, rect.X + left, rect.XMax - right, rect.XMax];
        Span<float> ys = [rect.Y, rect.Y + top, rect.YMax - bottom, rect.YMax];
        // Texture cuts use the unshrunk border, so a squeezed border still shows all its pixels.
        Span<float> us = [px.X / tex.Width, (px.X + b.X) / tex.Width, (px.XMax - b.Z) / tex.Width, px.XMax / tex.Width];
        Span<float> vs = [px.Y / tex.Height, (px.Y + b.Y) / tex.Height, (px.YMax - b.W) / tex.Height, px.YMax / tex.Height];
        for (var row = 0; row < 3; row++)
            for (var col = 0; col < 3; col++)
            {
                if (row == 1 && col == 1 && !fillCenter) continue;
                var dest = new Rect(xs[col], ys[row], xs[col + 1] - xs[col], ys[row + 1] - ys[row]);
                // Zero borders give empty outer cells, so such a sprite draws only its centre, or
                // nothing without fillCenter.
                if (dest.Width <= 0 || dest.Height <= 0) continue;
                var src = new Rect(us[col], vs[row], us[col + 1] - us[col], vs[row + 1] - vs[row]);
                context.List.DrawQuad(tex, dest, src, color);
            }
    }
}
