using System.Buffers;

namespace Halcyra.Engine.Text;

/// <summary>Breaks shaped paragraphs into lines, orders each line visually (bidi rules L1 and L2) and places its
/// glyphs, at a given font size; the shaping itself is reused for every size tried.</summary>
internal static class TextLayout
{
    // A line's working lists, kept: only the lines themselves are new per layout.
    [ThreadStatic] private static List<(ShapedRun Run, int From, int To, byte Level)>? t_Segments;

    /// <param name="spareGlyphLists">Empty glyph lists of layouts no longer used, taken for the new lines.</param>
    public static LaidOutText Layout(ShapedText shaped, TextStyle style, float fontSize, float maxWidth, Stack<List<PlacedGlyph>>? spareGlyphLists = null)
    {
        var length = shaped.Parsed.Text.Length;
        var advances = ArrayPool<float>.Shared.Rent(length);
        try
        {
            Array.Clear(advances, 0, length);
            return Layout(shaped, style, fontSize, maxWidth, advances, spareGlyphLists);
        }
        finally
        {
            ArrayPool<float>.Shared.Return(advances);
        }
    }

    private static LaidOutText Layout(ShapedText shaped, TextStyle style, float fontSize, float maxWidth, float[] advances, Stack<List<PlacedGlyph>>? spare)
    {
        var parsed = shaped.Parsed;
        var factor = style.FontSize > 0 ? fontSize / style.FontSize : 1;
        var wrap = style.WordWrap && maxWidth > 0 && float.IsFinite(maxWidth);
        CharacterAdvances(shaped, style, factor, advances);
        var lines = new List<LaidOutLine>();
        foreach (var paragraph in shaped.Paragraphs)
        {
            var lineStart = paragraph.Start;
            while (true)
            {
                var lineEnd = wrap ? FindLineEnd(parsed.Text, advances, lineStart, paragraph.End, maxWidth) : paragraph.End;
                var last = lineEnd >= paragraph.End;
                lines.Add(BuildLine(shaped, paragraph, lineStart, lineEnd, style, factor, fontSize, last, spare));
                if (last) break;
                lineStart = lineEnd;
            }
        }
        var top = 0f;
        var width = 0f;
        for (var i = 0; i < lines.Count; i++)
        {
            if (i > 0) top += style.LineSpacing;
            lines[i].Top = top;
            top += lines[i].Ascent + lines[i].Descent;
            width = Math.Max(width, lines[i].Width);
        }
        if (style.Alignment == TextAlignment.Justified && wrap)
            foreach (var line in lines)
                if (!line.EndsParagraph) Justify(line, maxWidth);
        return new LaidOutText(lines, width, top, fontSize);
    }

    // Width of each character in units: its cluster's glyph advances (on the cluster's first character) plus spacing;
    // into zeroed advances.
    private static void CharacterAdvances(ShapedText shaped, TextStyle style, float factor, float[] advances)
    {
        var parsed = shaped.Parsed;
        foreach (var paragraph in shaped.Paragraphs)
        {
            foreach (var run in paragraph.Runs)
            {
                var previousCluster = -1;
                foreach (var g in run.Glyphs)
                {
                    var size = parsed.StyleAt(g.Cluster).Size * factor;
                    advances[g.Cluster] += g.Advance * size / run.Face.UnitsPerEm;
                    if (g.Cluster != previousCluster) advances[g.Cluster] += style.CharacterSpacing;
                    previousCluster = g.Cluster;
                }
            }
        }
    }

    // The longest line from start that fits, ending at a break opportunity when there is one; at least one character.
    private static int FindLineEnd(string text, float[] advances, int start, int end, float maxWidth)
    {
        var width = 0f;
        var lastBreak = -1;
        for (var i = start; i < end; i++)
        {
            if (i > start && LineBreaker.CanBreakBefore(text, i)) lastBreak = i;
            width += advances[i];
            // Spaces between words take room; only spaces at the end of a line may hang past the edge.
            if (LineBreaker.IsWhiteSpace(text[i])) continue;
            if (width <= maxWidth || i == start) continue;
            if (lastBreak > start) return lastBreak;
            var cut = i;
            while (cut > start + 1 && (char.IsLowSurrogate(text[cut]) || advances[cut] == 0)) cut--;
            return cut;
        }
        return end;
    }

    private static LaidOutLine BuildLine(ShapedText shaped, ShapedParagraph p, int start, int end, TextStyle style, float factor, float fontSize, bool last,
        Stack<List<PlacedGlyph>>? spare)
    {
        var parsed = shaped.Parsed;
        var text = parsed.Text;
        var n = end - start;
        var offset = start - p.Start;
        var levelArray = ArrayPool<byte>.Shared.Rent(n);
        var segments = t_Segments ??= new List<(ShapedRun Run, int From, int To, byte Level)>();
        try
        {
            var levels = levelArray.AsSpan(0, n);
            p.Levels.AsSpan(offset, n).CopyTo(levels);
            return BuildLine(shaped, p, start, end, style, factor, fontSize, last, levels, segments, spare);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(levelArray);
            segments.Clear();
        }
    }

