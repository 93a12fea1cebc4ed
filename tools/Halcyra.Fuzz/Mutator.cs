/*
 * Applies a few random edits to a copy of a seed. Mutate picks how many, and Step picks each edit
 * and its position: kinds 0 to 8 work on raw bytes, 9 to 11 only on text. Every choice comes from
 * the one Random passed in, so adding or reordering draws changes all the mutants that follow.
 */
using System.Text;

namespace Halcyra.Fuzz;

/// <summary>Turns a seed into a broken variant: byte flips and overwrites with values that sit on the edges of
/// integer sizes, cuts, repeats and splices, and for text the numbers and tokens that readers trip over.</summary>
internal sealed class Mutator(Random random)
{
    private static readonly long[] s_Edges =
        [0, 1, -1, 0x7F, 0x80, 0xFF, 0x7FFF, 0x8000, 0xFFFF, 0x7FFFFFFF, 0x80000000, 0xFFFFFFFF, long.MaxValue, long.MinValue, 0x7FFFFFFFFFFFFFFE];

    /// <summary>
    /// The order matters: ReplaceValue draws from the first twelve only, null up to the quoted NaN.
    /// </summary>
    private static readonly string[] s_Tokens =
    [
        "null", "[]", "{}", "[null]", "\"\"", "-1", "0", "1e30", "-1e30", "1e400", "NaN", "\"NaN\"", "\"Infinity\"", "2147483648",
        "9223372036854775808", "-9223372036854775809", "true", "\"../../x\"", "\"\\u0000\"", "\"\\ud800\"", "[[[[[[[[", "}}}}", ",", ":",
        "\"m_Overrides\"", "\"State\"", "-->", "00:00:00,000 --> 99:99:99,999", "\n\n", "\r", "\uFEFF", "0.000001", "99999999999",
    ];

    public byte[] Mutate(byte[] seed, IReadOnlyList<byte[]> others, bool text)
    {
        var data = new List<byte>(seed);
        // Half the time 1 or 2 edits, which stay close to the seed, otherwise 1 to 8.
        var steps = 1 + random.Next(random.Next(2) == 0 ? 2 : 8);
        for (var i = 0; i < steps; i++) Step(data, others, text);
        return data.ToArray();
    }

    private void Step(List<byte> data, IReadOnlyList<byte[]> others, bool text)
    {
        // A kind whose guard fails, such as a bit flip on empty data, does nothing, so a mutant
        // can equal its seed.
        var kind = random.Next(text ? 12 : 9);
        var at = data.Count == 0 ? 0 : random.Next(data.Count);
        switch (kind)
        {
            case 0 when data.Count > 0:
                data[at] ^= (byte)(1 << random.Next(8));
                break;
            case 1 when data.Count > 0:
                data[at] = (byte)random.Next(256);
                break;
            case 2:
                // An edge value of 1, 2, 4 or 8 bytes, little endian: sizes, offsets and counts of binary records.
                var width = 1 << random.Next(4);
                var value = s_Edges[random.Next(s_Edges.Length)];
                // Lowest byte first: 0x8000 at width 2 writes 00 80. Higher bytes that do not fit
                // the width are dropped, and the write stops at the end of the data.
                for (var b = 0; b < width && at + b < data.Count; b++) data[at + b] = (byte)(value >> (8 * b));
                break;
            case 3 when data.Count > 0:
                // Cuts at most an eighth of the data (1 to 100 bytes out of 800) and at least one
                // byte.
                data.RemoveRange(at, Math.Min(data.Count - at, 1 + random.Next(Math.Max(1, data.Count / 8))));
                break;
            case 4 when data.Count > 0:
                var length = Math.Min(data.Count - at, 1 + random.Next(64));
                var copy = data.GetRange(at, length);
                // The upper bound is Count + 1 so that the copy can also land at the very end.
                data.InsertRange(random.Next(data.Count + 1), copy);
                break;
            case 5:
                // Truncates the data; at position 0 this leaves it empty, which the later steps
                // must cope with.
                data.RemoveRange(at, data.Count - at);
                break;
            case 6:
                var junk = new byte[1 + random.Next(16)];
                random.NextBytes(junk);
                data.InsertRange(at, junk);
                break;
            case 7 when others.Count > 0:
                var other = others[random.Next(others.Count)];
                if (other.Length == 0) break;
                var from = random.Next(other.Length);
                data.InsertRange(at, other.AsSpan(from, Math.Min(other.Length - from, 1 + random.Next(256))).ToArray());
                break;
            case 8 when data.Count > 1:
                var a = random.Next(data.Count);
                var bIndex = random.Next(data.Count);
                (data[a], data[bIndex]) = (data[bIndex], data[a]);
                break;
            case 9:
                data.InsertRange(at, Encoding.UTF8.GetBytes(s_Tokens[random.Next(s_Tokens.Length)]));
                break;
            case 10:
                ReplaceNumber(data, at);
                break;
            case 11:
                ReplaceValue(data, at);
                break;
        }
    }

    // The next run of digits from a point becomes an edge number.
    private void ReplaceNumber(List<byte> data, int at)
    {
        var start = data.FindIndex(at, b => b is >= (byte)'0' and <= (byte)'9');
        if (start < 0) return;
        // The run also takes in '.', 'e' and '-', so 35.5 is replaced whole. A minus sign before
        // the first digit stays: -20 can become --1. A position inside a number replaces only the
        // rest of it.
        var end = start;
        while (end < data.Count && data[end] is >= (byte)'0' and <= (byte)'9' or (byte)'.' or (byte)'e' or (byte)'-') end++;
        string[] numbers = ["-1", "0", "1e30", "-1e30", "1e39", "2147483648", "9223372036854775807", "18446744073709551615", "-0", "0.5", "99999"];
        data.RemoveRange(start, end - start);
        data.InsertRange(start, Encoding.UTF8.GetBytes(numbers[random.Next(numbers.Length)]));
    }

    // The value after the next colon becomes a token of another kind (null, a list, an object, a string).
    private void ReplaceValue(List<byte> data, int at)
    {
        var colon = data.FindIndex(at, b => b == (byte)':');
        if (colon < 0) return;
        // The value ends at the first comma or closing bracket, without regard to nesting or
        // quotes: {"a":{"b":1}} can become {"a":null}}, which also unbalances the brackets.
        var end = colon + 1;
        while (end < data.Count && data[end] is not ((byte)',' or (byte)'}' or (byte)']')) end++;
        data.RemoveRange(colon + 1, end - colon - 1);
        data.InsertRange(colon + 1, Encoding.UTF8.GetBytes(s_Tokens[random.Next(12)]));
    }
}
