/*
 * Checks how the accessibility settings turn the saved text size, the command line's floor and
 * forced high contrast into the values the game reads. Each test fills a fresh settings object and
 * reads the results back, so nothing is shared between cases.
 */
using Halcyra.Engine;
using Xunit;

namespace Halcyra.Engine.Tests.UI;

public sealed class TextScaleTests
{
    // Texts grow by the player's text size up to the large size; a display title authored larger keeps its own.
    [Theory]
    [InlineData(1f, 24f, 1f)]
    [InlineData(2f, 24f, 2f)]
    [InlineData(2f, 36f, 2f)]
    [InlineData(2f, 48f, 1.5f)]
    [InlineData(2f, 72f, 1f)]
    [InlineData(2f, 96f, 1f)]
    [InlineData(1.25f, 28f, 1.25f)]
    [InlineData(1.5f, 60f, 1.2f)]
    [InlineData(3f, 24f, 2f)]
    [InlineData(0.5f, 24f, 1f)]
    [InlineData(float.NaN, 24f, 1f)]
    public void A_text_grows_by_the_text_size_up_to_the_large_size_and_never_shrinks(float scale, float fontSize, float factor)
    {
        var settings = new AccessibilitySettings { TextScale = scale };
        // At scale 2 a 48 text stops at 72, so its factor is 72 / 48 = 1.5. A scale of 3 counts as
        // 2, and 0.5 or NaN as 1.
        Assert.Equal(factor, settings.FactorFor(fontSize), 3);
    }

    [Fact]
    public void The_command_line_floor_wins_over_a_smaller_saved_size_and_forced_high_contrast_over_the_saved_off()
    {
        var settings = new AccessibilitySettings { TextScale = 1.25f, MinimumTextScale = 2, HighContrast = false, ForcedHighContrast = true };
        Assert.Equal(2, settings.TextScale);
        Assert.True(settings.HighContrast);
        // This is set while the floor of 2 still holds, and it must reappear once the floor drops:
        // the floor applies on reading and does not overwrite the saved size.
        settings.TextScale = 1.5f;
        settings.MinimumTextScale = 1;
        settings.ForcedHighContrast = false;
        Assert.Equal(1.5f, settings.TextScale);
        Assert.False(settings.HighContrast);
    }
}
