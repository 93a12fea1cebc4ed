namespace Halcyra.Engine.UI;

/// <summary>Shows a sprite (or a flat colour without one): stretched, nine-sliced or partly filled.</summary>
public class Image : Graphic, ILayoutElement
{
    private float m_FillAmount = 1;

    public Sprite? Sprite { get; set; }

    /// <summary>Drawn instead of <see cref="Sprite"/> while set (sprite-swap transitions use it).</summary>
    public Sprite? OverrideSprite { get; set; }

    /// <summary>The sprite actually drawn.</summary>
    public Sprite? ActiveSprite => OverrideSprite ?? Sprite;
    public ImageType Type { get; set; }
    public FillMethod FillMethod { get; set; }

    /// <summary>Fills from the right (horizontal) or bottom (vertical) edge instead of the left or top.</summary>
    public bool FillFromEnd { get; set; }

    /// <summary>The shown part of a filled image, 0 to 1.</summary>
    public float FillAmount
    {
        get => m_FillAmount;
        set => m_FillAmount = Math.Clamp(value, 0, 1);
    }

    /// <summary>Draws the middle of a sliced image.</summary>
    public bool FillCenter { get; set; } = true;

    /// <summary>Keeps the sprite's aspect ratio inside the rectangle (simple and filled images).</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Sizes the rectangle to the sprite's natural size.</summary>
    public void SetNativeSize()
    {
        if (Sprite is null) return;
        RectTransform.SizeDelta = Sprite.Size;
    }

    public float PreferredWidth => Sprite?.Size.X ?? 0;
    public float PreferredHeight => Sprite?.Size.Y ?? 0;
    public float MinWidth => Type == ImageType.Sliced && Sprite is not null ? (Sprite.Border.X + Sprite.Border.Z) / Sprite.PixelsPerUnit : 0;
    public float MinHeight => Type == ImageType.Sliced && Sprite is not null ? (Sprite.Border.Y + Sprite.Border.W) / Sprite.PixelsPerUnit : 0;
    public float FlexibleWidth => -1;
    public float FlexibleHeight => -1;

    /// <summary>Keeps its own colour in high contrast (a focus marker, a slider's fill, a switch's knob); every
    /// other flat plate or panel is then drawn opaque black.</summary>
    public bool KeepsColourInHighContrast { get; set; }

    /// <summary>The colour the element is drawn with before group opacity: in high contrast a flat plate (no
    /// picture, no material of its own: a film keeps its picture) is opaque black whatever its colour or state, so white text on it always reads; a clear one (a
    /// pointer's hit area) stays clear.</summary>
    public Color ContrastColor
    {
        get
        {
            var color = DrawColor;
            if (KeepsColourInHighContrast || ActiveSprite is not null || Material is not null || color.A <= 0.01f || !Engine.Accessibility.HighContrast) return color;
            return new Color(0, 0, 0, TintColor.A);
        }
    }

    protected internal override void Draw(UIDrawContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        var color = context.Fade(ContrastColor);
        var rect = context.ToPixels(RectTransform.WorldRect);
        if (color.A <= 0 || rect.Width <= 0 || rect.Height <= 0) return;
        var sprite = ActiveSprite;
        var texture = sprite?.Texture;
        var uv = sprite?.UV ?? Rect.Unit;
        if (PreserveAspect && sprite is not null && Type != ImageType.Sliced) rect = rect.Fit(sprite.PixelRect.Width, sprite.PixelRect.Height);
        switch (Type)
        {
            case ImageType.Sliced when sprite is not null && sprite.Border != default:
                NineSlice.Draw(context, sprite, rect, color, FillCenter);
                break;
            case ImageType.Filled:
                DrawFilled(context.List, texture, rect, uv, color);
                break;
            default:
                context.List.DrawQuad(texture, rect, uv, color, Material, ModifiedUV1(rect, uv, color));
                break;
        }
    }

    private void DrawFilled(DrawList list, Texture? texture, Rect rect, Rect uv, Color color)
    {
        var f = m_FillAmount;
        if (f <= 0) return;
        if (FillMethod == FillMethod.Horizontal)
        {
            var w = rect.Width * f;
            var uw = uv.Width * f;
            var x = FillFromEnd ? rect.XMax - w : rect.X;
            var u = FillFromEnd ? uv.XMax - uw : uv.X;
            list.DrawQuad(texture, rect with { X = x, Width = w }, uv with { X = u, Width = uw }, color);
        }
        else
        {
            var h = rect.Height * f;
            var vh = uv.Height * f;
            var y = FillFromEnd ? rect.YMax - h : rect.Y;
            var v = FillFromEnd ? uv.YMax - vh : uv.Y;
            list.DrawQuad(texture, rect with { Y = y, Height = h }, uv with { Y = v, Height = vh }, color);
        }
    }
}
