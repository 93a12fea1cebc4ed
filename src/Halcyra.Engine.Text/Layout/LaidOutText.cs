namespace Halcyra.Engine.Text;

/// <summary>A glyph placed on its line: x from the line's left edge, y from the baseline (down is positive), in units.</summary>
internal readonly record struct PlacedGlyph(FontFace Face, ushort GlyphId, float X, float Y, float Advance, float Size, ushort Style);

/// <summary>One line of laid-out text; <see cref="Width"/> leaves out trailing white space.</summary>
internal sealed class LaidOutLine(List<PlacedGlyph> glyphs, float width, float ascent, float descent, bool endsParagraph, bool rightToLeft)
{
    public List<PlacedGlyph> Glyphs { get; } = glyphs;
    public float Width { get; set; } = width;
    public float Ascent { get; } = ascent;
    public float Descent { get; } = descent;
    public bool EndsParagraph { get; } = endsParagraph;
    public bool RightToLeft { get; } = rightToLeft;

    /// <summary>Top of the line box within the block, set by the layout.</summary>
    public float Top { get; set; }
}

/// <summary>Lines of a text laid out at one font size and width.</summary>
internal sealed class LaidOutText(List<LaidOutLine> lines, float width, float height, float fontSize)
{
    public List<LaidOutLine> Lines { get; } = lines;
    public float Width { get; } = width;
    public float Height { get; } = height;
    public float FontSize { get; } = fontSize;
}
