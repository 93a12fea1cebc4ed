namespace Halcyra.Engine.Text;

/// <summary>Look-ups into the generated character tables: bidi class, mirrored glyph and paired bracket.</summary>
internal static partial class BidiTables
{
    // Built on first use: the generated arrays live in another part of this class, whose initialisers may run later.
    private static class Derived
    {
        public static readonly byte[] Bmp = BuildBmp();
        public static readonly Dictionary<int, int> MirrorMap = BuildPairs(s_Mirrors, 2);
        public static readonly Dictionary<int, int> BracketPair = BuildPairs(s_Brackets, 3);
        public static readonly HashSet<int> Opening = BuildOpening();
    }

    public static BidiClass GetClass(int codePoint)
    {
        if ((uint)codePoint < 0x10000) return (BidiClass)Derived.Bmp[codePoint];
        if ((uint)codePoint > 0x10FFFF) return BidiClass.L;
        var i = Array.BinarySearch(s_RangeStarts, codePoint);
        if (i < 0) i = ~i - 1;
        return (BidiClass)s_RangeClasses[i];
    }

    /// <summary>The mirrored code point, or the code point itself.</summary>
    public static int GetMirror(int codePoint) => Derived.MirrorMap.TryGetValue(codePoint, out var m) ? m : codePoint;

    /// <summary>The paired bracket of an opening or closing bracket, or -1.</summary>
    public static int GetPairedBracket(int codePoint) => Derived.BracketPair.TryGetValue(codePoint, out var m) ? m : -1;

    public static bool IsOpeningBracket(int codePoint) => Derived.Opening.Contains(codePoint);

    private static byte[] BuildBmp()
    {
        var table = new byte[0x10000];
        for (var r = 0; r < s_RangeStarts.Length && s_RangeStarts[r] < 0x10000; r++)
        {
            var end = r + 1 < s_RangeStarts.Length ? Math.Min(s_RangeStarts[r + 1], 0x10000) : 0x10000;
            Array.Fill(table, s_RangeClasses[r], s_RangeStarts[r], end - s_RangeStarts[r]);
        }
        return table;
    }

    private static Dictionary<int, int> BuildPairs(int[] flat, int stride)
    {
        var map = new Dictionary<int, int>(flat.Length / stride);
        for (var i = 0; i < flat.Length; i += stride) map[flat[i]] = flat[i + 1];
        return map;
    }

    private static HashSet<int> BuildOpening()
    {
        var set = new HashSet<int>();
        for (var i = 0; i < s_Brackets.Length; i += 3)
            if (s_Brackets[i + 2] == 1) set.Add(s_Brackets[i]);
        return set;
    }
}
