using Halcyra.Engine.Text;
using Xunit;

namespace Halcyra.Engine.Text.Tests;

/// <summary>Numbers with their units inside right-to-left text keep their own order when each is an isolate.</summary>
public sealed class IsolateOrderTests
{
    private static string Visual(string text, BidiDirection direction)
    {
        var cps = text.Select(c => (int)c).ToArray();
        var classes = new BidiClass[cps.Length];
        BidiAlgorithm.GetClasses(cps, classes);
        var level = BidiAlgorithm.GetParagraphLevel(classes, direction);
        var levels = new byte[cps.Length];
        BidiAlgorithm.ResolveLevels(cps, classes, level, levels);
        BidiAlgorithm.ResetWhitespaceLevels(classes, levels, level);
        var order = new int[cps.Length];
        BidiAlgorithm.Reorder(levels, order);
        return new string(order.Select(i => text[i]).Where(c => !BidiAlgorithm.IsExplicitControl(c)).ToArray());
    }

    [Theory]
    // Without isolates the units and the numbers come apart.
    [InlineData("0.95 MB / 14.72 MB", "MB / 14.72 MB 0.95")]
    // With them, each amount reads as written and the first stands on the right.
    [InlineData("\u20660.95 MB\u2069 / \u206614.72 MB\u2069", "14.72 MB / 0.95 MB")]
    [InlineData("تم \u20660.95 MB\u2069", "0.95 MB مت")]
    public void Amounts_in_right_to_left_text(string logical, string visual)
        => Assert.Equal(visual, Visual(logical, BidiDirection.RightToLeft));
}
