namespace Halcyra.Engine.Text;

/// <summary>The Unicode bidirectional algorithm for paragraphs without explicit embeddings or overrides (those controls
/// are stripped before layout): isolates, weak and neutral types, paired brackets, implicit levels and line
/// reordering.</summary>
public static class BidiAlgorithm
{
    /// <summary>
    /// Capacity of the stack of open brackets in FindBracketPairs; one more opening bracket ends
    /// the search.
    /// </summary>
    private const int MAX_BRACKET_DEPTH = 63;

    /// <summary>True for the embedding, override and isolate controls (the text layer keeps only the isolates).</summary>
    public static bool IsExplicitControl(int codePoint) => codePoint is (>= 0x202A and <= 0x202E) or (>= 0x2066 and <= 0x2069);

    /// <summary>Classes of the code points.</summary>
    public static void GetClasses(ReadOnlySpan<int> codePoints, Span<BidiClass> classes)
    {
        for (var i = 0; i < codePoints.Length; i++) classes[i] = BidiTables.GetClass(codePoints[i]);
    }

    /// <summary>The paragraph embedding level (0 or 1).</summary>
    public static int GetParagraphLevel(ReadOnlySpan<BidiClass> classes, BidiDirection direction)
    {
        if (direction == BidiDirection.LeftToRight) return 0;
        if (direction == BidiDirection.RightToLeft) return 1;
        // Text inside isolates does not count towards the direction: RLI R PDI L gives 0, from the
        // L. A PDI without an opener is ignored, and an isolate that is never closed hides the
        // rest of the paragraph.
        var isolates = 0;
        foreach (var c in classes)
        {
            switch (c)
            {
                case BidiClass.LRI or BidiClass.RLI or BidiClass.FSI: isolates++; break;
                case BidiClass.PDI: if (isolates > 0) isolates--; break;
                case BidiClass.L when isolates == 0: return 0;
                case BidiClass.R or BidiClass.AL when isolates == 0: return 1;
            }
        }
        return 0;
    }

    /// <summary>Characters that the algorithm leaves out of resolution (boundary neutrals and explicit controls).</summary>
    public static bool IsRemoved(BidiClass c) => c is BidiClass.BN or BidiClass.LRE or BidiClass.RLE or BidiClass.LRO
        or BidiClass.RLO or BidiClass.PDF;

    /// <summary>Resolves the embedding level of every character of one paragraph. Removed characters take the level
    /// of the character before them.</summary>
    public static void ResolveLevels(ReadOnlySpan<int> codePoints, ReadOnlySpan<BidiClass> classes, int paragraphLevel, Span<byte> levels)
    {
        var n = classes.Length;
        var index = new int[n];
        var m = 0;
        for (var i = 0; i < n; i++)
        {
            if (IsRemoved(classes[i])) continue;
            index[m++] = i;
            if (classes[i] is not (BidiClass.LRI or BidiClass.RLI or BidiClass.FSI)) continue;
            // An isolate is one neutral to the text around it (its initiator and closing PDI stay in this sequence);
            // what it holds is resolved on its own, one or two levels up, as a paragraph of its own would be.
            var end = MatchingPdi(classes, i);
            var inner = classes[(i + 1)..end];
            var direction = classes[i] switch
            {
                BidiClass.LRI => BidiDirection.LeftToRight,
                BidiClass.RLI => BidiDirection.RightToLeft,
                _ => GetParagraphLevel(inner, BidiDirection.Auto) == 1 ? BidiDirection.RightToLeft : BidiDirection.LeftToRight,
            };
            var level = direction == BidiDirection.RightToLeft ? (paragraphLevel + 1) | 1 : (paragraphLevel + 2) & ~1;
            if (inner.Length > 0 && level <= MAX_DEPTH) ResolveLevels(codePoints[(i + 1)..end], inner, level, levels[(i + 1)..end]);
            else levels[(i + 1)..end].Fill((byte)paragraphLevel);
            i = end - 1;
        }
        var t = new BidiClass[m];
        for (var k = 0; k < m; k++) t[k] = classes[index[k]];
        var e = (paragraphLevel & 1) == 0 ? BidiClass.L : BidiClass.R;

        ResolveWeak(t, e);
        ResolveBrackets(t, index, codePoints, classes, e);
        ResolveNeutrals(t, e);

        for (var k = 0; k < m; k++)
        {
            var level = paragraphLevel;
            var c = t[k];
            if ((level & 1) == 0)
            {
                if (c == BidiClass.R) level += 1;
                else if (c is BidiClass.AN or BidiClass.EN) level += 2;
            }
            else if (c is BidiClass.L or BidiClass.EN or BidiClass.AN)
            {
                level += 1;
            }
            levels[index[k]] = (byte)level;
        }
        var previous = (byte)paragraphLevel;
        for (var i = 0; i < n; i++)
        {
            if (IsRemoved(classes[i])) levels[i] = previous;
            else previous = levels[i];
            if (classes[i] is BidiClass.LRI or BidiClass.RLI or BidiClass.FSI) i = MatchingPdi(classes, i) - 1;
        }
    }

