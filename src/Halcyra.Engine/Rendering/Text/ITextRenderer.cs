using System.Numerics;

namespace Halcyra.Engine;

/// <summary>Lays out and rasterises (rich) text. The text layer registers its implementation in
/// <see cref="TextRendering.Renderer"/>; interface labels call it only when their text, style or size changed.</summary>
public interface ITextRenderer
{
    /// <summary>Draws the text into a premultiplied texture of the rectangle's size times <paramref name="scale"/>.</summary>
    RenderedText Render(string text, TextStyle style, Vector2 size, float scale);

    /// <summary>Like <see cref="Render"/>, but into the caller's own texture, whose pixels are reused while the size
    /// stays (no picture is cached): for text that keeps changing. A renderer without it makes a new picture.</summary>
    RenderedText RenderInto(Texture2D target, string text, TextStyle style, Vector2 size, float scale) => Render(text, style, size, scale);

    /// <summary>The size the text needs (width up to <paramref name="maxWidth"/> when wrapping), in units.</summary>
    Vector2 Measure(string text, TextStyle style, float maxWidth);
}

/// <summary>The outcome of <see cref="ITextRenderer.Render"/>: the picture, the font size actually used (after auto-size)
/// and the laid-out size in units.</summary>
public sealed record RenderedText(Texture2D? Texture, float FontSize, Vector2 TextSize, int LineCount);

/// <summary>Where the text renderer of the running process is found (null until the text layer registers).</summary>
public static class TextRendering
{
    private static readonly EngineLocal<ITextRenderer?> s_Renderer = new(null);

    public static ITextRenderer? Renderer
    {
        get => s_Renderer.Value;
        set => s_Renderer.Value = value;
    }
}
