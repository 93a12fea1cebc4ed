/*
 * Runs each case of the Unicode bidi character test through the engine's bidi steps and compares
 * paragraph level, resolved levels and visual order with the file. The test method parses the
 * lines and keeps the tallies, and RunCase does the comparison for one line. Cases with explicit
 * embeddings or overrides count only in the printed totals, while one failure among the others
 * fails the test.
 */
using System.Globalization;
using Halcyra.Engine.Text;
using Xunit;
using Xunit.Abstractions;

namespace Halcyra.Engine.Text.Tests;

/// <summary>Runs the Unicode conformance file of the installed character database against our bidi code.</summary>
public sealed class BidiConformanceTests(ITestOutputHelper output)
{
    // Where Debian's unicode-data package installs the character database.
    private const string TEST_FILE = "/usr/share/unicode/BidiCharacterTest.txt";

    [Fact]
    public void EveryCaseWithoutEmbeddingsOrOverridesPasses()
    {
        Assert.True(File.Exists(TEST_FILE), "Install the unicode-data package for " + TEST_FILE);
        int total = 0, passed = 0, plain = 0, plainPassed = 0;
        var failures = new List<string>();
        foreach (var line in File.ReadLines(TEST_FILE))
        {
            if (line.Length == 0 || line[0] == '#') continue;
            // Fields are separated by semicolons: hexadecimal code points, paragraph direction,
            // expected paragraph level, expected levels and expected visual order.
            var f = line.Split(';');
            var cps = f[0].Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(h => int.Parse(h, NumberStyles.HexNumber, CultureInfo.InvariantCulture)).ToArray();
            // Isolates are resolved; embeddings and overrides are stripped before layout, so their cases are only counted.
            var explicitControls = cps.Any(c => c is >= 0x202A and <= 0x202E);
            // The direction is cast straight from the file's number, so the values of
            // BidiDirection must keep matching the file's numbering.
            var ok = RunCase(cps, (BidiDirection)int.Parse(f[1], CultureInfo.InvariantCulture), int.Parse(f[2], CultureInfo.InvariantCulture), f[3], f[4]);
            total++;
            if (ok) passed++;
            if (explicitControls) continue;
            plain++;
            // At most ten failing lines are kept, so a broad regression does not flood the output.
            if (ok) plainPassed++;
            else if (failures.Count < 10) failures.Add(line);
        }
        output.WriteLine($"BidiCharacterTest.txt: {passed}/{total} cases pass ({100.0 * passed / total:F2}%); " +
                         $"without explicit embeddings or overrides {plainPassed}/{plain} ({100.0 * plainPassed / plain:F2}%)");
        foreach (var fail in failures) output.WriteLine("FAIL " + fail);
        Assert.Equal(plain, plainPassed);
    }

    private static bool RunCase(int[] cps, BidiDirection direction, int expectedLevel, string levelField, string orderField)
    {
        var classes = new BidiClass[cps.Length];
        BidiAlgorithm.GetClasses(cps, classes);
        var paragraphLevel = BidiAlgorithm.GetParagraphLevel(classes, direction);
        if (paragraphLevel != expectedLevel) return false;
        var levels = new byte[cps.Length];
        BidiAlgorithm.ResolveLevels(cps, classes, paragraphLevel, levels);
        // Whitespace is reset after resolving and before reordering, because Reorder works from
        // the final levels.
        BidiAlgorithm.ResetWhitespaceLevels(classes, levels, paragraphLevel);
        var expected = levelField.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        for (var i = 0; i < cps.Length; i++)
        {
            // An x marks a character the algorithm removes, so its level is not compared, and its
            // index is left out of the visual order below.
            if (expected[i] == "x") continue;
            if (levels[i] != int.Parse(expected[i], CultureInfo.InvariantCulture)) return false;
        }
        var order = new int[cps.Length];
        BidiAlgorithm.Reorder(levels, order);
        // Order lists logical indices from left to right: two characters at level 1 give "1 0".
        var visual = order.Where(i => expected[i] != "x").Select(i => i.ToString(CultureInfo.InvariantCulture));
        return string.Join(' ', visual) == string.Join(' ', orderField.Split(' ', StringSplitOptions.RemoveEmptyEntries));
    }
}