    /// <summary>The deepest embedding level (UAX #9's max_depth); deeper isolates are left at their parent's level.</summary>
    private const int MAX_DEPTH = 125;

    // The PDI that closes the isolate opened at <paramref name="start"/>, or the paragraph's end when none does.
    private static int MatchingPdi(ReadOnlySpan<BidiClass> classes, int start)
    {
        var depth = 0;
        for (var k = start + 1; k < classes.Length; k++)
        {
            if (classes[k] is BidiClass.LRI or BidiClass.RLI or BidiClass.FSI) depth++;
            else if (classes[k] == BidiClass.PDI && depth-- == 0) return k;
        }
        return classes.Length;
    }

    // W1 to W7 over the one isolating run sequence (start and end of sequence both take the embedding direction).
    private static void ResolveWeak(BidiClass[] t, BidiClass sos)
    {
        var m = t.Length;
        for (var k = 0; k < m; k++)
        {
            // W1: a nonspacing mark copies the class before it. Going left to right lets a run of
            // marks inherit from its base, since each copies an already resolved neighbour.
            if (t[k] != BidiClass.NSM) continue;
            t[k] = k == 0 ? sos : t[k - 1] is BidiClass.LRI or BidiClass.RLI or BidiClass.FSI or BidiClass.PDI ? BidiClass.ON : t[k - 1];
        }
        // W2: a European number whose nearest strong class to the left is AL becomes an Arabic
        // number. This must precede the next loop, which turns AL into R and so erases the
        // distinction.
        var lastStrong = sos;
        for (var k = 0; k < m; k++)
        {
            if (t[k] is BidiClass.L or BidiClass.R or BidiClass.AL) lastStrong = t[k];
            else if (t[k] == BidiClass.EN && lastStrong == BidiClass.AL) t[k] = BidiClass.AN;
        }
        for (var k = 0; k < m; k++)
            if (t[k] == BidiClass.AL) t[k] = BidiClass.R;
        // W4: a single separator between two numbers of the same kind joins them, so EN CS EN
        // becomes EN EN EN. Two separators in a row stay, as neither has a number on both sides.
        // The bounds leave out the first and last positions, which lack a neighbour.
        for (var k = 1; k < m - 1; k++)
        {
            if (t[k] == BidiClass.ES && t[k - 1] == BidiClass.EN && t[k + 1] == BidiClass.EN) t[k] = BidiClass.EN;
            else if (t[k] == BidiClass.CS && t[k - 1] == BidiClass.EN && t[k + 1] == BidiClass.EN) t[k] = BidiClass.EN;
            else if (t[k] == BidiClass.CS && t[k - 1] == BidiClass.AN && t[k + 1] == BidiClass.AN) t[k] = BidiClass.AN;
        }
        for (var k = 0; k < m; k++)
        {
            if (t[k] != BidiClass.ET) continue;
            // W5: a whole run of terminators joins a European number on either side, so ET ET EN
            // becomes EN EN EN. Without such a neighbour the run becomes ON in the next loop.
            var end = k;
            while (end < m && t[end] == BidiClass.ET) end++;
            if ((k > 0 && t[k - 1] == BidiClass.EN) || (end < m && t[end] == BidiClass.EN))
                Array.Fill(t, BidiClass.EN, k, end - k);
            // The loop's own increment then moves on to the first position after the run.
            k = end - 1;
        }
        for (var k = 0; k < m; k++)
            if (t[k] is BidiClass.ES or BidiClass.ET or BidiClass.CS) t[k] = BidiClass.ON;
        // W7: a European number after L, or at the start of a left-to-right sequence, becomes L.
        // Start again from sos, because lastStrong still holds the outcome of the W2 pass.
        lastStrong = sos;
        for (var k = 0; k < m; k++)
        {
            if (t[k] is BidiClass.L or BidiClass.R) lastStrong = t[k];
            else if (t[k] == BidiClass.EN && lastStrong == BidiClass.L) t[k] = BidiClass.L;
        }
    }

