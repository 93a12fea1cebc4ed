/*
 * Wayland counts as reachable through an existing runtime folder, even with no display named, or
 * through a display given as an absolute path; a relative or missing folder is not enough.
 */
using Xunit;

namespace Halcyra.Engine.Sdl.Tests;

[Collection(ProcessWide.NAME)]
public sealed class WaylandChoiceTests
{
    /// <summary>
    /// Attribute arguments must be constants, so "TEMP" stands for the temporary folder, which is
    /// looked up when the test runs.
    /// </summary>
    [Theory]
    [InlineData(null, null, false)]
    [InlineData("", "wayland-0", false)]
    [InlineData("relative/run", null, false)]
    [InlineData("/no/such/runtime/folder", "wayland-0", false)]
    [InlineData("TEMP", null, true)]
    [InlineData(null, "/run/user/1000/wayland-0", true)]
    public void Wayland_is_tried_only_when_its_library_can_find_a_display(string? runtimeDir, string? display, bool tried)
        => Assert.Equal(tried, SdlRuntime.WaylandReachable(runtimeDir == "TEMP" ? Path.GetTempPath() : runtimeDir, display));
}
