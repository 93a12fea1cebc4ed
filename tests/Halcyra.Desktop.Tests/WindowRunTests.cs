/*
 * Runs the launcher's entry point inside the test process, once with an offscreen window that
 * saves a screenshot and once headless, and expects exit code 0 from both. SDL's drivers belong to
 * the whole process, so these tests must not run beside others.
 */
using SkiaSharp;
using Xunit;

namespace Halcyra.Desktop.Tests;

[Collection(ProcessWide.NAME)]
public sealed class WindowRunTests
{
    [Fact]
    public void Placeholder_scene_runs_in_an_offscreen_window_and_writes_a_screenshot_that_is_not_one_colour()
    {
        // The drivers must be set before the launcher opens its window, so that no display or
        // sound device is needed.
        Halcyra.Engine.Sdl.SdlRuntime.UseDrivers("offscreen", "dummy");
        var root = Path.Combine(Path.GetTempPath(), "halcyra-shot-" + Guid.NewGuid().ToString("N"));
        var file = Path.Combine(root, "shot.png");
        Directory.CreateDirectory(root);
        try
        {
            // Its own user folders: the test never writes the player's log or takes the player's instance lock.
            Assert.Equal(0, DesktopLauncher.Run(["--scene", "Placeholder", "--frames", "30", "--screenshot", file], Halcyra.Engine.AppFolders.ForTemporaryUser(root)));
            using var bitmap = SKBitmap.Decode(file);
            Assert.NotNull(bitmap);
            Assert.Equal((1280, 720), (bitmap.Width, bitmap.Height));
            var colours = new HashSet<SKColor>();
            // Samples every 40th pixel, 32 by 18 or 576 points; a blank picture would give one
            // colour.
            for (var y = 0; y < bitmap.Height; y += 40)
                for (var x = 0; x < bitmap.Width; x += 40)
                    colours.Add(bitmap.GetPixel(x, y));
            Assert.True(colours.Count > 10, $"only {colours.Count} colours in the picture");
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    [Fact]
    public void Headless_run_of_a_fixed_number_of_frames_ends_cleanly()
        => Assert.Equal(0, DesktopLauncher.Run(["--headless", "--scene", "Placeholder", "--frames", "10"]));
}
