namespace Halcyra.Engine;

/// <summary>An axis-aligned rectangle: position of its minimum corner and its size.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public float CenterX => X + Width / 2;
    public float CenterY => Y + Height / 2;
    public static Rect Unit => new(0, 0, 1, 1);

    public bool Contains(float x, float y) => x >= X && x < XMax && y >= Y && y < YMax;

    public Rect Intersect(Rect o)
    {
        var x = Math.Max(X, o.X);
        var y = Math.Max(Y, o.Y);
        var w = Math.Min(XMax, o.XMax) - x;
        var h = Math.Min(YMax, o.YMax) - y;
        return new Rect(x, y, Math.Max(0, w), Math.Max(0, h));
    }

    /// <summary>The largest rectangle of the given aspect ratio centred inside this one (letterbox or pillarbox).</summary>
    public Rect Fit(float contentWidth, float contentHeight)
    {
        if (contentWidth <= 0 || contentHeight <= 0 || Width <= 0 || Height <= 0) return this;
        var scale = Math.Min(Width / contentWidth, Height / contentHeight);
        var w = contentWidth * scale;
        var h = contentHeight * scale;
        return new Rect(X + (Width - w) / 2, Y + (Height - h) / 2, w, h);
    }
}
