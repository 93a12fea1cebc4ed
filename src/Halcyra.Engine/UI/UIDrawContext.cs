namespace Halcyra.Engine.UI;

/// <summary>What an interface element needs to draw itself: the frame's draw list, the canvas scale
/// (pixels per canvas unit) and the opacity its groups leave it.</summary>
public sealed class UIDrawContext
{
    internal UIDrawContext(DrawList list, float scale)
    {
        List = list;
        Scale = scale;
    }

    public DrawList List { get; private set; }

    /// <summary>Pixels per canvas unit.</summary>
    public float Scale { get; private set; }

    /// <summary>The combined opacity of the groups above the element being drawn.</summary>
    public float Alpha { get; internal set; } = 1;

    // A canvas keeps one context and sets it up again each frame.
    internal void Reset(DrawList list, float scale)
    {
        List = list;
        Scale = scale;
        Alpha = 1;
    }

    /// <summary>Converts a rectangle in canvas units to pixels of the target.</summary>
    public Rect ToPixels(Rect canvasRect)
        => new(canvasRect.X * Scale, canvasRect.Y * Scale, canvasRect.Width * Scale, canvasRect.Height * Scale);

    /// <summary>A colour with the groups' opacity applied.</summary>
    public Color Fade(Color c) => c with { A = c.A * Alpha };
}
