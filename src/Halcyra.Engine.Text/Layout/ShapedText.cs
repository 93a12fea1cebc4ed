namespace Halcyra.Engine.Text;

/// <summary>One glyph as the shaper gave it, in the font units of its face.</summary>
internal struct ShapedGlyph
{
    public ushort GlyphId;

    /// <summary>Index of the first character of the glyph's cluster within the whole text.</summary>
    public int Cluster;
    public int Advance;
    public int OffsetX;
    public int OffsetY;
}

/// <summary>Characters of one paragraph shaped together: one face, one bidi level; glyphs in visual order.</summary>
internal sealed class ShapedRun(FontFace face, int start, int end, byte level, ShapedGlyph[] glyphs)
{
    public FontFace Face { get; } = face;
    public int Start { get; } = start;
    public int End { get; } = end;
    public byte Level { get; } = level;
    public ShapedGlyph[] Glyphs { get; } = glyphs;
}

/// <summary>A paragraph of the text (between line breaks): its bidi classes and levels per character and its runs
/// in logical order. Indices refer to the whole text.</summary>
internal sealed class ShapedParagraph(int start, int end, int level, BidiClass[] classes, byte[] levels, List<ShapedRun> runs)
{
    public int Start { get; } = start;
    public int End { get; } = end;
    public int Level { get; } = level;
    public BidiClass[] Classes { get; } = classes;
    public byte[] Levels { get; } = levels;
    public List<ShapedRun> Runs { get; } = runs;
}

/// <summary>A parsed text shaped once in font units; layout at any size reuses it.</summary>
internal sealed class ShapedText(ParsedText parsed, List<ShapedParagraph> paragraphs)
{
    public ParsedText Parsed { get; } = parsed;
    public List<ShapedParagraph> Paragraphs { get; } = paragraphs;
}