    // N0: paired brackets take the embedding direction, or the opposite one when the context asks for it.
    private static void ResolveBrackets(BidiClass[] t, int[] index, ReadOnlySpan<int> codePoints, ReadOnlySpan<BidiClass> classes, BidiClass e)
    {
        var pairs = FindBracketPairs(t, index, codePoints);
        if (pairs.Count == 0) return;
        var opposite = e == BidiClass.L ? BidiClass.R : BidiClass.L;
        // Pairs come in order of their opening bracket, so an outer pair is settled first and its
        // new class can serve as context for the pairs inside it.
        foreach (var (open, close) in pairs)
        {
            bool sawEmbedding = false, sawOpposite = false;
            for (var j = open + 1; j < close; j++)
            {
                var d = StrongOf(t[j]);
                // One strong class in the embedding direction decides the pair, so the scan can
                // stop; an opposite one has to wait until the whole content is seen.
                if (d == e) { sawEmbedding = true; break; }
                if (d == opposite) sawOpposite = true;
            }
            BidiClass chosen;
            if (sawEmbedding) chosen = e;
            else if (sawOpposite)
            {
                // Only opposite content was found, so the text before the opening bracket decides.
                // With embedding L, "R ( R )" gives R brackets, while "L ( R )" gives L brackets.
                // Nothing strong before it means the embedding direction.
                var before = e;
                for (var j = open - 1; j >= 0; j--)
                {
                    var d = StrongOf(t[j]);
                    if (d != BidiClass.ON) { before = d; break; }
                }
                chosen = before == opposite ? opposite : e;
            }
            else continue;
            // Pairs with no strong content never get here; they stay ON and are resolved as
            // ordinary neutrals by ResolveNeutrals.
            SetBracket(t, index, classes, open, chosen);
            SetBracket(t, index, classes, close, chosen);
        }
    }

    // The sequence's start of sequence is the embedding direction here, hence the default in ResolveBrackets.
    private static BidiClass StrongOf(BidiClass c) => c switch
    {
        BidiClass.L => BidiClass.L,
        BidiClass.R or BidiClass.AL or BidiClass.EN or BidiClass.AN => BidiClass.R,
        _ => BidiClass.ON,
    };

    private static void SetBracket(BidiClass[] t, int[] index, ReadOnlySpan<BidiClass> classes, int k, BidiClass chosen)
    {
        t[k] = chosen;
        // Marks after a bracket follow its new class. The original classes are consulted because
        // ResolveWeak has already overwritten NSM in t.
        for (var j = k + 1; j < t.Length && classes[index[j]] == BidiClass.NSM; j++) t[j] = chosen;
    }

    private static List<(int Open, int Close)> FindBracketPairs(BidiClass[] t, int[] index, ReadOnlySpan<int> codePoints)
    {
        var pairs = new List<(int, int)>();
        Span<(int Closing, int Position)> stack = stackalloc (int, int)[MAX_BRACKET_DEPTH];
        var depth = 0;
        for (var k = 0; k < t.Length; k++)
        {
            // Only characters still ON after the weak pass count as brackets.
            if (t[k] != BidiClass.ON) continue;
            var cp = codePoints[index[k]];
            var pair = BidiTables.GetPairedBracket(cp);
            if (pair < 0) continue;
            if (BidiTables.IsOpeningBracket(cp))
            {
                if (depth == MAX_BRACKET_DEPTH) break;
                // The stack holds the closing bracket to wait for, in canonical form, so that
                // equivalent angle brackets match each other.
                stack[depth++] = (Canonical(pair), k);
                continue;
            }
            var closing = Canonical(cp);
            // Searches from the innermost opening bracket outwards. A match also discards the
            // unclosed ones above it: in "( [ )" the "[" is dropped and the round brackets pair
            // up. A closing bracket with no match leaves the stack alone.
            for (var s = depth - 1; s >= 0; s--)
            {
                if (stack[s].Closing != closing) continue;
                pairs.Add((stack[s].Position, k));
                depth = s;
                break;
            }
        }
        // Pairs are found in order of their closing brackets, inner before outer, whereas
        // ResolveBrackets needs them by opening position.
        pairs.Sort((a, b) => a.Item1.CompareTo(b.Item1));
        return pairs;
    }

