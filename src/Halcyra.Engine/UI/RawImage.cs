namespace Halcyra.Engine.UI;

/// <summary>Shows any texture: a picture, a render target or a film frame (a flat colour without one).</summary>
public sealed class RawImage : Graphic
{
    public Texture? Texture { get; set; }

    /// <summary>The part of the texture shown, in 0-1 coordinates, y down.</summary>
    public Rect UVRect { get; set; } = Rect.Unit;

    /// <summary>Letterboxes the texture inside the rectangle instead of stretching it.</summary>
    public bool PreserveAspect { get; set; }

    protected internal override void Draw(UIDrawContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        var rect = context.ToPixels(RectTransform.WorldRect);
        var texture = Texture is { IsReleased: false } t ? t : null;
        if (PreserveAspect && texture is not null) rect = rect.Fit(texture.Width * UVRect.Width, texture.Height * UVRect.Height);
        context.List.DrawQuad(texture, rect, UVRect, context.Fade(DrawColor));
    }
}
