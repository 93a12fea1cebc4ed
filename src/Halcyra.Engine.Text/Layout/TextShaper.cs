using System.Buffers;
using HarfBuzzSharp;
using HbBuffer = HarfBuzzSharp.Buffer;

namespace Halcyra.Engine.Text;

/// <summary>Turns parsed text into glyphs: bidi levels per paragraph, a face per character from the fallback
/// chain, and HarfBuzz shaping of each run with the whole paragraph as context, so that Arabic letters join
/// across colour and other style changes.</summary>
internal sealed class TextShaper : IDisposable
{
    private readonly FontLibrary m_Fonts;
    private readonly HbBuffer m_Buffer = new();

    public TextShaper(FontLibrary fonts) => m_Fonts = fonts;

    public ShapedText Shape(ParsedText parsed, string family, BidiDirection direction)
    {
        var text = parsed.Text;
        var paragraphs = new List<ShapedParagraph>();
        var start = 0;
        while (true)
        {
            var end = text.IndexOf('\n', start);
            if (end < 0) end = text.Length;
            paragraphs.Add(ShapeParagraph(parsed, start, end, family, direction));
            if (end == text.Length) break;
            start = end + 1;
        }
        return new ShapedText(parsed, paragraphs);
    }

    private ShapedParagraph ShapeParagraph(ParsedText parsed, int start, int end, string family, BidiDirection direction)
    {
        var n = end - start;
        // Code points and faces are needed only while shaping: rented, so a new line leaves only what it keeps.
        var codePointArray = ArrayPool<int>.Shared.Rent(n);
        var faceArray = ArrayPool<FontFace>.Shared.Rent(n);
        try
        {
            return ShapeParagraph(parsed, start, end, family, direction, codePointArray.AsSpan(0, n), faceArray.AsSpan(0, n));
        }
        finally
        {
            ArrayPool<int>.Shared.Return(codePointArray);
            ArrayPool<FontFace>.Shared.Return(faceArray, clearArray: true);
        }
    }

    private ShapedParagraph ShapeParagraph(ParsedText parsed, int start, int end, string family, BidiDirection direction, Span<int> codePoints, Span<FontFace> faces)
    {
        var text = parsed.Text;
        var n = end - start;
        var classes = new BidiClass[n];
        for (var i = 0; i < n; i++)
        {
            var c = text[start + i];
            if (char.IsHighSurrogate(c) && i + 1 < n && char.IsLowSurrogate(text[start + i + 1]))
            {
                codePoints[i] = char.ConvertToUtf32(c, text[start + i + 1]);
                classes[i] = BidiTables.GetClass(codePoints[i]);
                // The low half is left out of resolution and takes the level of its high half.
                codePoints[i + 1] = 0;
                classes[++i] = BidiClass.BN;
                continue;
            }
            codePoints[i] = c;
            classes[i] = BidiTables.GetClass(c);
        }
        var level = BidiAlgorithm.GetParagraphLevel(classes, direction);
        var levels = new byte[n];
        BidiAlgorithm.ResolveLevels(codePoints, classes, level, levels);

        AssignFaces(parsed, start, codePoints, classes, family, faces);
        var runs = new List<ShapedRun>();
        var runStart = 0;
        for (var i = 1; i <= n; i++)
        {
            if (i < n && levels[i] == levels[runStart] && faces[i] == faces[runStart]) continue;
            runs.Add(ShapeRun(text, start, end, start + runStart, start + i, faces[runStart], levels[runStart]));
            runStart = i;
        }
        return new ShapedParagraph(start, end, level, classes, levels, runs);
    }

    private void AssignFaces(ParsedText parsed, int start, ReadOnlySpan<int> codePoints, BidiClass[] classes, string family, Span<FontFace> faces)
    {
        var n = codePoints.Length;
        FontFace? previous = null;
        for (var i = 0; i < n; i++)
        {
            var style = parsed.StyleAt(start + i);
            var chain = m_Fonts.GetChain(family, style.Bold, style.Italic);
            var cp = codePoints[i];
            FontFace? face = null;
            // Marks, joiners and the low half of a pair stay with the character before them; neutrals (spaces,
            // digits, punctuation) keep its face when it has them, so a run does not split at every space.
            if (previous is not null)
            {
                if (classes[i] is BidiClass.NSM or BidiClass.BN) face = previous;
                else if (IsNeutral(classes[i]) && Array.IndexOf(chain, previous) >= 0 && previous.HasGlyph(cp)) face = previous;
            }
            if (face is null)
            {
                foreach (var candidate in chain)
                {
                    if (!candidate.HasGlyph(cp)) continue;
                    face = candidate;
                    break;
                }
            }
            face ??= chain[0];
            faces[i] = face;
            previous = face;
        }
    }

    private static bool IsNeutral(BidiClass c) => c is BidiClass.WS or BidiClass.ON or BidiClass.CS or BidiClass.ES
        or BidiClass.ET or BidiClass.EN or BidiClass.S;

    private ShapedRun ShapeRun(string text, int paragraphStart, int paragraphEnd, int start, int end, FontFace face, byte level)
    {
        var buffer = m_Buffer;
        buffer.ClearContents();
        // The whole paragraph goes in as context; only [start, end) is shaped.
        buffer.AddUtf16(text.AsSpan(paragraphStart, paragraphEnd - paragraphStart), start - paragraphStart, end - start);
        buffer.GuessSegmentProperties();
        buffer.Direction = (level & 1) == 1 ? Direction.RightToLeft : Direction.LeftToRight;
        face.Shaper.Shape(buffer);
        var infos = buffer.GetGlyphInfoSpan();
        var positions = buffer.GetGlyphPositionSpan();
        var glyphs = new ShapedGlyph[infos.Length];
        for (var g = 0; g < glyphs.Length; g++)
        {
            glyphs[g] = new ShapedGlyph
            {
                GlyphId = (ushort)infos[g].Codepoint,
                Cluster = paragraphStart + (int)infos[g].Cluster,
                Advance = positions[g].XAdvance,
                OffsetX = positions[g].XOffset,
                OffsetY = positions[g].YOffset,
            };
        }
        return new ShapedRun(face, start, end, level, glyphs);
    }

    public void Dispose() => m_Buffer.Dispose();
}