    // The angle brackets U+2329/U+232A are canonically equivalent to U+3008/U+3009.
    private static int Canonical(int cp) => cp switch { 0x2329 => 0x3008, 0x232A => 0x3009, _ => cp };

    // N1 and N2.
    private static void ResolveNeutrals(BidiClass[] t, BidiClass e)
    {
        var m = t.Length;
        for (var k = 0; k < m; k++)
        {
            if (!IsNeutral(t[k])) continue;
            var end = k;
            while (end < m && IsNeutral(t[end])) end++;
            // A neutral run between two equal directions takes that direction, otherwise the
            // embedding one. Numbers count as R: with embedding L, R WS EN makes the space R,
            // while R WS L makes it L.
            var before = k == 0 ? e : StrongOf(t[k - 1]);
            var after = end == m ? e : StrongOf(t[end]);
            Array.Fill(t, before == after ? before : e, k, end - k);
            k = end - 1;
        }
    }

    private static bool IsNeutral(BidiClass c) => c is BidiClass.B or BidiClass.S or BidiClass.WS or BidiClass.ON
        or BidiClass.LRI or BidiClass.RLI or BidiClass.FSI or BidiClass.PDI;

    /// <summary>Rule L1 for one line: separators and trailing white space return to the paragraph level.</summary>
    public static void ResetWhitespaceLevels(ReadOnlySpan<BidiClass> classes, Span<byte> levels, int paragraphLevel)
    {
        // Scanning backwards, trailing holds while only white space, isolate controls or removed
        // characters lie between here and the line end or a separator. For L WS S R WS, the last
        // WS, the S and the WS before it are reset, while L and R keep their levels.
        var trailing = true;
        for (var i = classes.Length - 1; i >= 0; i--)
        {
            var c = classes[i];
            if (c is BidiClass.S or BidiClass.B)
            {
                levels[i] = (byte)paragraphLevel;
                trailing = true;
            }
            else if (trailing && (c is BidiClass.WS or BidiClass.LRI or BidiClass.RLI or BidiClass.FSI or BidiClass.PDI || IsRemoved(c)))
            {
                levels[i] = (byte)paragraphLevel;
            }
            else
            {
                trailing = false;
            }
        }
    }

    /// <summary>Rule L2: fills <paramref name="order"/> with the logical indices of the line in visual order, left to right.</summary>
    public static void Reorder(ReadOnlySpan<byte> levels, Span<int> order)
    {
        var n = levels.Length;
        // With no odd level, minOdd stays at 255 and the loop below does not run, which leaves the
        // line in logical order.
        byte max = 0, minOdd = byte.MaxValue;
        for (var i = 0; i < n; i++)
        {
            order[i] = i;
            if (levels[i] > max) max = levels[i];
            if ((levels[i] & 1) == 1 && levels[i] < minOdd) minOdd = levels[i];
        }
        // Reverses each run at or above the level, from the highest level down to the lowest odd
        // one. Levels 0 1 1 2 2 give 0 1 2 4 3 after level 2 and 0 3 4 2 1 after level 1, so the
        // number reads forwards again inside the right-to-left run.
        for (int level = max; level >= minOdd && level > 0; level--)
        {
            for (var i = 0; i < n; i++)
            {
                if (levels[order[i]] < level) continue;
                var end = i;
                while (end < n && levels[order[end]] >= level) end++;
                order[i..end].Reverse();
                // Position end is below the level or past the line, so the increment may skip it.
                i = end;
            }
        }
    }
}