    private static LaidOutLine BuildLine(ShapedText shaped, ShapedParagraph p, int start, int end, TextStyle style, float factor, float fontSize, bool last,
        Span<byte> levels, List<(ShapedRun Run, int From, int To, byte Level)> segments, Stack<List<PlacedGlyph>>? spare)
    {
        var parsed = shaped.Parsed;
        var text = parsed.Text;
        var n = end - start;
        BidiAlgorithm.ResetWhitespaceLevels(p.Classes.AsSpan(start - p.Start, n), levels, p.Level);
        var trailing = end;
        while (trailing > start && LineBreaker.IsWhiteSpace(text[trailing - 1])) trailing--;

        // Segments: pieces of runs on this line with one level each, then put in visual order.
        foreach (var run in p.Runs)
        {
            var from = Math.Max(run.Start, start);
            var to = Math.Min(run.End, end);
            for (var i = from; i < to;)
            {
                var j = i + 1;
                while (j < to && levels[j - start] == levels[i - start]) j++;
                segments.Add((run, i, j, levels[i - start]));
                i = j;
            }
        }
        var count = segments.Count;
        var segmentLevels = ArrayPool<byte>.Shared.Rent(count);
        var order = ArrayPool<int>.Shared.Rent(count);
        for (var i = 0; i < count; i++) segmentLevels[i] = segments[i].Level;
        BidiAlgorithm.Reorder(segmentLevels.AsSpan(0, count), order.AsSpan(0, count));

        // About a glyph per character: sized once rather than grown by doubling.
        List<PlacedGlyph> glyphs;
        if (spare is { Count: > 0 })
        {
            glyphs = spare.Pop();
            glyphs.EnsureCapacity(n);
        }
        else
        {
            glyphs = new List<PlacedGlyph>(n);
        }
        var x = 0f;
        float ascent = 0, descent = 0;
        for (var o = 0; o < count; o++)
        {
            var index = order[o];
            var (run, from, to, _) = segments[index];
            var previousCluster = -1;
            foreach (var g in run.Glyphs)
            {
                if (g.Cluster < from || g.Cluster >= to) continue;
                var styleIndex = parsed.StyleIndex[g.Cluster];
                var size = parsed.Styles[styleIndex].Size * factor;
                var unit = size / run.Face.UnitsPerEm;
                ascent = Math.Max(ascent, Math.Min(run.Face.Ascender, run.Face.UnitsPerEm * MAX_ASCENT_EM) * unit);
                descent = Math.Max(descent, Math.Min(-run.Face.Descender, run.Face.UnitsPerEm * MAX_DESCENT_EM) * unit);
                if (g.Cluster >= trailing) continue;
                var advance = g.Advance * unit + (g.Cluster != previousCluster ? style.CharacterSpacing : 0);
                previousCluster = g.Cluster;
                glyphs.Add(new PlacedGlyph(run.Face, g.GlyphId, x + g.OffsetX * unit, -g.OffsetY * unit, advance, size, styleIndex));
                x += advance;
            }
        }
        ArrayPool<byte>.Shared.Return(segmentLevels);
        ArrayPool<int>.Shared.Return(order);
        if (glyphs.Count == 0 && ascent == 0)
        {
            // An empty line still takes the height of the base font.
            var face = p.Runs.Count > 0 ? p.Runs[0].Face : null;
            ascent = face is null ? fontSize * 0.8f : face.Ascender * fontSize / face.UnitsPerEm;
            descent = face is null ? fontSize * 0.2f : -face.Descender * fontSize / face.UnitsPerEm;
        }
        return new LaidOutLine(glyphs, x, ascent, descent, last, (p.Level & 1) == 1);
    }

    // A line stands at most this high above and below its baseline, in ems, whatever the font declares: the Arabic
    // face's own extents (about two ems) would make every Arabic label half the size of a Latin one in the same box.
    // Marks that reach past these still draw; only the spacing of lines is bounded.
    private const float MAX_ASCENT_EM = 1.1f;
    private const float MAX_DESCENT_EM = 0.45f;

    // Spreads the free width over the line's spaces.
    private static void Justify(LaidOutLine line, float maxWidth)
    {
        var spaces = 0;
        foreach (var g in line.Glyphs)
            if (g.Advance > 0 && IsSpaceGlyph(g)) spaces++;
        var extra = maxWidth - line.Width;
        if (spaces == 0 || extra <= 0) return;
        var per = extra / spaces;
        var shift = 0f;
        for (var i = 0; i < line.Glyphs.Count; i++)
        {
            var g = line.Glyphs[i];
            line.Glyphs[i] = g with { X = g.X + shift };
            if (g.Advance > 0 && IsSpaceGlyph(g)) shift += per;
        }
        line.Width = maxWidth;
    }

    // A space glyph draws nothing: glyph id of the space in its face.
    private static bool IsSpaceGlyph(PlacedGlyph g)
        => g.Face.Shaper.TryGetNominalGlyph(' ', out var space) && space == g.GlyphId;
}
